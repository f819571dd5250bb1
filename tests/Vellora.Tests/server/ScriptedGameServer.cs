using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Vellora.Tests.server;

/// <summary>One form post as the scripted server received it: the path below "/api/" and the fields in order.</summary>
internal sealed record ReceivedPost(string Path, IReadOnlyList<KeyValuePair<string, string>> Fields)
{
    public string? Field(string name) => Fields.FirstOrDefault(f => f.Key == name).Value;

    public IEnumerable<string> Names => Fields.Select(f => f.Key);
}

/// <summary>
/// A small game server on 127.0.0.1 that answers each path with a scripted HTTP status and JSON text (200 and
/// "{}" for a path without a script) or a redirect, and records every post.
/// </summary>
internal sealed class ScriptedGameServer : IDisposable
{
    private readonly WebApplication _app;
    private readonly ConcurrentDictionary<string, Func<ReceivedPost, (int Status, string Body)>> _scripts = new();
    private readonly ConcurrentDictionary<string, (int Status, string Location)> _redirects = new();

    private ScriptedGameServer(WebApplication app) => _app = app;

    /// <summary>"http://127.0.0.1:port", the form the game's server address takes.</summary>
    public string Url { get; private set; } = string.Empty;

    public ConcurrentQueue<ReceivedPost> Posts { get; } = new();

    public int Count(string path) => Posts.Count(p => p.Path == path);

    public ScriptedGameServer Answer(string path, string json, int status = 200) => Answer(path, _ => (status, json));

    public ScriptedGameServer Answer(string path, Func<ReceivedPost, (int Status, string Body)> script)
    {
        _scripts[path] = script;
        return this;
    }

    /// <summary>Answers <paramref name="path"/> with a redirect (status <paramref name="status"/>) to <paramref name="location"/>.</summary>
    public ScriptedGameServer Redirect(string path, string location, int status = 302)
    {
        _redirects[path] = (status, location);
        return this;
    }

    /// <summary>Starts the server; with <paramref name="certificate"/> it speaks HTTPS only.</summary>
    public static ScriptedGameServer Start(X509Certificate2? certificate = null) => ServerTestEngine.Run(async () =>
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrelHttpsConfiguration();
        builder.WebHost.UseKestrel(options => options.Listen(IPAddress.Loopback, 0, listen =>
        {
            if (certificate != null)
                listen.UseHttps(certificate);
        }));
        var app = builder.Build();
        var server = new ScriptedGameServer(app);
        app.Run(async context =>
        {
            // Read by hand so that the order of the fields is kept.
            using var reader = new StreamReader(context.Request.Body);
            var fields = new List<KeyValuePair<string, string>>();
            foreach (var pair in (await reader.ReadToEndAsync()).Split('&', StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = pair.Split('=', 2);
                fields.Add(new KeyValuePair<string, string>(Decode(parts[0]), parts.Length > 1 ? Decode(parts[1]) : string.Empty));
            }

            var path = context.Request.Path.Value!.StartsWith("/api/") ? context.Request.Path.Value["/api/".Length..] : context.Request.Path.Value;
            var post = new ReceivedPost(path, fields);
            server.Posts.Enqueue(post);
            if (server._redirects.TryGetValue(path, out var redirect))
            {
                context.Response.StatusCode = redirect.Status;
                context.Response.Headers.Location = redirect.Location;
                return;
            }

            var (status, body) = server._scripts.TryGetValue(path, out var script) ? script(post) : (200, "{}");
            context.Response.StatusCode = status;
            context.Response.ContentType = "application/json; charset=utf-8";
            await context.Response.WriteAsync(body);
        });
        await app.StartAsync();
        server.Url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
        return server;
    });

    private static string Decode(string text) => Uri.UnescapeDataString(text.Replace('+', ' '));

    /// <summary>Stops the server; blocks, off the engine's context.</summary>
    public void Dispose() => ServerTestEngine.Run(async () =>
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await _app.StopAsync(limit.Token);
        await _app.DisposeAsync();
    });

}
