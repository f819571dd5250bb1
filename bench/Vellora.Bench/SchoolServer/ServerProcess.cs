using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Vellora.Bench.SchoolServer;

/// <summary>A school server in a child process on a free loopback port, which can be killed hard.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process _process;

    private ServerProcess(Process process, Uri apiRoot)
    {
        _process = process;
        ApiRoot = apiRoot;
    }

    /// <summary>The API root, http://127.0.0.1:PORT/api/.</summary>
    public Uri ApiRoot { get; }

    /// <summary>The server's process id (the pinning tool hands its own process over to the server).</summary>
    public int Id => _process.Id;

    /// <summary>A server on the SQLite file at <paramref name="databasePath"/>, on the processors <paramref name="cpus"/> names when given.</summary>
    public static Task<ServerProcess> StartAsync(string databasePath, bool flushEveryCommit, string? cpus) =>
        StartAsync(["--db", databasePath], cpus, ("SchoolServer__FlushEveryCommit", flushEveryCommit ? "true" : "false"));

    /// <summary>Starts "serve" on the file and waits (at most 30 s) until it answers.</summary>
    public static Task<ServerProcess> StartAsync(string databasePath, bool flushEveryCommit) =>
        StartAsync(["--db", databasePath], ("SchoolServer__FlushEveryCommit", flushEveryCommit ? "true" : "false"));

    /// <summary>
    /// Starts "serve" on a PostgreSQL database (given in the environment, as an operator would) and
    /// waits until it answers; with <paramref name="cpus"/> (a list such as "0-1") it runs on those
    /// processors only, as on a machine of its own of that size.
    /// </summary>
    public static Task<ServerProcess> StartPostgresAsync(string connectionString, string? cpus = null) =>
        StartAsync([], cpus, ("SchoolServer__Postgres", connectionString));

    private static Task<ServerProcess> StartAsync(string[] database, params (string Name, string Value)[] environment) =>
        StartAsync(database, null, environment);

    private static async Task<ServerProcess> StartAsync(string[] database, string? cpus, params (string Name, string Value)[] environment)
    {
        int port = FreePort();
        string dll = Path.Combine(AppContext.BaseDirectory, "SchoolServer.dll");
        var start = new ProcessStartInfo(cpus is null ? "dotnet" : "taskset")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string[] pinned = cpus is null ? [] : ["-c", cpus, "dotnet"];
        foreach (string arg in (string[])[.. pinned, dll, "serve", .. database, "--urls", $"http://127.0.0.1:{port}"]) start.ArgumentList.Add(arg);
        foreach (var (name, value) in environment) start.Environment[name] = value;
        start.Environment["SchoolServer__LoginAttemptsPerAddress"] = "10000";
        start.Environment["Logging__LogLevel__Default"] = "Warning";
        start.Environment["DOTNET_gcServer"] = "1";
        var process = Process.Start(start) ?? throw new InvalidOperationException("cannot start the server");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("[server] " + e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        var server = new ServerProcess(process, new Uri($"http://127.0.0.1:{port}/api/"));
        using var probe = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline && !process.HasExited)
        {
            try
            {
                using var reply = await probe.PostAsync(new Uri(server.ApiRoot, "game/userInfo"),
                    new FormUrlEncodedContent([new("gameNo", "4"), new("uuid", "")]));
                if (reply.IsSuccessStatusCode) return server;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            await Task.Delay(100);
        }
        server.Dispose();
        throw new InvalidOperationException("the server did not come up within 30 s");
    }

    /// <summary>SIGKILL: no shutdown code runs, nothing is flushed by the server.</summary>
    public void KillHard()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit(10_000);
    }

    public void Dispose()
    {
        KillHard();
        _process.Dispose();
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
