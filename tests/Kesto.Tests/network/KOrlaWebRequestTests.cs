/*
 * Runs KOrlaWebRequest against a loopback server and checks both what arrives there and what the
 * caller gets back. The constructor starts an engine on the test thread, starts the server through
 * it and points the static KWebBase.BaseUrl at that server. Each test then passes its task to
 * EngineScope.Run, which steps frames until the task ends; blocking on the task directly would
 * stop the frames. Request lines and bodies are read from the server's record, parsed form fields
 * and files from _form.
 */
using System.Collections.Concurrent;
using System.Text;
using Kesto.Network;
using Kesto.Tests.core;
using Microsoft.AspNetCore.Http;
using Orla;

namespace Kesto.Tests.network;

// Synchronous tests: the test thread is the engine's main thread and steps the frames.
[Collection(FrameworkCollection.Name)]
public sealed class KOrlaWebRequestTests : IDisposable
{
    /// <summary>
    /// Initializers run before the constructor body, so this still sees the address from before the
    /// test.
    /// </summary>
    private readonly string _savedBaseUrl = KWebBase.BaseUrl;
    private readonly EngineScope _engine = new();
    private readonly LoopbackServer _server;
    /// <summary>
    /// Filled by the server's handler and read by the test thread, hence a concurrent queue; the
    /// order of arrival is part of what the tests compare.
    /// </summary>
    private readonly ConcurrentQueue<(string Kind, string Name, string Value)> _form = new();

    public KOrlaWebRequestTests()
    {
        _server = _engine.Run(LoopbackServer.Start(async (context, received) =>
        {
            if (context.Request.HasFormContentType)
            {
                var form = await context.Request.ReadFormAsync();
                foreach (var field in form)
                    _form.Enqueue(("field", field.Key, field.Value.ToString()));
                foreach (var file in form.Files)
                {
                    // File name and content type are folded into the kind, so one tuple comparison
                    // covers them together with the section name and the text.
                    using var reader = new StreamReader(file.OpenReadStream());
                    _form.Enqueue(("file:" + file.FileName + ":" + file.ContentType, file.Name, await reader.ReadToEndAsync()));
                }
            }

            // The status has to be set before the body is written, as the headers go out with the
            // first bytes.
            if (received.PathAndQuery.StartsWith("/api/missing"))
                context.Response.StatusCode = 404;
            await context.Response.WriteAsync(received.PathAndQuery.StartsWith("/api/missing") ? "[\"NotExists\"]" : "[\"Exists\", {\"a\":1}]");
        }));
        KWebBase.BaseUrl = _server.Url + "/api";
    }

    public void Dispose()
    {
        KWebBase.BaseUrl = _savedBaseUrl;
        // The server goes first because stopping it still uses the engine to step frames; the
        // continuation turns the plain task into the Task<T> that Run expects.
        _engine.Run(_server.DisposeAsync().AsTask().ContinueWith(_ => 0));
        _engine.Dispose();
    }

    public sealed class Payload
    {
        public int a;
    }

    private ReceivedRequest Single() => Assert.Single(_server.Requests);

    [Fact]
    public void A_get_with_parameters_sends_the_made_url_and_yields_on_the_main_thread()
    {
        // Started on a worker, so that completing on the main thread is the work of the request
        // code and not a result of where the call was made.
        var (result, onMain) = _engine.Run(EngineScope.FromWorker(() =>
            KOrlaWebRequest.SendWebMessage(eWebRequestMethod.Get, "user", new[] { "id", "7", "kind", "a" })));
        // The cast selects the overload taking an object; null data adds no query to the address.
        var typed = _engine.Run(KOrlaWebRequest.SendWebMessage<Payload>(eWebRequestMethod.Get, "user", (object?)null));

        Assert.Equal(("Exists", true), (result, onMain));
        Assert.Equal(1, typed.Data!.a);
        Assert.Equal(new[] { "/api/user?id=7,kind=a", "/api/user" }, _server.Requests.Select(r => r.PathAndQuery));
    }

    [Fact]
    public void A_post_with_parameters_sends_the_first_one_as_form_body()
    {
        // The first string travels twice: as the form body, and escaped as a key with the empty
        // value in the query. The second, empty string completes that pair.
        Assert.Equal("Exists", _engine.Run(KOrlaWebRequest.SendWebMessage(eWebRequestMethod.Post, "login", new[] { "id=7&pw=x", "" })));

        var request = Single();
        Assert.Equal(("POST", "/api/login?id%3D7%26pw%3Dx="), (request.Method, request.PathAndQuery));
        Assert.StartsWith("application/x-www-form-urlencoded", request.Header("Content-Type"));
        Assert.Equal(new[] { ("field", "id", "7"), ("field", "pw", "x") }, _form);
    }

    [Fact]
    public void A_post_of_a_map_sends_its_fields()
    {
        var map = new Dictionary<string, string> { ["name"] = "\uD55C\uAE00 & more", ["grade"] = "3" };

        // The text form yields the raw reply, which begins with [" and so holds Exists at
        // positions 2 to 7.
        Assert.Equal("Exists", _engine.Run(KOrlaWebRequest.SendWebMessageText(eWebRequestMethod.Post, "user", map))[2..8]);

        Assert.Equal("/api/user", Single().PathAndQuery);
        Assert.Equal(new[] { ("field", "name", "\uD55C\uAE00 & more"), ("field", "grade", "3") }, _form);
    }

