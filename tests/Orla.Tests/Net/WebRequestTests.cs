/*
 * Runs WebRequest against temporary files and servers on the loopback address. The tests await the
 * request's task directly, so no engine frames are stepped. The HTTP test echoes each request back
 * as its response body, which lets the client side check what was really sent.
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

        // A plain path and its file URL must behave alike. A local read has no HTTP status, so
        // success is reported as 200 and a missing file as 404.
        foreach (var url in new[] { path, new Uri(path).AbsoluteUri })
        {
            var request = WebRequest.Get(url);
            await request.SendAsync();
            Assert.True(request.IsDone);
            Assert.Null(request.Error);
            Assert.Equal((200L, "hello"), (request.ResponseCode, request.Text));
        }

        var missing = WebRequest.Get(Path.Combine(folder.Root, "none.txt"));
        await missing.SendAsync();
        Assert.Equal(404, missing.ResponseCode);
        Assert.NotNull(missing.Error);
        // A request object can be sent only once; a second send throws, even after a failed first
        // one.
        await Assert.ThrowsAsync<InvalidOperationException>(() => missing.SendAsync());
    }

    [Fact]
    public async Task Posts_forms_puts_bytes_and_reports_http_errors_with_the_body()
    {
        using var listener = new HttpListener();
        // The listener's prefix needs a concrete port number, so one is picked before it starts.
        int port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        // The server answers exactly three requests, one after another, to match the post, put and
        // get below. A fourth request would need a higher loop count, or nobody would answer it.
        var server = Task.Run(async () =>
        {
            for (int i = 0; i < 3; i++)
            {
                var ctx = await listener.GetContextAsync();
                using var reader = new StreamReader(ctx.Request.InputStream);
                var body = await reader.ReadToEndAsync();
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
        // Form encoding writes the space in "a b" as a plus sign.
        Assert.Equal("POST application/x-www-form-urlencoded yes id=kim&pw=a+b", post.Text);

        var put = WebRequest.Put($"http://127.0.0.1:{port}/upload", Encoding.UTF8.GetBytes("raw"));
        await put.SendAsync();
        Assert.StartsWith("PUT application/octet-stream", put.Text);

        var missing = WebRequest.Get($"http://127.0.0.1:{port}/missing");
        // Goes through Send and its Task, which covers the operation object without stepping the
        // engine.
        await missing.Send().Task;
        Assert.Equal(404, missing.ResponseCode);
        // An HTTP error status sets Error but must not discard the body the server sent.
        Assert.StartsWith("HTTP 404", missing.Error);
        Assert.StartsWith("GET", missing.Text);
        // Awaiting the server task brings out an exception thrown inside it, and the time limit
        // stops the test from hanging.
        await server.WaitAsync(TimeSpan.FromSeconds(10));
    }

    [Fact]
    public async Task A_server_that_does_not_answer_times_out_with_an_error()
    {
        // The connection is never accepted in code, but the system completes it in the listen
        // backlog, so the client connects and then waits for an answer that does not come.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        int port = ((IPEndPoint)silent.LocalEndpoint).Port;
        var request = WebRequest.Get($"http://127.0.0.1:{port}/");
        request.Timeout = 1;
        // The outer limit ends the test with a TimeoutException if the request's own timeout of 1
        // has no effect.
        await request.SendAsync().WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal("Request timed out", request.Error);
        Assert.Equal(0, request.ResponseCode);
    }

    /// <summary>
    /// Port 0 lets the system choose a port; the number is read before the probe is disposed on
    /// return.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
