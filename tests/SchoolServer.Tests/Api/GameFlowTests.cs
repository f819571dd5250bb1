/*
 * Plays the game's HTTP calls against a running test server and checks the replies, the stored
 * rows and what the admin tool reports from them. The tests are written once in an abstract class
 * and run by its two nested subclasses, on SQLite and on PostgreSQL. Each test starts its own
 * server through Start and signs in to get the uuid, which identifies the session in later calls,
 * and the userNo, which stage results and session reports also send.
 */
using System.Text.Json;
using SchoolServer.Tests.Backends;

namespace SchoolServer.Tests.Api;

/// <summary>The game's flows end to end: sign-in, session, stage results, stars, session reports.</summary>
public abstract class GameFlowTests(StoreBackend backend)
{
    /// <summary>On a SQLite file.</summary>
    public sealed class OnSqlite() : GameFlowTests(StoreBackend.Sqlite);

    /// <summary>On PostgreSQL.</summary>
    [OnPostgres, Collection(PostgresGameCollection.Name)]
    public sealed class OnPostgres(PostgresServer server) : GameFlowTests(StoreBackend.Postgres(server));

    /// <summary>
    /// Hands the subclass's backend to the fixture; withPupils: false leaves the database without
    /// the sample pupils.
    /// </summary>
    private Task<SchoolServerFixture> Start(SchoolServerOptions? options = null, TimeProvider? clock = null, bool withPupils = true) =>
        SchoolServerFixture.StartAsync(options, clock, withPupils, backend);

    /// <summary>
    /// Replies carry their outcome in the body: in these tests 1 means accepted and -1 refused.
    /// </summary>
    private static int Code(JsonElement reply) => reply.GetProperty("code").GetInt32();

    /// <summary>
    /// Follows one pupil through a whole visit. The steps build on each other: the second sign-in
    /// and the progress export at the end read what the earlier saves stored.
    /// </summary>
    [BackendFact]
    public async Task Pupil_plays_and_the_server_keeps_last_stage_results_reports_and_merged_stars()
    {
        await using var f = await Start();
        var (uuid, userNo, info) = await f.SignIn(SchoolServerFixture.Pupil1, SchoolServerFixture.Password1);

        Assert.Equal(32, userNo.Length);
        Assert.Equal(uuid, info.GetProperty("data").GetProperty("uuid").GetString());
        Assert.False(info.GetProperty("data").GetProperty("isGuest").GetBoolean());
        // Who it is and the class's grade, for the lobby's greeting and the stage choice.
        Assert.Equal("김민준", info.GetProperty("data").GetProperty("name").GetString());
        Assert.Equal(3, info.GetProperty("data").GetProperty("grade").GetInt32());
        // Zero stands for "nothing played yet"; after the save below, the next sign-in returns
        // grade 3 and stage 2 instead.
        Assert.Equal(0, info.GetProperty("lastGrade").GetInt32());
        Assert.Equal(0, info.GetProperty("lastStage").GetInt32());
        // With no closed period set for class, school or server, the field is left out and not
        // sent as null.
        Assert.False(info.TryGetProperty("startTime", out _));

        // A fresh pupil has an empty star document.
        var fetched = await f.Post("game/get/prog/detail", ("uuid", uuid), ("gameId", "4"));
        Assert.Equal("{}", fetched.GetProperty("data").GetProperty("progDetailContent").GetString());

        Assert.Equal(1, Code(await f.Post("game/prog/save", ("userNo", userNo), ("gameNo", "4"),
            ("grade", "3"), ("stageNum", "2"), ("level", "4"), ("uuid", uuid))));
        Assert.Equal(1, Code(await f.Post("game/over", ("userNo", userNo), ("gameNo", "4"), ("uuid", uuid))));
        Assert.Equal(1L, f.Count("stage_results"));
        Assert.Equal(1L, f.Count("session_reports"));

        // The newer upload arrives first; the older one, with a lower count in one cell, arrives late.
        Assert.Equal(1, Code(await f.Post("game/prog/detail/save", ("gameId", "4"),
            ("starData", """{"grade3":{"stage2":[0,0,0,2,0]}}"""), ("uuid", uuid))));
        Assert.Equal(1, Code(await f.Post("game/prog/detail/save", ("gameId", "4"),
            ("starData", """{"grade3":{"stage2":[1,0,0,1,0]},"grade4":{"stage1":[3]}}"""), ("uuid", uuid))));

        fetched = await f.Post("game/get/prog/detail", ("uuid", uuid), ("gameId", "4"));
        Assert.Equal(1, Code(fetched));
        // Merging keeps the higher count per level, so arrival order does not matter: [0,0,0,2,0]
        // and [1,0,0,1,0] give 1,0,0,2,0. Lists are then filled with zeros to six levels, and a
        // grade that only one upload names is kept.
        Assert.Equal("""{"grade3":{"stage2":[1,0,0,2,0,0]},"grade4":{"stage1":[3,0,0,0,0,0]}}""",
            fetched.GetProperty("data").GetProperty("progDetailContent").GetString());

        // Signing in again (a new session) brings back the last stage played.
        var (_, sameUserNo, again) = await f.SignIn(SchoolServerFixture.Pupil1, SchoolServerFixture.Password1);
        // The userNo belongs to the pupil and stays the same across sessions.
        Assert.Equal(userNo, sameUserNo);
        Assert.Equal(3, again.GetProperty("lastGrade").GetInt32());
        Assert.Equal(2, again.GetProperty("lastStage").GetInt32());

        string csv = f.AdminOk("progress", "--school", SchoolServerFixture.School, "--grade", "3", "--class", "2", "--csv");
        string row = csv.Split('\n')[1].Trim();
        Assert.StartsWith("1,김민준,kim01,", row);
        var cells = row.Split(',');
        // Three identity columns come first, then six levels per stage, so stage 2 starts at index
        // 9.
        Assert.Equal("1", cells[3 + 6]); // S2L1
        Assert.Equal("2", cells[3 + 6 + 3]); // S2L4
        // 1 + 2 = 3. The three stars of grade 4 are left out; with them the total would be 6.
        Assert.Equal("3", cells[^1]); // total of grade 3
    }

