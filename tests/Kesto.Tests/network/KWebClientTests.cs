/*
 * Calls the static KWebClient methods against a LoopbackServer, then compares what the server
 * recorded with what the caller got back. CallReader and the Text overloads reduce string, stream
 * and byte results to one nullable string, so a single theory covers all the readers. Failure
 * tests hold a LogCapture during the call, because the readers report trouble in the log and
 * return an empty value, while long polling throws. Default headers are static and outlive a test,
 * so a test that sets one has to remove it again.
 */
using System.Net.Http;
using System.Text;
using Kesto.Network;
using Kesto.Tests.core;
using Microsoft.AspNetCore.Http;
using Orla;

namespace Kesto.Tests.network;

/// <summary>
/// xUnit runs the tests of one collection one after another. That matters because the default
/// headers are static and some tests compare the captured log lines exactly, so a parallel call
/// could add a header or a line.
/// </summary>
[Collection(FrameworkCollection.Name)]
public class KWebClientTests
{
    /// <summary>
    /// The last character is outside ASCII and takes three bytes in UTF-8, so a wrong encoding on
    /// the way out or back changes the text and fails the comparison.
    /// </summary>
    private const string Payload = "payload-\uD55C";

    /// <summary>
    /// Builds a new content object per call, so no request reuses a body that an earlier one has
    /// already sent.
    /// </summary>
    private static HttpContent Body() => new StringContent(Payload, Encoding.UTF8, "text/plain");

    /// <summary>
    /// Pairs a reader's name with the verb the server should see; null means the call sends
    /// nothing, as with the PATCH readers. A new row also needs a case in CallReader.
    /// </summary>
    public static TheoryData<string, string?> Readers => new()
    {
        { "PostStringAsync", "POST" }, { "GetStringAsync", "GET" }, { "PutStringAsync", "PUT" },
        { "DeleteStringAsync", "DELETE" }, { "PatchStringAsync", null },
        { "PostStreamAsync", "POST" }, { "GetStreamAsync", "GET" }, { "PutStreamAsync", "PUT" },
        { "DeleteStreamAsync", "DELETE" }, { "PatchStreamAsync", null },
        { "PostBinaryAsync", "POST" }, { "GetByteArrayAsync", "GET" }, { "PutByteArrayAsync", "PUT" },
        { "DeleteByteArrayAsync", "DELETE" }, { "PatchByteArrayAsync", null },
    };

    // Every reader as text: a stream or bytes are decoded, none stays none.
    private static async Task<string?> CallReader(string name, string url)
    {
        switch (name)
        {
            case "PostStringAsync": return await KWebClient.PostStringAsync(url, Body());
            case "GetStringAsync": return await KWebClient.GetStringAsync(url);
            case "PutStringAsync": return await KWebClient.PutStringAsync(url, Body());
            case "DeleteStringAsync": return await KWebClient.DeleteStringAsync(url);
            case "PatchStringAsync": return await KWebClient.PatchStringAsync(url, Body());
            case "PostStreamAsync": return Text(await KWebClient.PostStreamAsync(url, Body()));
            case "GetStreamAsync": return Text(await KWebClient.GetStreamAsync(url));
            case "PutStreamAsync": return Text(await KWebClient.PutStreamAsync(url, Body()));
            case "DeleteStreamAsync": return Text(await KWebClient.DeleteStreamAsync(url));
            case "PatchStreamAsync": return Text(await KWebClient.PatchStreamAsync(url, Body()));
            case "PostBinaryAsync": return Text(await KWebClient.PostBinaryAsync(url, Body()));
            case "GetByteArrayAsync": return Text(await KWebClient.GetByteArrayAsync(url));
            case "PutByteArrayAsync": return Text(await KWebClient.PutByteArrayAsync(url, Body()));
            case "DeleteByteArrayAsync": return Text(await KWebClient.DeleteByteArrayAsync(url));
            case "PatchByteArrayAsync": return Text(await KWebClient.PatchByteArrayAsync(url, Body()));
            // A row in Readers without a case above fails its test instead of passing unchecked.
            default: throw new ArgumentException(name);
        }
    }

