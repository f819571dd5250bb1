/*
 * Exercises WebRequest against local files and loopback servers started by the tests themselves. A
 * request that goes wrong is expected to finish normally and describe the problem through Error,
 * Failure and ResponseCode, so the tests await it and then read those. ScriptedListener supplies
 * scripted answers and counts the requests it gets, and FreePort finds the ports. A server must be
 * listening before its request is sent, and the WaitAsync limits turn a hang into a test failure.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Orla.Tests.TestSupport;

namespace Orla.Tests.Net;

public sealed class WebRequestTests
{
    [Fact]
    public async Task Reads_local_files_by_path_and_file_url_and_reports_missing_ones()
    {
        using var folder = new TempFolder();
        var path = folder.Write("data.txt", "hello");

        // The same file is named twice, as a plain path and as a file URL, and both must give the
        // same result.
        foreach (var url in new[] { path, new Uri(path).AbsoluteUri })
        {
            var request = WebRequest.Get(url);
            await request.SendAsync();
            Assert.True(request.IsDone);
            Assert.Null(request.Error);
            // No HTTP takes place here, yet a file that was read reports 200 and a missing one
            // 404, so callers can check both kinds of source alike.
            Assert.Equal((200L, "hello"), (request.ResponseCode, request.Text));
        }

        var missing = WebRequest.Get(Path.Combine(folder.Root, "none.txt"));
        await missing.SendAsync();
        Assert.Equal(404, missing.ResponseCode);
        Assert.NotNull(missing.Error);
        // A request can be sent once only; a second send throws even though the first one failed.
        await Assert.ThrowsAsync<InvalidOperationException>(() => missing.SendAsync());
    }

    [Fact]
    public async Task Posts_forms_puts_bytes_and_reports_http_errors_with_the_body()
    {
        using var listener = new HttpListener();
        int port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        var server = Task.Run(async () =>
        {
            // The server answers exactly three requests: the POST, the PUT and the GET below.
            // Another request needs a higher count here, or it gets no answer.
            for (int i = 0; i < 3; i++)
            {
                var ctx = await listener.GetContextAsync();
                using var reader = new StreamReader(ctx.Request.InputStream);
                var body = await reader.ReadToEndAsync();
                // Echoing the method, content type, header and body lets the client side assert
                // what really arrived over the wire.
                var answer = $"{ctx.Request.HttpMethod} {ctx.Request.ContentType} {ctx.Request.Headers["X-Test"]} {body}";
                ctx.Response.StatusCode = ctx.Request.Url!.AbsolutePath == "/missing" ? 404 : 200;
                var bytes = Encoding.UTF8.GetBytes(answer);
                await ctx.Response.OutputStream.WriteAsync(bytes);
                ctx.Response.Close();
            }
        });

        var post = WebRequest.PostForm($"http://127.0.0.1:{port}/login", new Dictionary<string, string> { ["id"] = "kim", ["pw"] = "a b" });
        post.SetHeader("X-Test", "yes");
        await post.SendAsync();
        Assert.Null(post.Error);
        Assert.Equal("POST application/x-www-form-urlencoded yes id=kim&pw=a+b", post.Text);

        var put = WebRequest.Put($"http://127.0.0.1:{port}/upload", Encoding.UTF8.GetBytes("raw"));
        await put.SendAsync();
        Assert.StartsWith("PUT application/octet-stream", put.Text);

        var missing = WebRequest.Get($"http://127.0.0.1:{port}/missing");
        await missing.Send().Task;
        Assert.Equal(404, missing.ResponseCode);
        Assert.StartsWith("HTTP 404", missing.Error);
        // An HTTP error still leaves the server's body readable in Text, next to the message in
        // Error.
        Assert.StartsWith("GET", missing.Text);
        // Awaiting the server task also brings out any exception thrown inside its loop.
        await server.WaitAsync(TimeSpan.FromSeconds(10));
    }

    [Fact]
    public async Task A_server_that_does_not_answer_times_out_with_an_error()
    {
        // The system completes connections to a listening socket by itself, but nothing here
        // accepts or answers them, so the request connects and then waits for a response that
        // never comes.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        int port = ((IPEndPoint)silent.LocalEndpoint).Port;
        var request = WebRequest.Get($"http://127.0.0.1:{port}/");
        request.Timeout = 1;
        await request.SendAsync().WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal("Request timed out", request.Error);
        Assert.Equal(WebRequestFailure.Timeout, request.Failure);
        // No status line ever arrived, so the code stays 0.
        Assert.Equal(0, request.ResponseCode);
    }

    [Fact]
    public async Task Redirects_are_followed_only_where_the_rule_allows_and_a_refused_one_is_a_failure()
    {
        using var other = new ScriptedListener(_ => (200, "elsewhere", null));
        using var server = new ScriptedListener(ctx => ctx.Request.Url!.AbsolutePath switch
        {
            "/same" => (302, "", "/final"),
            "/keep" => (307, "", "/final"),
            "/away" => (302, "", other.Url + "/steal"),
            _ => (200, ctx.Request.HttpMethod + " " + ScriptedListener.Body(ctx), null),
        });
        // Authority is host plus port. Both servers share the loopback address, so the port alone
        // makes the other one count as a different server.
        Func<Uri, Uri, bool> sameServer = (from, to) => from.Authority == to.Authority;
        var form = new Dictionary<string, string> { ["pw"] = "secret" };

        // (path, rule, expected failure, expected text): a 302 to a POST turns it into a GET without the form, a 307
        // repeats the form, and a redirect the rule refuses is not followed at all.
        foreach (var (path, rule, failure, text) in new (string, Func<Uri, Uri, bool>?, WebRequestFailure, string)[]
        {
            ("/same", null, WebRequestFailure.None, "GET "),
            ("/keep", sameServer, WebRequestFailure.None, "POST pw=secret"),
            ("/away", sameServer, WebRequestFailure.Redirect, ""),
        })
        {
            var request = WebRequest.PostForm(server.Url + path, form);
            request.RedirectAllowed = rule;
            await request.SendAsync().WaitAsync(TimeSpan.FromSeconds(20));
            Assert.Equal((failure, text), (request.Failure, request.Text));
            Assert.Equal(failure != WebRequestFailure.None, request.Error != null);
        }

        // The refused redirect must not merely be reported: a count of zero proves the other
        // server was never contacted, so the form never reached it.
        Assert.Equal(0, other.Requests);
    }

    [Fact]
    public async Task A_body_over_the_limit_fails_whether_announced_or_endless_and_one_within_it_is_read()
    {
        // The last case is exactly as long as the limit of 1000 bytes, which shows that the limit
        // itself is still allowed.
        using var server = new ScriptedListener(ctx => ctx.Request.Url!.AbsolutePath switch
        {
            "/announced" => (200, new string('a', 5000), null),
            "/endless" => (200, ScriptedListener.Endless, null),
            _ => (200, new string('b', 1000), null),
        });

        foreach (var (path, failure) in new[] { ("/announced", WebRequestFailure.TooLarge), ("/endless", WebRequestFailure.TooLarge), ("/fits", WebRequestFailure.None) })
        {
            var request = WebRequest.Get(server.Url + path);
            request.MaxResponseBytes = 1000;
            await request.SendAsync().WaitAsync(TimeSpan.FromSeconds(20));
            Assert.Equal(failure, request.Failure);
            // This holds for the failed requests too: Bytes never exposes more than the limit,
            // even when the body goes on.
            Assert.True(request.Bytes.Length <= 1000, path);
        }
    }

    [Fact]
    public async Task Failures_say_what_kind_they_are()
    {
        using var server = new ScriptedListener(_ => (404, "none", null));
        var missing = WebRequest.Get(server.Url + "/x");
        await missing.SendAsync();
        Assert.Equal((WebRequestFailure.HttpStatus, 404L), (missing.Failure, missing.ResponseCode));

        // FreePort has already closed its probe, so nothing listens on this port and the
        // connection is refused.
        var refused = WebRequest.Get($"http://127.0.0.1:{FreePort()}/");
        await refused.SendAsync().WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(WebRequestFailure.Connection, refused.Failure);
    }

    /// <summary>
    /// A loopback HTTP server answering each request with (status, body, Location) from a script; the body
    /// <see cref="Endless"/> streams chunks until the client goes away.
    /// </summary>
    private sealed class ScriptedListener : IDisposable
    {
        /// <summary>
        /// AnswerAsync compares the body with this marker and streams chunks instead of sending the
        /// text.
        /// </summary>
        public const string Endless = "\0endless";

        private readonly HttpListener _listener = new();
        /// <summary>
        /// Raised on the listener's task and read from the test, hence the Interlocked and Volatile
        /// access.
        /// </summary>
        private int _requests;

        public ScriptedListener(Func<HttpListenerContext, (int Status, string Body, string? Location)> script)
        {
            int port = FreePort();
            Url = $"http://127.0.0.1:{port}";
            _listener.Prefixes.Add(Url + "/");
            // Listening starts before the constructor returns, so a request may be sent at once,
            // even if the loop has not asked for its first context yet.
            _listener.Start();
            _ = Task.Run(async () =>
            {
                while (_listener.IsListening)
                {
                    HttpListenerContext ctx;
                    try
                    {
                        ctx = await _listener.GetContextAsync();
                    }
                    catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                    {
                        // Closing the listener makes the pending wait throw; this is the normal
                        // end of the loop.
                        return;
                    }

                    // Counted before the answer goes out, so a client that has its response can
                    // rely on the count including it.
                    Interlocked.Increment(ref _requests);
                    // Each answer runs in its own task, so an endless body does not keep the loop
                    // from accepting the next request.
                    _ = Task.Run(() => AnswerAsync(ctx, script(ctx)));
                }
            });
        }

        public string Url { get; }

        public int Requests => Volatile.Read(ref _requests);

        public static string Body(HttpListenerContext ctx)
        {
            using var reader = new StreamReader(ctx.Request.InputStream);
            return reader.ReadToEnd();
        }

        public void Dispose() => _listener.Close();

        private static async Task AnswerAsync(HttpListenerContext ctx, (int Status, string Body, string? Location) answer)
        {
            try
            {
                ctx.Response.StatusCode = answer.Status;
                if (answer.Location != null)
                    ctx.Response.RedirectLocation = answer.Location;
                if (answer.Body == Endless)
                {
                    ctx.Response.SendChunked = true;
                    var chunk = new byte[65536];
                    // The loop is finite, but 100,000 chunks of 65,536 bytes are about 6.5 GB, so
                    // a client with a small limit leaves long before the end and the failed write
                    // is caught below.
                    for (int i = 0; i < 100_000; i++)
                        await ctx.Response.OutputStream.WriteAsync(chunk);
                }
                else
                {
                    var bytes = Encoding.UTF8.GetBytes(answer.Body);
                    await ctx.Response.OutputStream.WriteAsync(bytes);
                }

                ctx.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
            {
                // The client stopped reading: that is what an endless answer is for.
            }
        }
    }

    private static int FreePort()
    {
        // Port 0 asks the system to pick an unused port. The probe is closed on return, which
        // frees the number for the caller to bind, or to leave without a listener.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
