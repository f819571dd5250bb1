using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Npgsql;

namespace SchoolServer.Tests.Backends;

/// <summary>
/// A throwaway PostgreSQL server for one collection of tests: initdb into a temporary folder,
/// started on a free port on 127.0.0.1 only (no Unix socket) as an unprivileged user, with TLS
/// offered under a certificate made for the run and password logins only. Started on first use,
/// stopped and removed when the collection ends, also when its tests failed, and at the latest
/// when the test process exits. Each test takes a fresh database of its own.
/// </summary>
public sealed class PostgresServer : IAsyncLifetime
{
    /// <summary>The role that owns the test databases, as the school server would be given one: no superuser.</summary>
    public const string AppRole = "school";

    private static readonly Lazy<Installation?> s_installation = new(FindInstallation);
    private static int s_databases;

    private readonly SemaphoreSlim _gate = new(1, 1);
    private string? _folder;
    private int _port;
    private bool _running;

    /// <summary>Why PostgreSQL cannot be started on this machine, or null when it can.</summary>
    public static string? Unavailable => s_installation.Value is null ? s_missing : null;
    private static string s_missing = "";

    /// <summary>The password of <see cref="AppRole"/>, new for every run; it must never show in a log or message.</summary>
    public string AppPassword { get; } = "pg-" + RandomNumberGenerator.GetHexString(16, lowercase: true) + "!Q";

    private string SuperPassword { get; } = RandomNumberGenerator.GetHexString(24, lowercase: true);

    /// <summary>The PEM certificate the server presents, to trust with "Root Certificate".</summary>
    public string CertificatePath => Path.Combine(_folder!, "root.crt");

    /// <summary>The port the server listens on (127.0.0.1).</summary>
    public int Port => _port;

