/*
 * Drives KWebClient.BinaryUpload against an HTTP server in the same process and checks three
 * things: the requests that arrived, the progress values the callback saw and the log lines
 * written. Each test starts its own LoopbackServer, or picks a port nobody listens on, and opens a
 * LogCapture before the upload when log texts matter. Log capture hooks a static event, so the
 * class joins the framework collection, whose tests do not run in parallel with one another.
 */
using Kesto.Network;
using Kesto.Tests.core;
using Microsoft.AspNetCore.Http;

namespace Kesto.Tests.network;

[Collection(FrameworkCollection.Name)]
public class KWebClientUploadTests
{
    private static readonly Action<KUploadProgress> Ignore = _ => { };

    [Fact]
    public async Task An_upload_arrives_whole_in_pieces_of_at_most_one_mebibyte()
    {
        await using var server = await LoopbackServer.Start();
        using var log = new LogCapture();
        // The size is chosen to end in a partial piece: 2,500,000 = 2 × 1,048,576 + 402,848, so
        // three pieces are expected.
        var data = new byte[2_500_000];
        // Varied bytes make a swapped or repeated piece fail the body comparison, and the fixed
        // seed keeps a failure repeatable.
        new Random(7).NextBytes(data);
        var reports = new List<KUploadProgress>();

        var ok = await KWebClient.BinaryUpload(server.Url + "/upload", "application/octet-stream", data, p => reports.Add(p));

        Assert.True(ok);
        var request = Assert.Single(server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal("application/octet-stream", request.Header("Content_Type"));
        Assert.Equal("2500000", request.Header("Content-Length"));
        Assert.Equal(data, request.Body);
        // BytesSent is a running total, not the size of the piece, and the last report equals the
        // full length.
        Assert.Equal(new[]
        {
            new KUploadProgress(1_048_576, 2_500_000), new KUploadProgress(2_097_152, 2_500_000), new KUploadProgress(2_500_000, 2_500_000),
        }, reports);
        Assert.Equal(new[] { "BinaryUpload Try", "BinaryUpload Complate" }, log.Texts);
    }

    [Fact]
    public async Task An_empty_upload_writes_no_piece_and_succeeds()
    {
        await using var server = await LoopbackServer.Start();
        var reports = 0;

        Assert.True(await KWebClient.BinaryUpload(server.Url, "text/plain", Array.Empty<byte>(), _ => reports++));

        Assert.Empty(Assert.Single(server.Requests).Body);
        Assert.Equal(0, reports);
    }

    /// <summary>
    /// A negative retry count behaves like zero, so -4 still makes one attempt, while 2 gives the
    /// first try plus two more.
    /// </summary>
    [Theory]
    [InlineData(2, 3)]
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    public async Task The_retrying_upload_makes_retry_count_plus_one_attempts_against_a_failing_server(int retries, int attempts)
    {
        await using var server = await LoopbackServer.Start((context, _) =>
        {
            context.Response.StatusCode = 500;
            return Task.CompletedTask;
        });
        using var log = new LogCapture();

        var ok = await KWebClient.BinaryUpload(server.Url, "text/plain", new byte[] { 1, 2, 3 }, retries, Ignore);

        Assert.False(ok);
        Assert.Equal(attempts, server.Requests.Count);
        // Every attempt must resend the body from its first byte, not continue where the failed
        // one ended.
        Assert.All(server.Requests, r => Assert.Equal(new byte[] { 1, 2, 3 }, r.Body));
        Assert.Equal(attempts, log.Texts.Count(t => t == "BinaryUpload Try"));
        Assert.Equal(attempts, log.Texts.Count(t => t.StartsWith("BinaryUpload Fail : ")));
        Assert.Equal(0, log.Texts.Count(t => t == "BinaryUpload Complate"));
    }

    [Fact]
    public async Task The_retrying_upload_stops_at_the_first_success()
    {
        var calls = 0;
        await using var server = await LoopbackServer.Start((context, _) =>
        {
            // The handler runs on server threads, hence the interlocked count. Calls 1 and 2 get
            // 503 and call 3 keeps the default 200, so three requests out of six permitted
            // attempts show that success ends the loop.
            if (Interlocked.Increment(ref calls) < 3)
                context.Response.StatusCode = 503;
            return Task.CompletedTask;
        });

        Assert.True(await KWebClient.BinaryUpload(server.Url, "text/plain", new byte[] { 9 }, 5, Ignore));

        Assert.Equal(3, server.Requests.Count);
    }

    [Fact]
    public async Task An_unreachable_host_fails_with_the_logged_error()
    {
        using var log = new LogCapture();

        // FreePort has already released its port, so the connection is refused and the failure
        // comes from the client, without any HTTP status.
        Assert.False(await KWebClient.BinaryUpload($"http://127.0.0.1:{LoopbackServer.FreePort()}/", "text/plain", new byte[] { 1 }, Ignore));

        Assert.Contains(log.Texts, t => t.StartsWith("BinaryUpload Fail : ") && t.Contains("HttpRequestException"));
    }

    [Fact]
    public async Task Each_upload_reports_only_to_its_own_callback()
    {
        await using var server = await LoopbackServer.Start();
        var first = 0;
        var second = 0;

        await KWebClient.BinaryUpload(server.Url, "text/plain", new byte[] { 1 }, _ => first++);
        await KWebClient.BinaryUpload(server.Url, "text/plain", new byte[] { 1 }, _ => second++);

        // A callback left over from the first upload would be called again by the second and give
        // (2, 1).
        Assert.Equal((1, 1), (first, second));
    }
}
