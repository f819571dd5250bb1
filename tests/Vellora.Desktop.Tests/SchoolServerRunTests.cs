/*
 * Plays the executable against a school server hosted in the test process, then compares its
 * output and exit code with the rows in the server's SQLite database. The constructor starts the
 * server on a new database and adds a school and then a pupil through the server's admin command,
 * so each case starts from the same state. Tests use the Run helper, which sets the data folder
 * and the password variable, or call DesktopProcess directly when they must act while the child
 * runs. Count reads the database over its own connection, even while the server is up.
 */
using Microsoft.Data.Sqlite;
using SchoolServer;

namespace Vellora.Desktop.Tests;

/// <summary>
/// Headless runs of the executable against the reference school server on loopback: what the server records, and the
/// one line and exit code of a run that cannot sign in. Each run keeps the built-in server's data folder in a
/// temporary folder of its own.
/// </summary>
public sealed class SchoolServerRunTests : IDisposable
{
    /// <summary>
    /// Used in both admin calls, so that the pupil is added to the school just made.
    /// </summary>
    private const string School = "한빛초등학교";
    private const string Password = "sun-flower";

    private readonly string _folder = Directory.CreateTempSubdirectory("desktop-school-").FullName;
    private readonly RunningSchoolServer _server;

    public SchoolServerRunTests()
    {
        // The constructor cannot await, so it blocks; Task.Run keeps the awaits off any context
        // the blocked thread holds.
        _server = Task.Run(() => SchoolServerHost.StartAsync(Path.Combine(_folder, "school.db"))).GetAwaiter().GetResult();
        Admin("add-school", "--name", School);
        Admin("add-user", "--login", "pupil1", "--password", Password, "--name", "김민준", "--school", School,
            "--grade", "3", "--class", "1", "--number", "1");
    }

    public void Dispose()
    {
        // The order matters: the server stops first, then idle pooled connections are closed, and
        // only then is the folder deleted. A connection still open on the database file can make
        // the deletion fail on some systems.
        Task.Run(() => _server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_pupil_signs_in_plays_and_the_server_records_the_result_and_the_session()
    {
        var outcome = Run(["--headless", "--stage", "2-3", "--seed", "1", "--server", _server.ServerUrl, "--login", "pupil1"],
            password: Password);

        Assert.True(outcome.ExitCode == 0, outcome.ToString());
        Assert.StartsWith("result {", LastLine(outcome));
        // The join ties the row to pupil1, so a result stored under another account would not
        // count.
        Assert.Equal(1, Count("SELECT COUNT(*) FROM stage_results r JOIN users u ON u.id = r.user_id WHERE u.login_id = 'pupil1'"));
        // The report at sign-in and the one at quit, which the process waits for.
        Assert.True(Count("SELECT COUNT(*) FROM session_reports r JOIN users u ON u.id = r.user_id WHERE u.login_id = 'pupil1'") >= 2, outcome.ToString());
        // The data folder itself may exist (settings); the built-in server's database must not.
        Assert.False(File.Exists(Path.Combine(_folder, "data", "Vellora", "school.db")), "a server was given: the built-in one must not start");
        Assert.DoesNotContain("The built-in school server runs at", outcome.Output);
    }

    // Ctrl+C in a terminal is SIGINT; a session manager or "kill" sends SIGTERM. Both quit as the Exit button does.
    [Theory]
    [InlineData("INT")]
    [InlineData("TERM")]
    public void Ctrl_c_and_sigterm_quit_cleanly_with_the_quit_time_report_and_exit_0(string signal)
    {
        // A guest's session: a pupil's sign-in is for a stage, which a headless run plays to its end at once.
        const string reports = "SELECT COUNT(*) FROM session_reports";
        // Written by the callback, which DesktopProcess calls on this same thread before it waits,
        // so the value is settled when the run returns.
        long atSignIn = 0;
        // Two billion frames still fit a 32-bit count and are meant to outlast the test, so that
        // the signal is what ends the run.
        var outcome = DesktopProcess.Run(["--headless", "--frames", "2000000000", "--server", _server.ServerUrl, "--guest"],
            new Dictionary<string, string?> { ["XDG_DATA_HOME"] = Path.Combine(_folder, "data") },
            process =>
            {
                // The sign-in's report shows the session is up; the lobby then runs until it is told to stop.
                var until = DateTime.UtcNow.AddSeconds(30);
                // Stops at the first report, at the child's early exit or after 30 seconds. The 60
                // seconds DesktopProcess allows start only once this callback returns.
                while ((atSignIn = Count(reports)) == 0 && !process.HasExited && DateTime.UtcNow < until)
                    Thread.Sleep(100);
                // A failure here throws out of the callback; DesktopProcess then kills the child
                // with its process tree and rethrows, so no run is left behind.
                Assert.True(atSignIn > 0 && !process.HasExited, "the run did not sign in");
                DesktopProcess.Signal(process, signal);
            });

        Assert.True(outcome.ExitCode == 0, outcome.ToString());
        Assert.Contains("received; quitting.", outcome.Output);
        Assert.Contains("Ran ", outcome.Output);
        // Exactly one more: with 1 report at sign-in there must be 2 now, so the one at quit was
        // neither lost nor sent twice.
        Assert.Equal(atSignIn + 1, Count(reports));
    }

    [Fact]
    public void A_guest_plays_and_nothing_is_recorded()
    {
        var outcome = Run(["--headless", "--stage", "1-1", "--seed", "1", "--server", _server.ServerUrl, "--guest"]);

        Assert.True(outcome.ExitCode == 0, outcome.ToString());
        Assert.StartsWith("result {", LastLine(outcome));
        // Counts the whole table without a join, so a guest's result stored under any account
        // would show.
        Assert.Equal(0, Count("SELECT COUNT(*) FROM stage_results"));
    }

    [Fact]
    public void A_wrong_password_is_one_line_and_a_non_zero_exit()
    {
        var outcome = Run(["--headless", "--stage", "1-1", "--server", _server.ServerUrl, "--login", "pupil1"], password: "wrong-one");

        Assert.True(outcome.ExitCode == 3, outcome.ToString());
        Assert.StartsWith("vellora: the school server refused the sign-in: ", LastLine(outcome));
        Assert.Equal(0, Count("SELECT COUNT(*) FROM stage_results"));
    }

    [Fact]
    public void An_identifier_the_server_does_not_know_is_a_refused_session()
    {
        // The identifier arrives inside a link given as the first argument, not through --uuid.
        var outcome = Run(["vellora://open?uuid=not-a-session", "--headless", "--stage", "1-1", "--server", _server.ServerUrl]);

        Assert.True(outcome.ExitCode == 3, outcome.ToString());
        Assert.StartsWith("vellora: the school server refused the session", LastLine(outcome));
    }

    [Fact]
    public void A_server_that_cannot_be_reached_is_one_line_and_exit_3_within_the_bounded_wait()
    {
        // The watch also covers the start of the process, so the 30 seconds checked below include
        // more than the connection attempt.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Port 9 on loopback normally has no listener, so the connection fails without leaving the
        // machine.
        var outcome = Run(["--headless", "--stage", "1-1", "--server", "http://127.0.0.1:9", "--guest"]);

        Assert.True(outcome.ExitCode == 3, outcome.ToString());
        Assert.StartsWith("vellora: the school server at http://127.0.0.1:9 cannot be reached (no connection: ", LastLine(outcome));
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), outcome.ToString());
    }

