/*
 * Runs KWebListener, and a subclass with its own handlers, on real loopback ports and checks the
 * answers through an HttpClient. Start sets the host, picks a port and starts the listener; each
 * test then stops it in a finally block so the port is released even after a failed assertion. The
 * status code a handler returns becomes the response status, and its name becomes the body, which
 * AssertAnswer compares together with the length.
 */
using System.Net;
using System.Net.Http;
using System.Net.Sockets;
using System.Text;
using Kesto.Network;
using Kesto.Tests.core;
using Orla;

namespace Kesto.Tests.network;

[Collection(FrameworkCollection.Name)]
public class KWebListenerTests
{
    /// <summary>
    /// Shared by the tests of this class; the timeout turns a request that is never answered into a
    /// failure after ten seconds.
    /// </summary>
    private static readonly HttpClient s_client = new() { Timeout = TimeSpan.FromSeconds(10) };

    /// <summary>Answers GETs with the code named by the path ("/404"), POSTs through the async slot.</summary>
    private sealed class CodeListener : KWebListener
    {
        /// <summary>
        /// A field rather than a property, because Interlocked.Increment needs a reference to it
        /// and handlers may run at the same time.
        /// </summary>
        public int Posts;

        /// <summary>
        /// "/404" is trimmed to "404" and cast to the enum, "/" becomes empty and falls through to
        /// the base, and "/throw" raises. Other paths must be whole numbers, or int.Parse throws.
        /// </summary>
        protected override HttpStatusCode ReadDataGet(HttpListenerContext context)
        {
            var code = context.Request.Url!.AbsolutePath.Trim('/');
            if (code == "throw")
                throw new InvalidOperationException("handler broke");
            return code.Length == 0 ? base.ReadDataGet(context) : (HttpStatusCode)int.Parse(code);
        }

        protected override async Task<HttpStatusCode> ReadDataPost(HttpListenerContext context)
        {
            Interlocked.Increment(ref Posts);
            return await base.ReadDataPost(context);
        }
    }

    /// <summary>
    /// Generic so that the caller gets its own listener type back and can read members such as
    /// Posts. The host is set before the start, and a failed start ends the test here.
    /// </summary>
    private static (T Listener, string Url) Start<T>(T listener) where T : KWebListener
    {
        listener.ListenHost = "127.0.0.1";
        var port = LoopbackServer.FreePort();
        Assert.True(listener.StartHttpListener(port));
        return (listener, $"http://127.0.0.1:{port}");
    }

    private static async Task AssertAnswer(HttpResponseMessage response, int code, string body)
    {
        Assert.Equal(code, (int)response.StatusCode);
        var bytes = await response.Content.ReadAsByteArrayAsync();
        Assert.Equal(body, Encoding.UTF8.GetString(bytes));
        Assert.Equal(bytes.Length, response.Content.Headers.ContentLength);
    }

    [Fact]
    public async Task The_base_answers_OK_to_get_and_post()
    {
        var (listener, url) = Start(new KWebListener());
        try
        {
            await AssertAnswer(await s_client.GetAsync(url + "/any/path?x=1"), 200, "OK");
            await AssertAnswer(await s_client.PostAsync(url + "/", new StringContent("data")), 200, "OK");
            // PUT has no handler of its own in these tests, yet it must be answered like the other
            // two.
            await AssertAnswer(await s_client.PutAsync(url + "/", new StringContent("data")), 200, "OK");
        }
        finally
        {
            listener.Stop();
        }
    }

    /// <summary>
    /// 299 has no name in HttpStatusCode, so its text form is the number itself.
    /// </summary>
    [Theory]
    [InlineData("/404", 404, "NotFound")]
    [InlineData("/500", 500, "InternalServerError")]
    [InlineData("/299", 299, "299")]
    public async Task The_body_is_the_name_of_the_handlers_code(string path, int code, string body)
    {
        var (listener, url) = Start(new CodeListener());
        try
        {
            await AssertAnswer(await s_client.GetAsync(url + path), code, body);
        }
        finally
        {
            listener.Stop();
        }
    }

    [Fact]
    public async Task Posts_go_through_the_async_handler_and_requests_run_concurrently()
    {
        var (listener, url) = Start(new CodeListener());
        try
        {
            // All eight requests are issued before any is awaited. The counter is read only after
            // every answer is in, so each handler has already counted its call.
            var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => s_client.PostAsync(url, new StringContent("x"))));
            Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.StatusCode));
            Assert.Equal(8, listener.Posts);
            // Only ReadDataGet maps a path to a code, so the 404 together with the unchanged count
            // shows that DELETE is served by the GET handler.
            await AssertAnswer(await s_client.DeleteAsync(url + "/404"), 404, "NotFound");
            Assert.Equal(8, listener.Posts);
        }
        finally
        {
            listener.Stop();
        }
    }

    [Fact]
    public async Task A_failing_handler_is_logged_and_answered_and_the_listener_goes_on()
    {
        using var log = new LogCapture();
        var (listener, url) = Start(new CodeListener());
        try
        {
            await AssertAnswer(await s_client.GetAsync(url + "/throw"), 500, "InternalServerError");
            // A second request after the exception shows that the listener still accepts work. The
            // log is searched afterwards for the exception's own message at error level.
            await AssertAnswer(await s_client.GetAsync(url + "/"), 200, "OK");
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("handler broke"));
        }
        finally
        {
            listener.Stop();
        }
    }

    [Fact]
    public void A_port_in_use_logs_three_lines_and_fails()
    {
        // Port 0 lets the system choose a free port. The blocker holds it for the whole test, so
        // the listener cannot bind and must return false instead of throwing.
        var blocker = new TcpListener(IPAddress.Loopback, 0);
        blocker.Start();
        try
        {
            using var log = new LogCapture();
            var listener = new KWebListener { ListenHost = "127.0.0.1" };

            Assert.False(listener.StartHttpListener(((IPEndPoint)blocker.LocalEndpoint).Port));

            // The exact count and order matter: two fixed texts first, then a line that carries
            // the exception type.
            var lines = log.Texts.ToArray();
            Assert.Equal(3, lines.Length);
            Assert.Equal("Server Start Fail.", lines[0]);
            Assert.Equal("Please check administrator rights or port numbers.", lines[1]);
            Assert.Contains("HttpListenerException", lines[2]);
        }
        finally
        {
            blocker.Stop();
        }
    }
}
