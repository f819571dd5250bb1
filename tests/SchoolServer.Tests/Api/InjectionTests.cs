/*
 * Sends SQL fragments through the game API's form fields and the admin commands, then checks that
 * they act as plain text. The theory puts each payload into one request after another, expects a
 * refusal code and compares row counts with those taken beforehand. The admin test stores a
 * payload as school, name and password and reads it back by query, sign-in and report. Both get
 * their fixture from Start, which applies the database chosen by the nested subclass.
 */
using System.Text.Json;
using SchoolServer.Tests.Backends;

namespace SchoolServer.Tests.Api;

/// <summary>SQL in any text field is data: it matches nothing, changes nothing and is stored as typed.</summary>
public abstract class InjectionTests(StoreBackend backend)
{
    /// <summary>On a SQLite file.</summary>
    public sealed class OnSqlite() : InjectionTests(StoreBackend.Sqlite);

    /// <summary>On PostgreSQL.</summary>
    [OnPostgres, Collection(PostgresGameCollection.Name)]
    public sealed class OnPostgres(PostgresServer server) : InjectionTests(StoreBackend.Postgres(server));

    /// <summary>
    /// Passes the subclass's backend on, because quoting and statement rules differ between
    /// databases and the payloads have to be tried on both.
    /// </summary>
    private Task<SchoolServerFixture> Start(SchoolServerOptions? options = null, TimeProvider? clock = null, bool withPupils = true) =>
        SchoolServerFixture.StartAsync(options, clock, withPupils, backend);

    /// <summary>
    /// The payloads close a single-quoted or double-quoted string, append a second statement, or
    /// add a wildcard with a comment mark, so they cover different ways of joining text into SQL.
    /// </summary>
    public static TheoryData<string> Payloads => new()
    {
        "' OR '1'='1",
        "x'; DROP TABLE users; --",
        "\" OR \"\"=\"",
        "1; DELETE FROM sessions",
        "%' OR 1=1 --",
    };

    [BackendTheory]
    [MemberData(nameof(Payloads))]
    public async Task Sql_in_every_game_field_is_refused_as_plain_text(string sql)
    {
        await using var f = await Start();
        var (uuid, userNo, _) = await f.SignIn(SchoolServerFixture.Pupil1, SchoolServerFixture.Password1);
        // Counted after the sign-in, so the session it opened is part of the baseline.
        long users = f.Count("users"), sessions = f.Count("sessions");

        async Task<int> Code(string path, params (string, string)[] fields) =>
            (await f.Post(path, fields)).GetProperty("code").GetInt32();

        // Login ID and password are free text, so a payload is a well-formed but wrong credential
        // and gets -1.
        Assert.Equal(-1, await Code("game/login", ("gameNo", "4"), ("loginId", sql), ("loginPw", sql)));
        Assert.Equal(-1, await Code("game/login", ("gameNo", "4"), ("loginId", SchoolServerFixture.Pupil1), ("loginPw", sql)));
        // The credentials are right here, so -3 can come only from gameNo, which has to be a
        // number.
        Assert.Equal(-3, await Code("game/login", ("gameNo", sql), ("loginId", SchoolServerFixture.Pupil1), ("loginPw", SchoolServerFixture.Password1)));
        Assert.Equal(-1, await Code("game/userInfo", ("gameNo", "4"), ("uuid", sql)));
        // In the next two posts one identifier is the payload and the other is genuine, so neither
        // can be accepted on the strength of the other.
        Assert.Equal(-1, await Code("game/over", ("userNo", sql), ("gameNo", "4"), ("uuid", uuid)));
        Assert.Equal(-1, await Code("game/over", ("userNo", userNo), ("gameNo", "4"), ("uuid", sql)));
        Assert.Equal(-3, await Code("game/prog/save", ("userNo", userNo), ("gameNo", "4"), ("grade", sql), ("stageNum", "1"), ("level", "1"), ("uuid", uuid)));
        Assert.Equal(-1, await Code("game/prog/save", ("userNo", sql), ("gameNo", "4"), ("grade", "3"), ("stageNum", "1"), ("level", "1"), ("uuid", uuid)));
        // starData is parsed as JSON before anything is stored, so the payload fails as a format
        // error.
        Assert.Equal(-3, await Code("game/prog/detail/save", ("gameId", "4"), ("starData", sql), ("uuid", uuid)));
        Assert.Equal(-1, await Code("game/get/prog/detail", ("uuid", sql), ("gameId", "4")));

        // An equal user count shows that neither an appended DROP nor a DELETE ran. The session
        // count also shows that no refused login opened a session.
        Assert.Equal(users, f.Count("users"));
        Assert.Equal(sessions, f.Count("sessions"));
        // Counts cannot be negative, so a sum of zero means that all three tables are empty.
        Assert.Equal(0L, f.Count("stage_results") + f.Count("session_reports") + f.Count("star_documents"));
    }

    [BackendFact]
    public async Task Sql_in_admin_fields_is_stored_as_typed_and_signs_in_only_with_itself()
    {
        // The quote and bracket would end a string inside a VALUES list, the place where an INSERT
        // built by joining text would break.
        const string sql = "x'); DROP TABLE users; --";
        await using var f = await Start();
        f.AdminOk("add-school", "--name", sql);
        f.AdminOk("add-user", "--login", "o'brien", "--password", sql, "--name", sql, "--school", sql,
            "--grade", "4", "--class", "1", "--number", "7");

        // The expected values are passed as parameters, so the check itself does not depend on
        // quoting. It would also fail if the users table had been dropped.
        Assert.Equal(sql, f.Query("SELECT name FROM users WHERE login_id = $l", ("$l", "o'brien")));
        Assert.Equal(sql, f.Query("SELECT name FROM schools WHERE name = $n", ("$n", sql)));
        // Signing in with the payload as password shows that it was neither cut nor altered on its
        // way in.
        await f.SignIn("o'brien", sql);
        Assert.Equal(-1, (await f.Post("game/login", ("gameNo", "4"), ("loginId", "o'brien"), ("loginPw", "' OR '1'='1")))
            .GetProperty("code").GetInt32());

        // The payload also serves as the school filter, so the report must find the school by that
        // exact text.
        string table = f.AdminOk("progress", "--school", sql, "--grade", "4", "--class", "1");
        Assert.Contains(sql, table);
    }
}
