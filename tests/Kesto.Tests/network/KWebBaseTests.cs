/*
 * Checks the two pure text steps of KWebBase, building a request address and parsing the JSON
 * array that comes back, without any network. A reply carries a result string in element zero and
 * optional data in element one. The untyped parser throws on malformed JSON, whereas the typed one
 * returns the error message as its result.
 */
using System.Text.Json;
using Kesto.Network;

namespace Kesto.Tests.network;

public class KWebBaseTests
{
    [Theory]
    [InlineData(new string[0], "http://h/api/user")]
    [InlineData(new[] { "id", "7" }, "http://h/api/user?id=7")]
    [InlineData(new[] { "id", "7", "kind", "a" }, "http://h/api/user?id=7,kind=a")]
    [InlineData(new[] { "id", "7", "kind", "a", "n", "" }, "http://h/api/user?id=7,kind=a,n=")]
    // A value cannot smuggle in pairs or parameters of its own.
    [InlineData(new[] { "q", "a,b=c&d#e" }, "http://h/api/user?q=a%2Cb%3Dc%26d%23e")]
    public void MakeUrl_joins_pairs_with_commas(string[] segments, string expected)
    {
        Assert.Equal(expected, KWebBase.MakeUrl("http://h/api", "user", segments));
    }

    [Fact]
    public void MakeUrl_refuses_a_key_without_value()
    {
        // Three segments leave kind without a value, and an odd count is refused instead of being
        // padded.
        Assert.Throws<ArgumentException>(() => KWebBase.MakeUrl("http://h/api", "user", new[] { "id", "7", "kind" }));
    }

    /// <summary>
    /// An empty reply counts as no result, not as malformed JSON, and a first element that is no
    /// string gives null.
    /// </summary>
    [Theory]
    [InlineData("[\"Exists\", {\"a\":1}]", "Exists")]
    [InlineData("[\"\"]", "")]
    [InlineData("[5]", null)]
    [InlineData("[]", null)]
    [InlineData("", null)]
    public void ParseWebResponse_yields_element_zero_when_it_is_a_string(string reply, string? expected)
    {
        Assert.Equal(expected, KWebBase.ParseWebResponse(reply));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"a\":1}")]
    public void ParseWebResponse_rejects_a_reply_that_is_not_an_array(string reply)
    {
        Assert.ThrowsAny<JsonException>(() => KWebBase.ParseWebResponse(reply));
    }

    public sealed class Payload
    {
        public int a;
        public string? b;
    }

    [Fact]
    public void ParseWebResponse_of_T_converts_element_one()
    {
        var (result, data) = KWebBase.ParseWebResponse<Payload>("[\"Exists\", {\"a\":1, \"b\":\"x\"}]");
        Assert.Equal("Exists", result);
        Assert.Equal((1, "x"), (data!.a, data.b));

        // The elements are judged separately: a number in front gives a null result but keeps the
        // 42, and a missing second element gives the default 0.
        Assert.Equal(new WebJsonResponse<int>(null, 42), KWebBase.ParseWebResponse<int>("[5, 42]"));
        Assert.Equal(new WebJsonResponse<int>("OK", 0), KWebBase.ParseWebResponse<int>("[\"OK\"]"));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"a\":1}")]
    [InlineData("[\"Exists\", \"not a number\"]")]
    [InlineData("")]
    public void ParseWebResponse_of_T_turns_a_reading_error_into_its_message(string reply)
    {
        // The nullable type lets the test tell missing data from 0. The empty reply, null in the
        // untyped parser, is an error here.
        var (result, data) = KWebBase.ParseWebResponse<int?>(reply);
        Assert.False(string.IsNullOrEmpty(result));
        Assert.Null(data);
    }
}
