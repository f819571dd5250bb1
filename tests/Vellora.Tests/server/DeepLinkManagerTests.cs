/*
 * Tests how an identifier reaches the game: out of a link's query, from the desktop arguments, and
 * on into the network manager. The first two are static functions checked by their results alone;
 * the last needs a component, for which a test engine is created and disposed with each test.
 */
using Kesto.Vellora;
using Orla;

namespace Vellora.Tests.server;

/// <summary>The identifier handed over by a link or on the desktop command line.</summary>
[Collection(DataInfoCollection.Name)]
public sealed class DeepLinkManagerTests : IDisposable
{
    private readonly ServerTestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Percent codes are decoded as UTF-8, and a missing parameter gives null.
    /// </summary>
    [Theory]
    [InlineData("vellora://open?uuid=a%20b", "uuid", "a b")]
    [InlineData("vellora://open?uuid=a+b&grade=3", "grade", "3")]
    [InlineData("https://school.example/play?uuid=%EA%B0%80", "uuid", "가")]
    [InlineData("vellora://open?grade=3", "uuid", null)]
    [InlineData("vellora://open", "uuid", null)]
    public void A_query_parameter_is_decoded_as_a_url_query(string url, string key, string? value) =>
        Assert.Equal(value, DeepLinkManager.GetQueryParameter(url, key));

    [Fact]
    public void A_url_that_cannot_be_parsed_is_logged_and_gives_nothing()
    {
        // Starts as "x" so that the null below must come from the call.
        string? value = "x";
        var lines = LogCapture.Run(() => value = DeepLinkManager.GetQueryParameter("not a url?uuid=1", "uuid"));

        Assert.Null(value);
        Assert.Contains(lines, line => line.StartsWith("URL 파싱 중 오류 발생: "));
    }

    /// <summary>
    /// The option is found at any position, but a link counts only as first argument and only for
    /// "open". A missing or blank value gives null.
    /// </summary>
    [Theory]
    [InlineData("abc", "--uuid", "abc")]
    [InlineData("abc", "--headless", "--uuid", "abc", "--guest")]
    [InlineData("a b", "vellora://open?uuid=a%20b")]
    [InlineData(null, "vellora://settings?uuid=abc")]
    [InlineData(null, "--headless", "vellora://open?uuid=abc")]
    [InlineData(null, "--uuid")]
    [InlineData(null, "--uuid", " ")]
    [InlineData(null)]
    public void The_desktop_takes_the_identifier_from_a_uuid_option_or_a_link_as_first_argument(string? expected, params string[] args) =>
        Assert.Equal(expected, DeepLinkManager.ReadCommandLine(args));

    [Fact]
    public void A_handed_over_identifier_becomes_the_session_identifier_and_an_empty_one_changes_nothing()
    {
        var links = SceneObject.Create("Links").AddComponent<DeepLinkManager>();

        links.DeepLinkHandle("s1");
        // Null and empty follow a real identifier to show that neither overwrites it.
        links.DeepLinkHandle(null);
        links.DeepLinkHandle("");

        Assert.Equal("s1", NetworkManager.uuid);
    }
}