    /// <summary>
    /// Creates a new empty database owned by <see cref="AppRole"/> and returns its connection
    /// string (password login, TLS off unless <paramref name="tls"/> asks for a checked certificate).
    /// </summary>
    public async Task<string> CreateDatabaseAsync(bool tls = false)
    {
        await EnsureStartedAsync();
        string name = $"school_{Environment.ProcessId}_{Interlocked.Increment(ref s_databases)}";
        await using (var connection = new NpgsqlConnection(SuperConnection("postgres")))
        {
            await connection.OpenAsync();
            // The name is ours (digits and underscores); CREATE DATABASE takes no parameters.
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name} OWNER {AppRole}", connection);
            await create.ExecuteNonQueryAsync();
        }
        var builder = new NpgsqlConnectionStringBuilder
        {
            Host = "127.0.0.1",
            Port = _port,
            Database = name,
            Username = AppRole,
            Password = AppPassword,
            SslMode = tls ? SslMode.VerifyFull : SslMode.Disable,
            Timeout = 15,
        };
        if (tls) builder.RootCertificate = CertificatePath;
        return builder.ConnectionString;
    }

    /// <summary>Runs a query as the server's superuser on a database; returns the first column of the first row.</summary>
    public async Task<object?> QueryAsSuperuserAsync(string database, string sql)
    {
        await using var connection = new NpgsqlConnection(SuperConnection(database));
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        var value = await command.ExecuteScalarAsync();
        return value is DBNull ? null : value;
    }

    private string SuperConnection(string database) => new NpgsqlConnectionStringBuilder
    {
        Host = "127.0.0.1",
        Port = _port,
        Database = database,
        Username = "postgres",
        Password = SuperPassword,
        SslMode = SslMode.Disable,
        Pooling = false,
    }.ConnectionString;

    private async Task EnsureStartedAsync()
    {
        if (s_installation.Value is not { } installation) throw new InvalidOperationException(s_missing);
        await _gate.WaitAsync();
        try
        {
            if (_running) return;
            _folder = Directory.CreateTempSubdirectory("vellora-pg-").FullName;
            string data = Path.Combine(_folder, "data"), passwordFile = Path.Combine(_folder, "password");
            await File.WriteAllTextAsync(passwordFile, SuperPassword);
            GiveTo(installation, _folder);
            Run(installation, "initdb", "-D", data, "-U", "postgres", "--pwfile", passwordFile, "--auth", "scram-sha-256",
                "-E", "UTF8", "--locale", "C", "--no-sync");
            File.Delete(passwordFile);
            WriteCertificate(data);
            GiveTo(installation, _folder);
            AppDomain.CurrentDomain.ProcessExit += StopAtExit;

            // A free port can be taken between the check and the start: try a few.
            for (int attempt = 1; ; attempt++)
            {
                _port = FreePort();
                await File.WriteAllTextAsync(Path.Combine(data, "postgresql.auto.conf"), $"""
                    listen_addresses = '127.0.0.1'
                    port = {_port}
                    unix_socket_directories = ''
                    max_connections = 300
                    fsync = off
                    synchronous_commit = off
                    full_page_writes = off
                    ssl = on
                    """);
                GiveTo(installation, _folder);
                try
                {
                    Run(installation, "pg_ctl", "-D", data, "-l", Path.Combine(_folder, "server.log"), "-w", "-t", "30", "start");
                    break;
                }
                catch (InvalidOperationException) when (attempt < 3)
                {
                }
            }
            _running = true;
            await using var connection = new NpgsqlConnection(SuperConnection("postgres"));
            await connection.OpenAsync();
            await using var role = new NpgsqlCommand($"CREATE ROLE {AppRole} LOGIN PASSWORD '{AppPassword}'", connection);
            await role.ExecuteNonQueryAsync();
        }
        finally
        {
            _gate.Release();
        }
    }

    /// <summary>Nothing: the server starts when a test first asks for a database.</summary>
    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>Stops the server and removes its folder.</summary>
    public async Task DisposeAsync()
    {
        await _gate.WaitAsync();
        try
        {
            Stop();
        }
        finally
        {
            _gate.Release();
        }
    }

    private void StopAtExit(object? sender, EventArgs e) => Stop();

    private void Stop()
    {
        AppDomain.CurrentDomain.ProcessExit -= StopAtExit;
        if (_folder is null || s_installation.Value is not { } installation) return;
        try
        {
            if (_running) Run(installation, "pg_ctl", "-D", Path.Combine(_folder, "data"), "-m", "immediate", "-w", "-t", "30", "stop");
        }
        finally
        {
            _running = false;
            try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            _folder = null;
        }
    }

    /// <summary>A certificate for 127.0.0.1, its own root, in the PEM files the server reads.</summary>
    private void WriteCertificate(string data)
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(7));
        string pem = certificate.ExportCertificatePem();
        File.WriteAllText(Path.Combine(data, "server.crt"), pem);
        File.WriteAllText(CertificatePath, pem);
        string keyFile = Path.Combine(data, "server.key");
        File.WriteAllText(keyFile, key.ExportPkcs8PrivateKeyPem());
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(keyFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    private sealed record Installation(string BinDirectory, string? RunAs);

    /// <summary>
    /// The newest PostgreSQL under /usr/lib/postgresql (Debian's layout), else initdb and pg_ctl on
    /// the PATH; as root, the unprivileged account to run it as (postgres, else nobody), since the
    /// server refuses to run as root.
    /// </summary>
    private static Installation? FindInstallation()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            return Missing("PostgreSQL tests run on Linux or macOS only");
        string? bin = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql")
                .Where(dir => File.Exists(Path.Combine(dir, "bin", "initdb")) && File.Exists(Path.Combine(dir, "bin", "pg_ctl")))
                .OrderByDescending(dir => int.TryParse(Path.GetFileName(dir), out int version) ? version : 0)
                .Select(dir => Path.Combine(dir, "bin")).FirstOrDefault()
            : null;
        bin ??= (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .FirstOrDefault(dir => File.Exists(Path.Combine(dir, "initdb")) && File.Exists(Path.Combine(dir, "pg_ctl")));
        if (bin is null)
            return Missing("PostgreSQL is not installed (no initdb and pg_ctl): run scripts/setup-machine.sh, which installs Debian's postgresql");
        string? runAs = null;
        if (Environment.UserName == "root" || Environment.GetEnvironmentVariable("USER") == "root")
        {
            runAs = new[] { "postgres", "nobody" }.FirstOrDefault(user => Capture("id", "-u", user).Code == 0);
            if (runAs is null || !File.Exists("/usr/sbin/runuser") && !File.Exists("/sbin/runuser"))
                return Missing("running as root, PostgreSQL needs an unprivileged account (postgres or nobody) and runuser");
        }
        var installation = new Installation(bin, runAs);
        var (code, output) = Capture(Command(installation, "pg_ctl", "--version"));
        return code == 0 ? installation : Missing($"pg_ctl in {bin} does not run: {output.Trim()}");
    }

    private static Installation? Missing(string reason)
    {
        s_missing = reason;
        return null;
    }

    private static string[] Command(Installation installation, string tool, params string[] args)
    {
        string program = Path.Combine(installation.BinDirectory, tool);
        return installation.RunAs is null ? [program, .. args] : ["runuser", "-u", installation.RunAs, "--", program, .. args];
    }

    private static void Run(Installation installation, string tool, params string[] args)
    {
        var (code, output) = Capture(Command(installation, tool, args));
        if (code != 0) throw new InvalidOperationException($"{tool} failed ({code}): {output.Trim()}");
    }

    /// <summary>Makes the folder and everything in it the unprivileged account's, so the server may use it.</summary>
    private static void GiveTo(Installation installation, string folder)
    {
        if (installation.RunAs is null) return;
        var (code, output) = Capture("chown", "-R", installation.RunAs, folder);
        if (code != 0) throw new InvalidOperationException($"chown failed: {output}");
    }

    private static (int Code, string Output) Capture(params string[] command)
    {
        var start = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in command[1..]) start.ArgumentList.Add(arg);
        // The server inherits nothing of the test run's environment that could change where it writes.
        start.Environment.Remove("PGDATA");
        try
        {
            using var process = Process.Start(start)!;
            var error = process.StandardError.ReadToEndAsync();
            string output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(60_000)) process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (process.ExitCode, output + error.Result);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
