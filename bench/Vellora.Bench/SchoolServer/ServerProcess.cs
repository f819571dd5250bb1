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

    /// <summary>Starts "serve" on the file and waits (at most 30 s) until it answers.</summary>
    public static async Task<ServerProcess> StartAsync(string databasePath, bool flushEveryCommit)
    {
        int port = FreePort();
        string dll = Path.Combine(AppContext.BaseDirectory, "SchoolServer.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { dll, "serve", "--db", databasePath, "--urls", $"http://127.0.0.1:{port}" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["SchoolServer__FlushEveryCommit"] = flushEveryCommit ? "true" : "false";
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
