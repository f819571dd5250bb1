using Microsoft.Data.Sqlite;
using SchoolServer;

namespace Vellora.Tests.server;

/// <summary>
/// The reference school server on 127.0.0.1 over a fresh database in a temporary folder, shared by the tests of a
/// class; pupils are added through its admin tool, each test with its own login ID.
/// </summary>
public sealed class ReferenceSchoolServer : IDisposable
{
    public const string School = "한빛초등학교";

    private readonly string _folder;
    private int _pupils;

    public ReferenceSchoolServer()
    {
        _folder = Path.Combine(Path.GetTempPath(), "vellora-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        Server = ServerTestEngine.Run(() => SchoolServerHost.StartAsync(Path.Combine(_folder, "school.db")));
        Admin("add-school", "--name", School);
    }

    public RunningSchoolServer Server { get; }

    public string Url => Server.ServerUrl;

    /// <summary>Adds a pupil of class 3-1 with a new login ID and returns it with the password.</summary>
    public (string LoginId, string Password) AddPupil()
    {
        string loginId = "pupil" + Interlocked.Increment(ref _pupils);
        const string password = "sun-flower";
        Admin("add-user", "--login", loginId, "--password", password, "--name", "김민준", "--school", School,
            "--grade", "3", "--class", "1", "--number", _pupils.ToString());
        return (loginId, password);
    }

    /// <summary>Runs an admin command on the server's database; it must succeed.</summary>
    public void Admin(params string[] args)
    {
        int code = ServerTestEngine.Run(() => global::SchoolServer.Program.Main(["admin", args[0], "--db", Server.DatabasePath, .. args[1..]]));
        Assert.True(code == 0, "admin " + string.Join(' ', args) + " failed with " + code);
    }

    /// <summary>A number from the database, on a separate read-only connection.</summary>
    public long Count(string sql, string loginId)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            { DataSource = Server.DatabasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$login", loginId);
        return Convert.ToInt64(command.ExecuteScalar());
    }

    public long StageResults(string loginId) =>
        Count("SELECT COUNT(*) FROM stage_results r JOIN users u ON u.id = r.user_id WHERE u.login_id = $login", loginId);

    public long SessionReports(string loginId) =>
        Count("SELECT COUNT(*) FROM session_reports r JOIN users u ON u.id = r.user_id WHERE u.login_id = $login", loginId);

    /// <summary>The stored star document of a pupil, or null.</summary>
    public string? StarDocument(string loginId)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            { DataSource = Server.DatabasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT s.content FROM star_documents s JOIN users u ON u.id = s.user_id WHERE u.login_id = $login";
        command.Parameters.AddWithValue("$login", loginId);
        return command.ExecuteScalar() as string;
    }

    public void Dispose()
    {
        ServerTestEngine.Run(() => Server.DisposeAsync().AsTask());
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