    [Theory]
    [InlineData("given-boundary_1.x")]
    [InlineData(null)]
    public void A_post_of_sections_is_multipart_with_the_given_or_a_generated_boundary(string? boundary)
    {
        var sections = new List<KMultipartFormSection>
        {
            new("title", "\uC548\uB155"),
            new("upload", Encoding.UTF8.GetBytes("file body"), "stage \"1\".txt", "text/plain"),
        };

        _engine.Run(KOrlaWebRequest.SendWebMessage(eWebRequestMethod.Post, "files", sections, boundary is null ? null : Encoding.ASCII.GetBytes(boundary)));

        var contentType = Single().Header("Content-Type")!;
        Assert.StartsWith("multipart/form-data; boundary=", contentType);
        var sent = contentType["multipart/form-data; boundary=".Length..];
        // A null boundary leaves the choice to the request code, which makes one of 40 characters.
        if (boundary is null)
            Assert.Equal(40, sent.Length);
        else
            Assert.Equal(boundary, sent);
        Assert.Equal(new[]
        {
            ("field", "title", "\uC548\uB155"),
            ("file:stage %221%22.txt:text/plain", "upload", "file body"),
        }, _form);
    }

    [Fact]
    public void A_put_sends_text_or_bytes()
    {
        _engine.Run(KOrlaWebRequest.SendWebMessageText(eWebRequestMethod.Put, "note", "\uD55C"));
        // The byte 255 cannot occur in UTF-8 text, so the pair survives only if the bytes are sent
        // unchanged.
        _engine.Run(KOrlaWebRequest.SendWebMessageText(eWebRequestMethod.Put, "blob", new byte[] { 0, 255 }));

        var requests = _server.Requests.ToArray();
        Assert.Equal(("PUT", "/api/note", "\uD55C"), (requests[0].Method, requests[0].PathAndQuery, Encoding.UTF8.GetString(requests[0].Body)));
        Assert.Equal(("PUT", "/api/blob"), (requests[1].Method, requests[1].PathAndQuery));
        Assert.Equal(new byte[] { 0, 255 }, requests[1].Body);
    }

    [Fact]
    public void Methods_and_data_no_form_serves_yield_the_empty_text_and_send_nothing()
    {
        using var log = new LogCapture();

        Assert.Equal("", _engine.Run(KOrlaWebRequest.SendWebMessageText(eWebRequestMethod.Delete, "user", new[] { "id", "7" })));
        Assert.Equal("", _engine.Run(KOrlaWebRequest.SendWebMessageText(eWebRequestMethod.Patch, "user", "text")));
        Assert.Equal("", _engine.Run(KOrlaWebRequest.SendWebMessageText(eWebRequestMethod.Head, "user", (object?)null)));
        Assert.Equal("", _engine.Run(KOrlaWebRequest.SendWebMessageText(eWebRequestMethod.Post, "user", 42)));
        Assert.Equal("", _engine.Run(KOrlaWebRequest.SendWebMessageText(eWebRequestMethod.Put, "user", new Payload())));
        // A boundary with a line break is refused before sending; SendWebMessage reports that as
        // null where SendWebMessageText gives the empty text.
        Assert.Null(_engine.Run(KOrlaWebRequest.SendWebMessage(eWebRequestMethod.Post, "user",
            new List<KMultipartFormSection> { new("a", "b") }, Encoding.ASCII.GetBytes("bad\r\nboundary"))));

        Assert.Empty(_server.Requests);
        // Three of the six calls above log an error; the others yield the empty reply without one.
        Assert.Equal(3, log.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void An_error_status_still_yields_the_body()
    {
        // The 404 is not treated as a failure: the first element of the reply is parsed as usual.
        Assert.Equal("NotExists", _engine.Run(KOrlaWebRequest.SendWebMessage(eWebRequestMethod.Get, "missing", Array.Empty<string>())));
    }

    [Fact]
    public void A_connection_failure_logs_the_error_and_yields_no_reply()
    {
        using var log = new LogCapture();
        // A free port has no listener, so the connection is refused; Dispose puts the saved
        // address back.
        KWebBase.BaseUrl = $"http://127.0.0.1:{LoopbackServer.FreePort()}/api";

        Assert.Equal("", _engine.Run(KOrlaWebRequest.SendWebMessageText(eWebRequestMethod.Get, "user", Array.Empty<string>())));
        Assert.Null(_engine.Run(KOrlaWebRequest.SendWebMessage(eWebRequestMethod.Get, "user", Array.Empty<string>())));
        Assert.Null(_engine.Run(KOrlaWebRequest.SendWebMessage<Payload>(eWebRequestMethod.Get, "user", Array.Empty<string>())).Data);

        // One error for each of the three calls, whichever form of reply was asked for.
        Assert.Equal(3, log.Lines.Count(l => l.Level == LogLevel.Error));
    }
}