    [Theory]
    [InlineData(new[] { "--headless", "--server", "http://example.org" }, "--server: http://example.org is plain HTTP on the network")]
    [InlineData(new[] { "--headless", "--login", "pupil1", "--password", "sun-flower" }, "--password is not taken on the command line")]
    [InlineData(new[] { "--headless", "--stage", "1-1", "--login", "pupil1" }, "vellora: --login needs the password in the environment variable VELLORA_PASSWORD")]
    [InlineData(new[] { "--headless", "--login", "pupil1" }, "--login signs in for a stage; give it with --stage M-S")]
    [InlineData(new[] { "--headless", "--stage", "1-1", "--server", "https://school.example/api" }, "has more than a server name and port")]
    public void Unsafe_or_incomplete_options_are_refused_with_exit_2(string[] args, string message)
    {
        // No password is passed, so Run removes VELLORA_PASSWORD from the child; the row that
        // expects it to be missing depends on that.
        var outcome = Run(args);

        Assert.True(outcome.ExitCode == 2, outcome.ToString());
        Assert.Contains(message, outcome.Output);
    }

    [Fact]
    public void Without_an_address_the_built_in_server_starts_with_its_database_in_the_data_folder()
    {
        // The built-in server's database lies under "data" in the test folder, apart from the
        // school.db of the server this class started, so the file check below cannot be met by the
        // wrong one.
        var outcome = Run(["--headless", "--stage", "1-1", "--seed", "1", "--guest"]);

        Assert.True(outcome.ExitCode == 0, outcome.ToString());
        Assert.Contains("The built-in school server runs at http://127.0.0.1:", outcome.Output);
        Assert.True(File.Exists(Path.Combine(_folder, "data", "Vellora", "school.db")), outcome.ToString());
    }

    // The data folder is moved into the test's folder, so that the built-in server never touches the user's own.
    private DesktopProcess.Outcome Run(string[] args, string? password = null) =>
        DesktopProcess.Run(args, new Dictionary<string, string?>
        {
            ["XDG_DATA_HOME"] = Path.Combine(_folder, "data"),
            ["VELLORA_PASSWORD"] = password,
        });

    /// <summary>
    /// Blank entries are dropped, so the newline at the end of the output does not count as a line.
    /// Output without any text makes the index throw.
    /// </summary>
    private static string LastLine(DesktopProcess.Outcome outcome) =>
        outcome.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[^1];

    private void Admin(params string[] args)
    {
        // Puts the database path right after the subcommand: "add-school --name X" becomes "admin
        // add-school --db path --name X". The first argument must therefore be the subcommand.
        int code = Task.Run(() => global::SchoolServer.Program.Main(["admin", args[0], "--db", _server.DatabasePath, .. args[1..]])).GetAwaiter().GetResult();
        Assert.True(code == 0, "admin " + string.Join(' ', args) + " failed with " + code);
    }

    private long Count(string sql)
    {
        // Read-only mode keeps a query from creating or changing the database, and without pooling
        // the file is released as soon as the connection is disposed.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            { DataSource = _server.DatabasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar());
    }
}
