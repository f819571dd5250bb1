using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Vellora.Bench.SchoolServer;

/// <summary>
/// A throwaway PostgreSQL server for the load test: initdb into a temporary folder, started on a
/// free port on 127.0.0.1 only (as the postgres or nobody account when run as root, which the server
/// refuses), with the durability settings left at PostgreSQL's defaults, so that every
/// acknowledged commit is on disk as it would be in production. Stopped and removed on dispose.
/// </summary>
internal sealed class PostgresProcess : IDisposable
{
    private readonly string _bin;
    private readonly string? _runAs;
    private readonly string _folder;
    private int _databases;

    private PostgresProcess(string bin, string? runAs, string folder, int port)
    {
        _bin = bin;
        _runAs = runAs;
        _folder = folder;
        Port = port;
    }

    /// <summary>The port on 127.0.0.1.</summary>
    public int Port { get; }

    /// <summary>
    /// Starts a server, on the processors <paramref name="cpus"/> names ("4-14") when given, or says
    /// why it cannot (PostgreSQL missing) by throwing.
    /// </summary>
    public static PostgresProcess Start(string? cpus = null)
    {
        string bin = (Directory.Exists("/usr/lib/postgresql")
                ? Directory.GetDirectories("/usr/lib/postgresql")
                    .OrderByDescending(dir => int.TryParse(Path.GetFileName(dir), out int v) ? v : 0)
                    .Select(dir => Path.Combine(dir, "bin")).FirstOrDefault(dir => File.Exists(Path.Combine(dir, "initdb")))
                : null)
            ?? (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').FirstOrDefault(dir => File.Exists(Path.Combine(dir, "initdb")))
            ?? throw new InvalidOperationException("PostgreSQL is not installed (no initdb): run scripts/setup-machine.sh");
        string? runAs = Environment.UserName == "root"
            ? new[] { "postgres", "nobody" }.FirstOrDefault(user => Run(["id", "-u", user]).Code == 0)
              ?? throw new InvalidOperationException("running as root, PostgreSQL needs the account postgres or nobody")
            : null;
        string folder = Directory.CreateTempSubdirectory("vellora-bench-pg-").FullName;
        var server = new PostgresProcess(bin, runAs, folder, FreePort());
        try
        {
            server.Own();
            string data = Path.Combine(folder, "data");
            server.Tool("initdb", "-D", data, "-U", "postgres", "--auth", "trust", "-E", "UTF8", "--locale", "C");
            File.WriteAllText(Path.Combine(data, "postgresql.auto.conf"), $"""
                listen_addresses = '127.0.0.1'
                port = {server.Port}
                unix_socket_directories = ''
                max_connections = 400
                shared_buffers = '256MB'
                """);
            server.Own();
            string[] start = ["-D", data, "-l", Path.Combine(folder, "server.log"), "-w", "-t", "60", "start"];
            if (cpus is null) server.Tool("pg_ctl", start);
            else server.Pinned(cpus, "pg_ctl", start);
            return server;
        }
        catch
        {
            server.Dispose();
            throw;
        }
    }

    /// <summary>The process id of the server's main process (its backends are its children), or null before it runs.</summary>
    public int? ServerId
    {
        get
        {
            try
            {
                var first = File.ReadLines(Path.Combine(_folder, "data", "postmaster.pid")).FirstOrDefault();
                return int.TryParse(first, out var id) ? id : null;
            }
            catch (IOException)
            {
                return null;
            }
        }
    }

    /// <summary>A new empty database; its connection string.</summary>
    public string CreateDatabase()
    {
        string name = $"bench_{++_databases}";
        var admin = new NpgsqlConnectionStringBuilder { Host = "127.0.0.1", Port = Port, Username = "postgres", Database = "postgres", Pooling = false };
        using (var connection = new NpgsqlConnection(admin.ConnectionString))
        {
            connection.Open();
            using var create = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            create.ExecuteNonQuery();
        }
        admin.Database = name;
        admin.Pooling = true;
        return admin.ConnectionString;
    }

    /// <summary>Stops the server at once and removes its folder.</summary>
    public void Dispose()
    {
        try
        {
            if (File.Exists(Path.Combine(_folder, "data", "postmaster.pid")))
                Tool("pg_ctl", "-D", Path.Combine(_folder, "data"), "-m", "immediate", "-w", "stop");
        }
        finally
        {
            try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
        }
    }

    private void Own()
    {
        if (_runAs is not null && Run(["chown", "-R", _runAs, _folder]) is { Code: not 0 } failed)
            throw new InvalidOperationException("chown failed: " + failed.Output);
    }

    private void Tool(string tool, params string[] args) => Run(tool, [Path.Combine(_bin, tool), .. args]);

    // The server and every backend it starts inherit the processors of pg_ctl.
    private void Pinned(string cpus, string tool, params string[] args) => Run(tool, ["taskset", "-c", cpus, Path.Combine(_bin, tool), .. args]);

    private void Run(string tool, string[] program)
    {
        string[] command = _runAs is null ? program : ["runuser", "-u", _runAs, "--", .. program];
        var (code, output) = Run(command);
        if (code != 0) throw new InvalidOperationException($"{tool} failed ({code}): {output.Trim()}");
    }

    private static (int Code, string Output) Run(string[] command)
    {
        var start = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in command[1..]) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output + error.Result);
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