    private static string? Text(Stream? stream)
    {
        // Null has to stay null, since the PATCH rows tell a missing stream from an empty one.
        if (stream is null)
            return null;
        // Disposing the reader also closes the stream it was given.
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    private static string? Text(byte[]? bytes) => bytes is null ? null : Encoding.UTF8.GetString(bytes);

    [Theory]
    [MemberData(nameof(Readers))]
    public async Task Each_reader_sends_its_verb_and_yields_the_body(string reader, string? method)
    {
        await using var server = await LoopbackServer.Start();

        var result = await CallReader(reader, server.Url + "/items/3?x=1");

        if (method is null)
        {
            Assert.Empty(server.Requests);
            // The string reader gives empty text, the stream and byte readers give null.
            // "PatchStreamAsync" does not contain "String", so it falls on the null side.
            Assert.Equal(reader.Contains("String") ? "" : null, result);
            return;
        }

        var request = Assert.Single(server.Requests);
        Assert.Equal(method, request.Method);
        Assert.Equal("/items/3?x=1", request.PathAndQuery);
        // The name is spelled with an underscore and is a different header from Content-Type. It
        // is expected on GET and DELETE too, which carry no body.
        Assert.Equal("application/json", request.Header("Content_Type"));
        var sentBody = method is "POST" or "PUT";
        Assert.Equal(sentBody ? Payload : "", Encoding.UTF8.GetString(request.Body));
        // The default server answers with the verb and the body it received, so GET gives "echo
        // GET:" with nothing after the colon. This proves the reply was read as well as the
        // request sent.
        Assert.Equal("echo " + method + ":" + (sentBody ? Payload : ""), result);
    }

    [Fact]
    public async Task An_error_status_logs_the_retry_line_and_yields_the_empty_text()
    {
        // The reply has a body on purpose: "missing" must not reach the caller when the status is
        // an error.
        await using var server = await LoopbackServer.Start((context, _) =>
        {
            context.Response.StatusCode = 404;
            return context.Response.WriteAsync("missing");
        });
        using var log = new LogCapture();

        var text = await KWebClient.GetStringAsync(server.Url + "/missing");
        var response = await KWebClient.PostAsync(server.Url + "/missing", Body());

        Assert.Equal("", text);
        Assert.Null(response);
        // One request per call: despite the wording of the log line, nothing is sent a second
        // time.
        Assert.Equal(2, server.Requests.Count);
        // The exact list also shows that an error status adds no separate error line, unlike a
        // failed connection.
        Assert.Equal(new[] { "GetAsync : Retry..?", "PostAsync : Retry..?" }, log.Texts);
    }

    [Fact]
    public async Task An_unreachable_host_logs_the_error_and_the_retry_line_and_yields_none()
    {
        using var log = new LogCapture();

        var bytes = await KWebClient.GetByteArrayAsync($"http://127.0.0.1:{LoopbackServer.FreePort()}/x");
        var deleted = await KWebClient.DeleteStringAsync($"http://127.0.0.1:{LoopbackServer.FreePort()}/x");

        Assert.Null(bytes);
        Assert.Equal("", deleted);
        var lines = log.Lines;
        // Each failed connection writes two lines, first the exception and then the retry line, so
        // the retry lines sit at indexes 1 and 3.
        Assert.Equal(4, lines.Count);
        Assert.Equal(LogLevel.Error, lines[0].Level);
        Assert.Contains("HttpRequestException", lines[0].Text);
        Assert.Equal("GetAsync : Retry..?", lines[1].Text);
        Assert.Equal("DeleteAsync : Retry..?", lines[3].Text);
    }

    [Fact]
    public async Task A_malformed_address_is_logged_not_thrown()
    {
        using var log = new LogCapture();

        // The text is no absolute address, so the call fails before anything is sent; the caller
        // still gets null, not an exception.
        Assert.Null(await KWebClient.PutAsync("not a url", Body()));

        Assert.Equal("PutAsync : Retry..?", log.Texts.Last());
    }

    [Fact]
    public async Task Default_headers_go_with_every_request_and_set_replaces()
    {
        await using var server = await LoopbackServer.Start();
        try
        {
            // Three requests sample the header after each kind of change: set replaces the value,
            // add appends to it, remove drops it.
            KWebClient.SetDefaultHeader("X-Kesto-Test", "first");
            KWebClient.SetDefaultHeader("X-Kesto-Test", "second");
            await KWebClient.GetStringAsync(server.Url);
            KWebClient.AddDefaultHeader("X-Kesto-Test", new[] { "third", "fourth" });
            await KWebClient.GetStringAsync(server.Url);
            // The value passed here matches none of those set, yet the whole header goes: removal
            // works by name only.
            KWebClient.RemoveDefaultHeader("X-Kesto-Test", "ignored");
            await KWebClient.GetStringAsync(server.Url);
        }
        finally
        {
            // Runs even if a request above throws, so the header can't leak into later tests.
            // After a normal run it is already gone, so removing an absent header has to be
            // harmless.
            KWebClient.RemoveDefaultHeader("X-Kesto-Test", null);
        }

        var seen = server.Requests.Select(r => r.Header("X-Kesto-Test")).ToArray();
        Assert.Equal(new[] { "second", "second, third, fourth", null }, seen);
    }

    [Fact]
    public async Task A_refused_default_header_is_logged_and_not_added()
    {
        using var log = new LogCapture();

        // .NET treats Content-Type as a header of the content and refuses it among the default
        // request headers; the client turns that refusal into a log line.
        KWebClient.AddDefaultHeader("Content-Type", "text/plain");

        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Default header Content-Type refused"));
    }

    /// <summary>
    /// The members are fields, which System.Text.Json leaves out by default, so the test also
    /// proves that MakeJsonContent writes public fields.
    /// </summary>
    public sealed class Record
    {
        public string Name = "";
        public int Grade;
    }

    [Fact]
    public async Task Json_and_multipart_bodies_cross_the_wire_as_built()
    {
        await using var server = await LoopbackServer.Start();

        await KWebClient.PostStringAsync(server.Url, KWebClient.MakeJsonContent(new Record { Name = "\uD55C", Grade = 3 }));
        await KWebClient.PostStringAsync(server.Url, KWebClient.MakeJsonContent(new Dictionary<string, string> { ["id"] = "7" }));
        await KWebClient.PostStringAsync(server.Url, KWebClient.MakeMultiformContent(new HttpContent[]
        {
            new StringContent("part-one"), new ByteArrayContent(new byte[] { 0x41, 0x42 }),
        }));

        var requests = server.Requests.ToArray();
        Assert.Equal("application/json; charset=utf-8", requests[0].Header("Content-Type"));
        // Parsed instead of compared as text, so it makes no difference whether the non-ASCII
        // character was written directly or as an escape.
        using (var json = System.Text.Json.JsonDocument.Parse(requests[0].Body))
        {
            Assert.Equal("\uD55C", json.RootElement.GetProperty("Name").GetString());
            Assert.Equal(3, json.RootElement.GetProperty("Grade").GetInt32());
        }

        Assert.Equal("{\"id\":\"7\"}", Encoding.UTF8.GetString(requests[1].Body));
        // Only the start is fixed, because the boundary that follows is generated.
        Assert.StartsWith("multipart/form-data; boundary=", requests[2].Header("Content-Type"));
        var multipart = Encoding.UTF8.GetString(requests[2].Body);
        // The bytes 0x41 and 0x42 read as "AB"; the parts must keep the order of the array.
        Assert.True(multipart.IndexOf("part-one", StringComparison.Ordinal) < multipart.IndexOf("AB", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Long_polling_waits_for_the_answer_and_passes_errors_on()
    {
        var release = new TaskCompletionSource();
        // Continuations run asynchronously so that the test does not resume inside the handler's
        // TrySetResult and hold up the handler there.
        var held = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await using var server = await LoopbackServer.Start(async (context, received) =>
        {
            // This path answers at once and touches neither signal, so it works whatever state the
            // held poll is in.
            if (received.PathAndQuery == "/fail")
            {
                context.Response.StatusCode = 500;
                return;
            }

            held.TrySetResult();
            // The limit ends the handler if the test fails before releasing it.
            await release.Task.WaitAsync(TimeSpan.FromSeconds(10));
            await context.Response.WriteAsync("news");
        });

        var poll = KWebClient.LongPollingAsync(server.Url + "/poll");
        // The server holds the request until released, so the poll cannot have its answer yet.
        await held.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.False(poll.IsCompleted);
        release.SetResult();

        Assert.Equal("news", await poll.WaitAsync(TimeSpan.FromSeconds(10)));
        // Unlike the readers above, long polling does not send the underscore header.
        Assert.Null(server.Requests.First().Header("Content_Type"));
        // Both an error status and a failed connection reach the caller as an exception, so the
        // code that polls has to catch it.
        await Assert.ThrowsAsync<HttpRequestException>(() => KWebClient.LongPollingAsync(server.Url + "/fail"));
        await Assert.ThrowsAsync<HttpRequestException>(() => KWebClient.LongPollingAsync($"http://127.0.0.1:{LoopbackServer.FreePort()}/"));
    }
}
