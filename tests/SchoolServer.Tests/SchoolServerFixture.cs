using System.Text.Json;
using SchoolServer.Admin;
using SchoolServer.Tests.Backends;

namespace SchoolServer.Tests;

/// <summary>
/// A real server on 127.0.0.1 over a fresh database (a SQLite file in a temporary folder unless a
/// backend is given), with a school, class 3-2 and two pupils, and helpers to post forms and to
/// look into the database.
/// </summary>
internal sealed class SchoolServerFixture : IAsyncDisposable
{
    public const string School = "한빛초등학교";
    public const string Pupil1 = "kim01", Pupil2 = "lee02", Password1 = "sun-flower", Password2 = "moon-river";

    private readonly TestDatabase _database;
    private readonly SchoolServerOptions _settings;
    private readonly TimeProvider _clock;

    private SchoolServerFixture(TestDatabase database, SchoolServerOptions settings, TimeProvider clock, RunningSchoolServer server)
    {
        _database = database;
        _settings = settings;
        _clock = clock;
        Server = server;
        Http = NewClient(server);
    }

    public RunningSchoolServer Server { get; private set; }
    public HttpClient Http { get; private set; }
    public TestDatabase Database => _database;
    public string DatabasePath => Server.DatabasePath;
    public static SchoolServerOptions DefaultOptions => new();

    /// <summary>Starts a server; <paramref name="withPupils"/> adds the school, class and two pupils through the admin tool.</summary>
    public static async Task<SchoolServerFixture> StartAsync(SchoolServerOptions? options = null, TimeProvider? clock = null,
        bool withPupils = true, StoreBackend? backend = null)
    {
        var database = await (backend ?? StoreBackend.Sqlite).CreateAsync();
        var settings = database.Configure(options);
        clock ??= TimeProvider.System;
        var server = await SchoolServerHost.StartWithClockAsync(settings, null, clock, CancellationToken.None);
        var fixture = new SchoolServerFixture(database, settings, clock, server);
        if (withPupils)
        {
            fixture.AdminOk("add-school", "--name", School);
            fixture.AdminOk("add-user", "--login", Pupil1, "--password", Password1, "--name", "김민준", "--school", School,
                "--grade", "3", "--class", "2", "--number", "1");
            fixture.AdminOk("add-user", "--login", Pupil2, "--password", Password2, "--name", "이서연", "--school", School,
                "--grade", "3", "--class", "2", "--number", "2");
        }
        return fixture;
    }

    /// <summary>Stops the server and starts a new one on the same database (with other settings, when given).</summary>
    public async Task RestartAsync(SchoolServerOptions? options = null)
    {
        Http.Dispose();
        await Server.DisposeAsync();
        Server = await SchoolServerHost.StartWithClockAsync(options is null ? _settings : _database.Configure(options), null, _clock,
            CancellationToken.None);
        Http = NewClient(Server);
    }

    /// <summary>Posts form fields (in order) and returns the HTTP status and the parsed JSON body.</summary>
    public async Task<(int Status, JsonElement Body)> PostRaw(string path, params (string Name, string Value)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
        using var response = await Http.PostAsync(path, content);
        string text = await response.Content.ReadAsStringAsync();
        return ((int)response.StatusCode, JsonDocument.Parse(text).RootElement.Clone());
    }

    /// <summary>Posts a form that must get HTTP 200 and returns the JSON reply.</summary>
    public async Task<JsonElement> Post(string path, params (string Name, string Value)[] fields)
    {
        var (status, body) = await PostRaw(path, fields);
        Assert.Equal(200, status);
        return body;
    }

    /// <summary>ID/password login then "game/userInfo"; returns the session id, the userNo and the userInfo reply.</summary>
    public async Task<(string Uuid, string UserNo, JsonElement Info)> SignIn(string loginId, string password)
    {
        var login = await Post("game/login", ("gameNo", "4"), ("loginId", loginId), ("loginPw", password));
        Assert.Equal(1, login.GetProperty("code").GetInt32());
        string uuid = login.GetProperty("data").GetProperty("uuid").GetString()!;
        var info = await Post("game/userInfo", ("gameNo", "4"), ("uuid", uuid));
        Assert.Equal(1, info.GetProperty("code").GetInt32());
        return (uuid, info.GetProperty("data").GetProperty("userNo").GetString()!, info);
    }

    /// <summary>Runs an admin command on this server's database; returns exit code, output and error output.</summary>
    public (int Code, string Output, string Error) Admin(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = AdminTool.Run([args[0], .. _database.AdminArguments, .. args[1..]], output, error);
        return (code, output.ToString(), error.ToString());
    }

    public string AdminOk(params string[] args)
    {
        var (code, output, error) = Admin(args);
        Assert.True(code == 0, $"admin {string.Join(' ', args)} failed ({code}): {error}{output}");
        return output;
    }

    /// <summary>Runs a query on a separate connection to the database.</summary>
    public object? Query(string sql, params (string Name, object Value)[] parameters) => _database.Query(sql, parameters);

    public long Count(string table) => _database.Count(table);

    private static HttpClient NewClient(RunningSchoolServer server) =>
        new() { BaseAddress = new Uri(server.BaseAddress, "api/"), Timeout = TimeSpan.FromSeconds(30) };

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        _database.Dispose();
    }
}
