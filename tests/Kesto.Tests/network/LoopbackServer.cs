/*
 * Hosts a Kestrel server inside the test process. Start binds it to a free loopback port, and one
 * delegate handles every request: it buffers the body, adds a ReceivedRequest to Requests, puts
 * the body back and only then answers. A test that has its answer therefore finds the request
 * already recorded. DisposeAsync must run to stop the server.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Kesto.Tests.network;

/// <summary>One request as the server received it.</summary>
public sealed record ReceivedRequest(string Method, string PathAndQuery, IReadOnlyDictionary<string, string[]> Headers, byte[] Body)
{
    /// <summary>
    /// Several values of one header are joined, so "a" and "b" give "a|b", and an absent header
    /// gives null. Letter case is ignored because Start builds the dictionary that way.
    /// </summary>
    public string? Header(string name) => Headers.TryGetValue(name, out var values) ? string.Join("|", values) : null;
}

/// <summary>A real HTTP server on 127.0.0.1 that records every request, then answers through a handler.</summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private LoopbackServer(WebApplication app, string url)
    {
        _app = app;
        Url = url;
    }

    /// <summary>"http://127.0.0.1:port", no trailing "/".</summary>
    public string Url { get; }

    public ConcurrentQueue<ReceivedRequest> Requests { get; } = new();

    /// <summary>Starts a server answering every request with <paramref name="answer"/> (200 and an echo of the method when none).</summary>
    public static async Task<LoopbackServer> Start(Func<HttpContext, ReceivedRequest, Task>? answer = null)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(options =>
        {
            // Port 0 leaves the choice to the system, so servers in different tests do not
            // collide.
            options.Listen(IPAddress.Loopback, 0);
            // Null removes Kestrel's limit on body size, so a large upload is not rejected before
            // it is recorded.
            options.Limits.MaxRequestBodySize = null;
        });
        var app = builder.Build();
        // Declared ahead of the handler that captures it and assigned after the start, once the
        // URL is known. Callers learn the URL only when Start returns, by which time it is set.
        LoopbackServer? server = null;
        app.Run(async context =>
        {
            using var body = new MemoryStream();
            await context.Request.Body.CopyToAsync(body);
            var headers = context.Request.Headers.ToDictionary(h => h.Key, h => h.Value.Select(v => v ?? "").ToArray(), StringComparer.OrdinalIgnoreCase);
            var received = new ReceivedRequest(context.Request.Method, context.Request.Path + context.Request.QueryString, headers, body.ToArray());
            server!.Requests.Enqueue(received);
            // The answer may read the body again (a form, say).
            context.Request.Body = new MemoryStream(received.Body);
            if (answer is null)
                await context.Response.WriteAsync("echo " + received.Method + ":" + System.Text.Encoding.UTF8.GetString(received.Body));
            else
                await answer(context, received);
        });
        await app.StartAsync();
        // The address list shows the port really bound only after StartAsync has finished.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server = new LoopbackServer(app, address.TrimEnd('/'));
        return server;
    }

    /// <summary>A loopback port nothing listens on (free a moment ago).</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public async ValueTask DisposeAsync()
    {
        // Limits the graceful stop to five seconds, so a connection left open cannot stall the
        // test.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await _app.StopAsync(limit.Token);
        await _app.DisposeAsync();
    }
}