    /// <summary>
    /// Sets the levels from the weakest to the strongest, so each new value has to override the one
    /// before it, then clears the strongest to show the fallback.
    /// </summary>
    [BackendFact]
    public async Task Closed_period_comes_from_the_class_else_the_school_else_the_configured_default()
    {
        var options = new SchoolServerOptions { ClosedPeriodStart = "21:30", ClosedPeriodEnd = "07:00" };
        await using var f = await Start(options);

        // The period is delivered in the sign-in reply, so each check signs in anew to see the
        // latest setting.
        async Task<(string?, string?)> Period()
        {
            var (_, _, info) = await f.SignIn(SchoolServerFixture.Pupil1, SchoolServerFixture.Password1);
            return (info.GetProperty("startTime").GetString(), info.GetProperty("endTime").GetString());
        }

        Assert.Equal(("21:30", "07:00"), await Period());
        f.AdminOk("set-closed-period", "--school", SchoolServerFixture.School, "--start", "20:00", "--end", "08:00");
        Assert.Equal(("20:00", "08:00"), await Period());
        f.AdminOk("set-closed-period", "--school", SchoolServerFixture.School, "--grade", "3", "--class", "2",
            "--start", "22:00", "--end", "06:00");
        Assert.Equal(("22:00", "06:00"), await Period());
        // Clearing removes the class's own period, which brings back the school's 20:00 to 08:00
        // and not the configured default.
        f.AdminOk("set-closed-period", "--school", SchoolServerFixture.School, "--grade", "3", "--class", "2", "--clear");
        Assert.Equal(("20:00", "08:00"), await Period());
    }

    /// <summary>
    /// The guest can sign in although no pupils were set up, using the login and password from the
    /// server options.
    /// </summary>
    [BackendFact]
    public async Task Guest_login_works_on_a_fresh_database_and_keeps_no_records()
    {
        await using var f = await Start(withPupils: false);
        var options = SchoolServerFixture.DefaultOptions;
        var (uuid, userNo, info) = await f.SignIn(options.GuestLoginId, options.GuestPassword);
        Assert.True(info.GetProperty("data").GetProperty("isGuest").GetBoolean());
        Assert.False(info.GetProperty("data").TryGetProperty("name", out _));

        var save = await f.Post("game/prog/save", ("userNo", userNo), ("gameNo", "4"), ("grade", "3"),
            ("stageNum", "1"), ("level", "1"), ("uuid", uuid));
        // The guest's saves are answered with -1 and store nothing, as the zero counts below
        // confirm; reading stars still works and gives an empty document.
        Assert.Equal(-1, Code(save));
        Assert.Equal(-1, Code(await f.Post("game/prog/detail/save", ("gameId", "4"),
            ("starData", """{"grade3":{"stage1":[3,3,3,3,3]}}"""), ("uuid", uuid))));
        var fetched = await f.Post("game/get/prog/detail", ("uuid", uuid), ("gameId", "4"));
        Assert.Equal("{}", fetched.GetProperty("data").GetProperty("progDetailContent").GetString());
        // The play-time log records guests too.
        Assert.Equal(1, Code(await f.Post("game/over", ("userNo", userNo), ("gameNo", "4"), ("uuid", uuid))));

        Assert.Equal(0L, f.Count("stage_results"));
        Assert.Equal(0L, f.Count("star_documents"));
        Assert.Equal(1L, f.Count("session_reports"));
    }

    /// <summary>
    /// The uuid from before the restart is used again without a new sign-in, so the session itself
    /// must be in the database and not only in memory.
    /// </summary>
    [BackendFact]
    public async Task Data_and_sessions_survive_a_restart_on_the_same_database()
    {
        await using var f = await Start();
        var (uuid, _, _) = await f.SignIn(SchoolServerFixture.Pupil1, SchoolServerFixture.Password1);
        await f.Post("game/prog/detail/save", ("gameId", "4"), ("starData", """{"grade5":{"stage6":[0,0,0,0,3]}}"""), ("uuid", uuid));
        await f.RestartAsync();
        var body = await f.Post("game/get/prog/detail", ("uuid", uuid), ("gameId", "4"));
        // The saved five-level list comes back with a sixth zero, the same shape as without a
        // restart.
        Assert.Equal("""{"grade5":{"stage6":[0,0,0,0,3,0]}}""", body.GetProperty("data").GetProperty("progDetailContent").GetString());
    }
}
