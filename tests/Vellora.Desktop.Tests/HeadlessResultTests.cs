/*
 * Runs the built executable headless through DesktopProcess and judges it by its exit code, its
 * printed lines and the requests that reached a Kestrel server inside the test process. One test
 * scripts that server's reply to game/prog/save and counts the saves; the other needs no server
 * and puts an address in a settings file instead. A MiniGameServer has to be started before the
 * run, because its Url holds the port picked at start and goes on the command line. Requests are
 * handled on server threads while the test thread waits for the child, so the counts are kept with
 * interlocked or concurrent types.
 */
using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Vellora.Desktop.Tests;

/// <summary>
/// Headless runs of the executable against a small game server of the test's own on loopback, whose answer to the
/// stage result is scripted: a result the server does not save must not end the run as a success.
/// </summary>
public sealed class HeadlessResultTests
{
    private const string Saved = """{"code":1}""";

    /// <summary>
    /// The last argument is matched as a prefix, so the redirect row can stop short of the end of
    /// its line.
    /// </summary>
    [Theory]
    [InlineData("refused", 3, "vellora: the school server refused the result (game/prog/save: code -1: 저장 실패)")]
    [InlineData("not-json", 3, "vellora: the school server refused the result (game/prog/save: the reply is not a JSON object)")]
    [InlineData("elsewhere", 3, "vellora: the school server refused the result (game/prog/save: the server redirected game/prog/save")]
    [InlineData("fails-twice", 0, "result {")]
    public void A_result_counts_only_when_the_server_saved_it(string answer, int exitCode, string lastLine)
    {
        // Answers any request with success, so a client that followed the redirect would take its
        // result as saved.
        using var elsewhere = MiniGameServer.Start(_ => (200, Saved, null));
        int saves = 0;
        // The tuple raises the count before any pattern is tested, so each save request counts in
        // every row. Only "fails-twice" gets past the first three arms: requests 1 and 2 receive
        // 500, request 3 receives Saved.
        using var server = MiniGameServer.Start(path => path switch
        {
            "game/userInfo" => (200, """{"code":1,"data":{"userNo":"u1","uuid":"s1","isGuest":false}}""", null),
            "game/get/prog/detail" => (200, """{"code":1,"data":{"progDetailContent":"{}"}}""", null),
            "game/prog/save" => (Interlocked.Increment(ref saves), answer) switch
            {
                (_, "refused") => (200, """{"code":-1,"error":"저장 실패"}""", null),
                (_, "not-json") => (200, "<html>busy</html>", null),
                (_, "elsewhere") => (302, "", elsewhere.Url + "/api/game/prog/save"),
                ( <= 2, _) => (500, "", null),
                _ => (200, Saved, null),
            },
            _ => (200, Saved, null),
        });

        var outcome = DesktopProcess.Run(["--headless", "--stage", "1-1", "--seed", "1", "--server", server.Url, "--uuid", "s1"]);

        var lines = outcome.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(outcome.ExitCode == exitCode, outcome.ToString());
        // The run's own line is printed either way: the stage was played, only the saving failed. (Its order
        // against the refusal, which goes to the error stream, is not kept by the capture of the two streams.)
        Assert.Contains(lines, line => line.StartsWith("result {", StringComparison.Ordinal));
        Assert.Single(lines, line => line.StartsWith(lastLine, StringComparison.Ordinal));
        // The two 500 replies in "fails-twice" must not leave a line of their own, so a success
        // allows none with this prefix and a failure exactly one.
        Assert.Equal(exitCode == 0 ? 0 : 1, lines.Count(line => line.StartsWith("vellora: ", StringComparison.Ordinal)));
        // A refusal, an unreadable body and a redirect are final after one request, while a 500 is
        // tried again: 500, 500, 200 makes three.
        Assert.Equal(answer == "fails-twice" ? 3 : 1, Volatile.Read(ref saves));
        Assert.Equal(0, elsewhere.Requests("game/prog/save"));
    }

    [Fact]
    public void A_refused_address_in_the_settings_file_is_refused_like_one_on_the_command_line()
    {
        // Passing XDG_DATA_HOME replaces the folder DesktopProcess would name, and DesktopProcess
        // deletes only its own, so the test removes this one itself.
        var data = Directory.CreateTempSubdirectory("desktop-settings-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(data, "Vellora"));
            // The three leading bytes are a UTF-8 byte order mark; the run has to read past it to
            // reach the address it must refuse.
            File.WriteAllBytes(Path.Combine(data, "Vellora", "settings.json"),
                [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes("""{ "schoolServerAddress": "http://10.0.0.5:8051" }""")]);

            var outcome = DesktopProcess.Run(["--headless", "--frames", "1"], new Dictionary<string, string?> { ["XDG_DATA_HOME"] = data });

            Assert.True(outcome.ExitCode == 2, outcome.ToString());
            Assert.Contains("vellora: the school server address in ", outcome.Output);
            Assert.Contains("plain HTTP on the network", outcome.Output);
            // The bad address must end the run, not make it fall back to the built-in server.
            Assert.DoesNotContain("The built-in school server runs at", outcome.Output);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>A game server on 127.0.0.1 answering each path below "/api/" with (status, body, redirect location) from a script.</summary>
    private sealed class MiniGameServer : IDisposable
    {
        private readonly WebApplication _app;
        private readonly ConcurrentDictionary<string, int> _requests = new();

        private MiniGameServer(WebApplication app) => _app = app;

        /// <summary>
        /// Empty until Start has the server listening, since the port is not known before.
        /// </summary>
        public string Url { get; private set; } = string.Empty;

        public int Requests(string path) => _requests.TryGetValue(path, out var n) ? n : 0;

        /// <summary>
        /// Blocks on the asynchronous start. Task.Run moves it to the thread pool, so no await
        /// needs a context held by the waiting thread, which could deadlock.
        /// </summary>
        public static MiniGameServer Start(Func<string, (int Status, string Body, string? Location)> script) => Task.Run(async () =>
        {
            var builder = WebApplication.CreateSlimBuilder();
            builder.Logging.ClearProviders();
            // Port 0 lets the system pick a free port, so two servers in one test do not collide.
            builder.WebHost.UseKestrel(options => options.Listen(IPAddress.Loopback, 0));
            var app = builder.Build();
            var server = new MiniGameServer(app);
            app.Run(async context =>
            {
                // "/api/game/prog/save" becomes "game/prog/save"; a path without the prefix keeps
                // its leading slash.
                var path = context.Request.Path.Value!.StartsWith("/api/") ? context.Request.Path.Value["/api/".Length..] : context.Request.Path.Value;
                server._requests.AddOrUpdate(path, 1, (_, n) => n + 1);
                var (status, body, location) = script(path);
                context.Response.StatusCode = status;
                if (location != null)
                    context.Response.Headers.Location = location;
                context.Response.ContentType = "application/json; charset=utf-8";
                await context.Response.WriteAsync(body);
            });
            await app.StartAsync();
            server.Url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
            return server;
        }).GetAwaiter().GetResult();

        public void Dispose() => Task.Run(async () =>
        {
            await _app.StopAsync();
            await _app.DisposeAsync();
        }).GetAwaiter().GetResult();
    }
}
