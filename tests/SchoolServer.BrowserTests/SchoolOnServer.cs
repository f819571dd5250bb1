using System.Diagnostics;
using Microsoft.Data.Sqlite;
using SchoolServer.Admin;

namespace SchoolServer.BrowserTests;

/// <summary>
/// A school server on 127.0.0.1 over a SQLite file in a temporary folder, with the school 한빛초등학교, class 3-2
/// with the pupil kim01 and the teacher park of the whole school; the admin tool on its database; and the game's
/// executable, run headless against it.
/// </summary>
internal sealed class SchoolOnServer : IAsyncDisposable
{
    public const string School = "한빛초등학교";
    public const string Pupil = "kim01", PupilPassword = "sun-flower", PupilName = "김민준";
    public const string Teacher = "park", TeacherPassword = "teach-han-1";

    private static readonly TimeSpan s_gameTimeout = TimeSpan.FromSeconds(90);
    private readonly string _folder;

    private SchoolOnServer(string folder, RunningSchoolServer server)
    {
        _folder = folder;
        Server = server;
    }

    public RunningSchoolServer Server { get; }

    /// <summary>The server's address with a trailing slash, for the browser.</summary>
    public string BaseUrl => Server.BaseAddress.ToString();

    public static async Task<SchoolOnServer> StartAsync()
    {
        string folder = Directory.CreateTempSubdirectory("teacher-pages-").FullName;
        var server = await SchoolServerHost.StartAsync(Path.Combine(folder, "school.db"));
        var school = new SchoolOnServer(folder, server);
        school.Admin("add-school", "--name", School);
        school.Admin("add-user", "--login", Pupil, "--password", PupilPassword, "--name", PupilName, "--school", School,
            "--grade", "3", "--class", "2", "--number", "1");
        school.AddTeacher(Teacher, TeacherPassword, "박선생", School);
        return school;
    }

    /// <summary>Runs an admin command that must succeed; returns its output.</summary>
    public string Admin(params string[] args) => AdminWithPassword(null, args);

    /// <summary>Adds a teacher, the password coming from the environment as the admin tool takes it.</summary>
    public void AddTeacher(string login, string password, string name, string school, int? grade = null, int? classNumber = null)
    {
        string[] scope = grade is null ? [] : ["--grade", grade.Value.ToString(), "--class", classNumber!.Value.ToString()];
        AdminWithPassword(password, ["add-teacher", "--school", school, "--login", login, "--name", name, .. scope]);
    }

    private string AdminWithPassword(string? password, string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = AdminTool.Run([args[0], "--db", Server.DatabasePath, .. args[1..]], output, error,
            name => name == SchoolServer.Admin.TeacherPassword.Variable ? password : null);
        Assert.True(code == 0, $"admin {string.Join(' ', args)} failed ({code}): {error}{output}");
        return output.ToString();
    }

    /// <summary>
    /// Adds classmates to 3-2 through the admin tool's CSV import (numbers 2 and up), each with a star document of
    /// grade 3 written straight into the database, more stars in the early stages; returns the stars given in all.
    /// </summary>
    public int AddClassmates(int count, int seed)
    {
        string[] family = ["김", "이", "박", "최", "정", "강", "조", "윤", "장", "임", "한", "오", "서", "신", "권"];
        string[] given = ["서준", "하윤", "도윤", "서연", "시우", "지우", "하준", "수아", "예준", "지호", "유나", "민서", "주원", "채원", "건우"];
        string file = Path.Combine(_folder, "classmates.csv");
        var lines = new List<string> { "login,password,name,school,grade,class,number" };
        for (int i = 0; i < count; i++)
            lines.Add($"mate{i + 2:00},pw-mate-{i},{family[i % family.Length]}{given[(i * 7) % given.Length]},{School},3,2,{i + 2}");
        File.WriteAllLines(file, lines);
        Admin("import-users", file);
        var random = new Random(seed);
        int total = 0;
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Server.DatabasePath, Pooling = false }.ToString());
        connection.Open();
        for (int i = 0; i < count; i++)
        {
            var stages = new List<string>();
            for (int stage = 1; stage <= 6; stage++)
            {
                var levels = Enumerable.Range(1, 5).Select(level => level + stage > 3 + random.Next(6) ? 0 : random.Next(1, 4)).ToList();
                total += levels.Sum();
                stages.Add($"\"stage{stage}\":[{string.Join(',', levels)}]");
            }
            using var command = connection.CreateCommand();
            command.CommandText = """
                INSERT INTO star_documents (user_id, content, updated_at)
                SELECT id, $content, 0 FROM users WHERE login_id = $login
                """;
            command.Parameters.AddWithValue("$content", "{\"grade3\":{" + string.Join(',', stages) + "}}");
            command.Parameters.AddWithValue("$login", $"mate{i + 2:00}");
            command.ExecuteNonQuery();
        }
        return total;
    }

    /// <summary>Plays a stage headless as kim01 (or another login), steered by the autopilot; returns the exit code and output.</summary>
    public (int ExitCode, string Output) PlayStage(string stage, string autoplay, string login = Pupil, string password = PupilPassword)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (string arg in new[] { Path.Combine(AppContext.BaseDirectory, "Vellora.Desktop.dll"), "--headless", "--stage", stage, "--seed", "1",
                     "--autoplay", autoplay, "--server", Server.ServerUrl, "--login", login })
            start.ArgumentList.Add(arg);
        start.Environment["VELLORA_PASSWORD"] = password;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(_folder, "game-data");
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(s_gameTimeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end within {s_gameTimeout}");
        }
        process.WaitForExit();
        return (process.ExitCode, output.Result + errors.Result);
    }

    /// <summary>The first column of the first row of a query on the database.</summary>
    public object? Query(string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            { DataSource = Server.DatabasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        var value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
