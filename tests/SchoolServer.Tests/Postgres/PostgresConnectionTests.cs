/*
 * Checks the way to PostgreSQL at three levels: a server hosted inside the test process, the admin
 * tool called directly, and the serve command in a child process. Each test creates its own
 * database on the shared PostgresServer and takes its connection string from there. The password
 * tests gather everything that is written, through CollectingProvider for log lines, StringWriter
 * for the admin tool and StartServe's queue for the child process, and then search it for the
 * password.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Npgsql;
using SchoolServer.Admin;
using SchoolServer.Tests.Backends;

namespace SchoolServer.Tests.Postgres;

/// <summary>How the server reaches PostgreSQL: TLS when the connection string asks, and its password in no log or message.</summary>
[OnPostgres, Collection(PostgresStoreCollection.Name)]
public sealed class PostgresConnectionTests(PostgresServer server)
{
    /// <summary>
    /// The first half asks the database itself whether the connections are encrypted. The second
    /// half swaps the root certificate and expects the start to fail, which shows that the
    /// certificate is really checked and not just requested.
    /// </summary>
    [BackendFact]
    public async Task A_connection_string_asking_for_a_checked_certificate_gets_tls_on_every_connection()
    {
        string connection = await server.CreateDatabaseAsync(tls: true);
        string database = new NpgsqlConnectionStringBuilder(connection).Database!;
        await using (var running = await SchoolServerHost.StartWithPostgresAsync(connection))
        {
            using var http = new HttpClient { BaseAddress = new Uri(running.BaseAddress, "api/") };
            var options = new SchoolServerOptions();
            using var reply = await http.PostAsync("game/login", new FormUrlEncodedContent(
                [new("gameNo", "4"), new("loginId", options.GuestLoginId), new("loginPw", options.GuestPassword)]));
            Assert.Contains("\"code\":1", await reply.Content.ReadAsStringAsync());
            // The server's pooled connections to this database, as the database sees them.
            Assert.Equal("t", await server.QueryAsSuperuserAsync("postgres", $"""
                SELECT CASE WHEN COUNT(*) > 0 AND bool_and(s.ssl) THEN 't' ELSE 'f' END
                FROM pg_stat_ssl s JOIN pg_stat_activity a ON a.pid = s.pid
                WHERE a.datname = '{database}' AND a.application_name = 'schoolserver'
                """));
        }

        // A certificate that cannot be checked against the given root is refused, not used unchecked.
        string wrongRoot = Path.Combine(Path.GetTempPath(), $"other-root-{Guid.NewGuid():N}.crt");
        // A self-signed certificate with a fresh key, which therefore cannot have signed the
        // database server's certificate. Everything else in the connection string stays the same,
        // so only the failed check can explain the exception.
        using (var key = System.Security.Cryptography.RSA.Create(2048))
        {
            var request = new System.Security.Cryptography.X509Certificates.CertificateRequest("CN=someone else", key,
                System.Security.Cryptography.HashAlgorithmName.SHA256, System.Security.Cryptography.RSASignaturePadding.Pkcs1);
            using var other = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
            await File.WriteAllTextAsync(wrongRoot, other.ExportCertificatePem());
        }
        try
        {
            var builder = new NpgsqlConnectionStringBuilder(connection) { RootCertificate = wrongRoot };
            await Assert.ThrowsAnyAsync<NpgsqlException>(() => SchoolServerHost.StartWithPostgresAsync(builder.ConnectionString));
        }
        finally
        {
            File.Delete(wrongRoot);
        }
    }

    [BackendFact]
    public async Task The_password_shows_in_no_log_line_admin_output_or_error()
    {
        string connection = await server.CreateDatabaseAsync();
        // Log calls can arrive from several threads at once, hence a concurrent queue.
        var lines = new ConcurrentQueue<string>();
        // The minimum level is lowered to Trace so that the most detailed messages are searched
        // too.
        await using (var running = await SchoolServerHost.StartWithPostgresAsync(connection, null,
                         logging => logging.AddProvider(new CollectingProvider(lines)).SetMinimumLevel(LogLevel.Trace)))
        {
            using var http = new HttpClient { BaseAddress = new Uri(running.BaseAddress, "api/") };
            // The login is not meant to succeed; it only makes the server use the database and
            // write log lines.
            await http.PostAsync("game/login", new FormUrlEncodedContent([new("gameNo", "4"), new("loginId", "x"), new("loginPw", "y")]));
            Assert.Equal($"PostgreSQL 127.0.0.1:{server.Port}/{new NpgsqlConnectionStringBuilder(connection).Database} as {PostgresServer.AppRole}",
                running.StorageLocation);
        }
        // Checked after the server has stopped, so lines from the shutdown are included. Without
        // NotEmpty, a provider that was never attached would let the password check pass on an
        // empty queue.
        Assert.NotEmpty(lines);
        Assert.DoesNotContain(lines, line => line.Contains(server.AppPassword));

        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(0, AdminTool.Run(["init", "--postgres", connection], output, error));
        Assert.StartsWith("database ready: PostgreSQL 127.0.0.1:", output.ToString());

        // A wrong password, and a database that does not answer: one line each, without the password.
        string wrong = new NpgsqlConnectionStringBuilder(connection) { Password = server.AppPassword + "-typo" }.ConnectionString;
        // Nothing listens on this port, and the two-second connect timeout keeps the attempt
        // short.
        string nobody = new NpgsqlConnectionStringBuilder(connection) { Port = FreePort(), Timeout = 2 }.ConnectionString;
        foreach (string given in new[] { wrong, nobody })
        {
            output = new StringWriter();
            error = new StringWriter();
            Assert.Equal(1, AdminTool.Run(["add-school", "--postgres", given, "--name", "S"], output, error));
            Assert.StartsWith("schoolserver admin: ", error.ToString());
            Assert.DoesNotContain(server.AppPassword, error.ToString() + output);
        }
        Assert.Contains("password authentication failed", AdminError(wrong));
    }

    [BackendFact]
    public async Task Serve_takes_the_connection_string_from_the_environment_and_never_prints_the_password()
    {
        string connection = await server.CreateDatabaseAsync();
        int port = FreePort();
        var (process, output) = StartServe(["--urls", $"http://127.0.0.1:{port}"], ("SchoolServer__Postgres", connection));
        try
        {
            using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/api/"), Timeout = TimeSpan.FromSeconds(5) };
            var options = new SchoolServerOptions();
            string? reply = null;
            // Polls until the first reply, for at most 30 seconds, and stops early if the process
            // exits. A failed connection means that the server is not listening yet.
            for (var deadline = DateTime.UtcNow.AddSeconds(30); reply is null && DateTime.UtcNow < deadline && !process.HasExited;)
            {
                try
                {
                    using var response = await http.PostAsync("game/login", new FormUrlEncodedContent(
                        [new("gameNo", "4"), new("loginId", options.GuestLoginId), new("loginPw", options.GuestPassword)]));
                    reply = await response.Content.ReadAsStringAsync();
                }
                catch (HttpRequestException)
                {
                    await Task.Delay(200);
                }
            }
            Assert.NotNull(reply);
            Assert.Equal(1, JsonDocument.Parse(reply).RootElement.GetProperty("code").GetInt32());
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            // With asynchronous reading, this wait also lasts until both output streams have
            // ended, so the queue is complete when it is searched below.
            await process.WaitForExitAsync();
            process.Dispose();
        }
        string printed = string.Join('\n', output);
        Assert.Contains($"keeping the data in PostgreSQL 127.0.0.1:{server.Port}/", printed);
        Assert.DoesNotContain(server.AppPassword, printed);

        // The wrong password on the command line: exit code 2 and one line that names the database, not the password.
        string wrong = new NpgsqlConnectionStringBuilder(connection) { Password = server.AppPassword + "-typo" }.ConnectionString;
        // No environment variable is given here, so the connection string can come only from the
        // command line.
        var (refused, refusedOutput) = StartServe(["--postgres", wrong, "--urls", $"http://127.0.0.1:{FreePort()}"]);
        using (refused)
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await refused.WaitForExitAsync(timeout.Token);
            Assert.Equal(2, refused.ExitCode);
        }
        // Single allows exactly one line with this prefix among all that was printed; other lines
        // are allowed.
        string line = Assert.Single(refusedOutput, text => text.StartsWith("schoolserver: "));
        Assert.Contains("cannot open PostgreSQL 127.0.0.1:", line);
        Assert.DoesNotContain(server.AppPassword, string.Join('\n', refusedOutput));

        // A database on the command line and one in the settings: the command line wins; both on the command line is wrong usage.
        var (both, bothOutput) = StartServe(["--postgres", connection, "--db", "x.db"]);
        using (both)
        {
            await both.WaitForExitAsync();
            Assert.Equal(2, both.ExitCode);
        }
        Assert.Contains("schoolserver: give --db or --postgres, not both", bothOutput);
    }

    /// <summary>
    /// Returns only the error text, for a check on its wording; the exit code has already been
    /// asserted in the loop above.
    /// </summary>
    private static string AdminError(string connection)
    {
        var error = new StringWriter();
        AdminTool.Run(["add-school", "--postgres", connection, "--name", "S"], TextWriter.Null, error);
        return error.ToString();
    }

    /// <summary>
    /// Starts serve with the given arguments and extra variables and returns at once, while the
    /// queue goes on filling. Standard output and error share the queue, so a search covers both,
    /// but the order between the two streams is not guaranteed. The caller has to wait for the
    /// process and dispose it.
    /// </summary>
    private static (Process Process, ConcurrentQueue<string> Output) StartServe(string[] args, params (string Name, string Value)[] environment)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetTempPath(),
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SchoolServer.dll"));
        start.ArgumentList.Add("serve");
        foreach (string arg in args) start.ArgumentList.Add(arg);
        foreach (var (name, value) in environment) start.Environment[name] = value;
        var output = new ConcurrentQueue<string>();
        var process = Process.Start(start)!;
        // A null Data marks the end of the stream and is not a line.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) output.Enqueue(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) output.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return (process, output);
    }

    /// <summary>
    /// The system picks an unused port, which is released again on return. Callers use it both for
    /// a server to listen on and as an address where nothing answers.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// Hands the same queue to every logger, so lines of all categories end up together.
    /// </summary>
    private sealed class CollectingProvider(ConcurrentQueue<string> lines) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new Collector(lines);
        public void Dispose() { }
    }

    private sealed class Collector(ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        /// <summary>
        /// Accepts every level, so that no message is skipped before it reaches the queue.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;
        /// <summary>
        /// The formatter's text usually leaves out the exception, so the exception is appended in
        /// full; a password inside an exception message would otherwise go unnoticed.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue(formatter(state, exception) + (exception is null ? "" : " " + exception));
    }
}
