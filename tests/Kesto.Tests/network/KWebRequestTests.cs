/*
 * Tests the two forms of KWebRequest.SendWebMessage: a string array that ends up in the URL, and
 * an object that is sent as a JSON body. xUnit creates a new instance for each test and calls
 * InitializeAsync before it and DisposeAsync after it, so each test has a fresh server and an
 * empty request list. Between those calls the static KWebBase.BaseUrl points at that server, and
 * the saved value is restored afterwards.
 */
using System.Text;
using System.Text.Json;
using Kesto.Network;
using Kesto.Tests.core;
using Microsoft.AspNetCore.Http;

namespace Kesto.Tests.network;

// KWebBase.BaseUrl is process-wide: these tests share the log collection to run one at a time.
[Collection(FrameworkCollection.Name)]
public class KWebRequestTests : IAsyncLifetime
{
    /// <summary>
    /// Read while the instance is constructed, which is before InitializeAsync overwrites the
    /// static value.
    /// </summary>
    private readonly string _savedBaseUrl = KWebBase.BaseUrl;
    private LoopbackServer _server = null!;

    public async Task InitializeAsync()
    {
        // The reply is a two-element array: the first element becomes the result text, the second
        // the typed Data. The untyped calls return only the first.
        _server = await LoopbackServer.Start((context, _) => context.Response.WriteAsync("[\"Exists\", {\"a\":1}]"));
        KWebBase.BaseUrl = _server.Url + "/api";
    }

    public async Task DisposeAsync()
    {
        KWebBase.BaseUrl = _savedBaseUrl;
        await _server.DisposeAsync();
    }

    public sealed class Payload
    {
        /// <summary>
        /// A field, not a property, so these tests also require the JSON conversion to write and
        /// read fields.
        /// </summary>
        public int a;
    }

    [Theory]
    [InlineData(eWebRequestMethod.Get, "GET")]
    [InlineData(eWebRequestMethod.Delete, "DELETE")]
    public async Task A_parameter_call_sends_the_made_url(eWebRequestMethod method, string verb)
    {
        // The array holds names and values in turn. A name and its value are joined by "=" and the
        // pairs by ",", so id, 7, kind, a becomes "?id=7,kind=a".
        var result = await KWebRequest.SendWebMessage(method, "user", new[] { "id", "7", "kind", "a" });
        var typed = await KWebRequest.SendWebMessage<Payload>(method, "user", new[] { "id", "8" });

        Assert.Equal("Exists", result);
        Assert.Equal("Exists", typed.Result);
        Assert.Equal(1, typed.Data!.a);
        var requests = _server.Requests.ToArray();
        Assert.Equal(new[] { (verb, "/api/user?id=7,kind=a"), (verb, "/api/user?id=8") },
            requests.Select(r => (r.Method, r.PathAndQuery)));
    }

    [Theory]
    [InlineData(eWebRequestMethod.Post, "POST")]
    [InlineData(eWebRequestMethod.Put, "PUT")]
    public async Task A_body_call_sends_the_object_as_json(eWebRequestMethod method, string verb)
    {
        var result = await KWebRequest.SendWebMessage(method, "score", new Payload { a = 5 });
        var typed = await KWebRequest.SendWebMessage<Payload>(method, "score", (object)new Payload { a = 6 });

        Assert.Equal("Exists", result);
        Assert.Equal(1, typed.Data!.a);
        var requests = _server.Requests.ToArray();
        Assert.All(requests, r => Assert.Equal((verb, "/api/score"), (r.Method, r.PathAndQuery)));
        // Parses the raw bytes that arrived, so the check does not depend on the client's own
        // deserializer. The values 5 and 6 also confirm the order of the requests.
        Assert.Equal(new[] { 5, 6 }, requests.Select(r => JsonDocument.Parse(r.Body).RootElement.GetProperty("a").GetInt32()));
        Assert.Equal("application/json; charset=utf-8", requests[0].Header("Content-Type"));
    }

    /// <summary>
    /// True selects the parameter form and false the body form. GET and DELETE are wrong with a
    /// body, POST and PUT are wrong with parameters, and HEAD is listed under both because neither
    /// form serves it.
    /// </summary>
    public static TheoryData<eWebRequestMethod, bool> WrongUses => new()
    {
        { eWebRequestMethod.Post, true }, { eWebRequestMethod.Put, true }, { eWebRequestMethod.Head, true },
        { eWebRequestMethod.Options, true }, { eWebRequestMethod.Get, false }, { eWebRequestMethod.Delete, false },
        { eWebRequestMethod.Merge, false }, { eWebRequestMethod.Head, false },
    };

    [Theory]
    [MemberData(nameof(WrongUses))]
    public async Task A_method_its_form_does_not_serve_is_WrongUse_and_sends_nothing(eWebRequestMethod method, bool parameterForm)
    {
        if (parameterForm)
        {
            Assert.Equal("WrongUse", await KWebRequest.SendWebMessage(method, "user", new[] { "id", "7" }));
            Assert.Equal(new WebJsonResponse<Payload>("WrongUse", null), await KWebRequest.SendWebMessage<Payload>(method, "user", Array.Empty<string>()));
        }
        else
        {
            Assert.Equal("WrongUse", await KWebRequest.SendWebMessage(method, "user", new Payload()));
            Assert.Equal(new WebJsonResponse<Payload>("WrongUse", null), await KWebRequest.SendWebMessage<Payload>(method, "user", (object)new Payload()));
        }

        // The refusal must come before any network traffic, not from an answer of the server.
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public async Task Patch_and_an_unreachable_service_yield_no_result_without_throwing()
    {
        // PATCH with a body yields null rather than "WrongUse", and still sends nothing.
        Assert.Null(await KWebRequest.SendWebMessage(eWebRequestMethod.Patch, "user", new Payload()));
        Assert.Empty(_server.Requests);

        // Nothing listens on this port, so the calls fail to connect. DisposeAsync restores the
        // URL, so no cleanup is needed here.
        KWebBase.BaseUrl = $"http://127.0.0.1:{LoopbackServer.FreePort()}/api";
        Assert.Null(await KWebRequest.SendWebMessage(eWebRequestMethod.Get, "user", Array.Empty<string>()));
        var typed = await KWebRequest.SendWebMessage<Payload>(eWebRequestMethod.Post, "user", new Payload());
        Assert.Null(typed.Data);
    }
}
