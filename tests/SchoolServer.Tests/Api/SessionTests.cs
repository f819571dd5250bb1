/*
 * Checks how sessions are issued, kept apart and expired. The tests in the abstract base class are
 * inherited by OnSqlite and OnPostgres, which each hand their backend to the constructor; Start
 * passes it on to a new fixture for every test. A test then signs pupils in and posts forms with
 * the session ids it got, reading the reply's code: 1 for success, -1 for a refused session. The
 * test that reads the database file belongs to OnSqlite alone.
 */
using System.Text.Json;
using SchoolServer.Tests.Backends;

namespace SchoolServer.Tests.Api;

/// <summary>A session reaches only its own user's data, and only while it is live.</summary>
public abstract class SessionTests(StoreBackend backend)
{
    /// <summary>On a SQLite file, which must not hold a session id either.</summary>
    public sealed class OnSqlite() : SessionTests(StoreBackend.Sqlite)
    {
        [Fact]
        public async Task Session_ids_and_user_numbers_are_random_and_the_file_keeps_no_session_id()
        {
            await using var f = await SchoolServerFixture.StartAsync();
            // The same pupil signs in twice: the session id must change while the user number
            // stays the same.
            var (a, kimNo, _) = await f.SignIn(SchoolServerFixture.Pupil1, SchoolServerFixture.Password1);
            var (b, kimNoAgain, _) = await f.SignIn(SchoolServerFixture.Pupil1, SchoolServerFixture.Password1);
            var (_, leeNo, _) = await f.SignIn(SchoolServerFixture.Pupil2, SchoolServerFixture.Password2);

            Assert.Matches("^[0-9a-f]{32}$", a);
            Assert.NotEqual(a, b);
            Assert.Equal(kimNo, kimNoAgain);
            Assert.Matches("^[0-9a-f]{32}$", leeNo);
            Assert.NotEqual(kimNo, leeNo);

            // The server is still running, and SQLite may hold recent writes in the "-wal" file
            // before they reach the main one. Both are searched, or a leaked id could be missed.
            byte[] file = await File.ReadAllBytesAsync(f.DatabasePath);
            string wal = f.DatabasePath + "-wal";
            byte[] all = File.Exists(wal) ? [.. file, .. await ReadShared(wal)] : file;
            // Bytes outside ASCII become question marks, while ids and passwords written as text
            // stay readable and can be found.
            string text = System.Text.Encoding.ASCII.GetString(all);
            Assert.DoesNotContain(a, text);
            Assert.DoesNotContain(b, text);
            Assert.DoesNotContain(SchoolServerFixture.Password1, text);
        }

        /// <summary>
        /// FileShare.ReadWrite lets the log be opened while the server still has it open for
        /// writing.
        /// </summary>
        private static async Task<byte[]> ReadShared(string path)
        {
            await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var memory = new MemoryStream();
            await stream.CopyToAsync(memory);
            return memory.ToArray();
        }
    }

    /// <summary>On PostgreSQL.</summary>
    [OnPostgres, Collection(PostgresLoginCollection.Name)]
    public sealed class OnPostgres(PostgresServer server) : SessionTests(StoreBackend.Postgres(server));

    private Task<SchoolServerFixture> Start(SchoolServerOptions? options = null, TimeProvider? clock = null, bool withPupils = true) =>
        SchoolServerFixture.StartAsync(options, clock, withPupils, backend);

    private static int Code(JsonElement reply) => reply.GetProperty("code").GetInt32();

    [BackendFact]
    public async Task A_session_cannot_record_for_or_read_another_pupil()
    {
        await using var f = await Start();
        var (kimUuid, _, _) = await f.SignIn(SchoolServerFixture.Pupil1, SchoolServerFixture.Password1);
        var (leeUuid, leeNo, _) = await f.SignIn(SchoolServerFixture.Pupil2, SchoolServerFixture.Password2);
        // Lee's stars are stored first and differ from Kim's later ones, so a mix-up in either
        // direction would show in the final comparison.
        await f.Post("game/prog/detail/save", ("gameId", "4"), ("starData", """{"grade3":{"stage1":[2,2,0,0,0]}}"""), ("uuid", leeUuid));

        // Kim's session naming Lee's user number.
        var save = await f.Post("game/prog/save", ("userNo", leeNo), ("gameNo", "4"), ("grade", "3"),
            ("stageNum", "1"), ("level", "1"), ("uuid", kimUuid));
        Assert.Equal(-1, Code(save));
        Assert.Equal(-1, Code(await f.Post("game/over", ("userNo", leeNo), ("gameNo", "4"), ("uuid", kimUuid))));
        // Counts the rows of all users, so a result filed under either pupil would fail the test.
        Assert.Equal(0L, f.Count("stage_results"));
        Assert.Equal(0L, f.Count("session_reports"));

        // Star requests carry no user number: they act on the session's own user.
        await f.Post("game/prog/detail/save", ("gameId", "4"), ("starData", """{"grade3":{"stage1":[0,0,0,0,1]}}"""), ("uuid", kimUuid));
        var kims = await f.Post("game/get/prog/detail", ("uuid", kimUuid), ("gameId", "4"));
        var lees = await f.Post("game/get/prog/detail", ("uuid", leeUuid), ("gameId", "4"));
        // Five entries were sent and six come back: the server fills the list up with a 0.
        Assert.Equal("""{"grade3":{"stage1":[0,0,0,0,1,0]}}""", kims.GetProperty("data").GetProperty("progDetailContent").GetString());
        Assert.Equal("""{"grade3":{"stage1":[2,2,0,0,0,0]}}""", lees.GetProperty("data").GetProperty("progDetailContent").GetString());
    }

    /// <summary>
    /// Each array is a flat run of name and value pairs, so its length must be even. The uuid and
    /// userNo are left out because Send adds them.
    /// </summary>
    public static TheoryData<string, string[]> SessionRequests => new()
    {
        { "game/userInfo", ["gameNo", "4"] },
        { "game/prog/save", ["gameNo", "4", "grade", "3", "stageNum", "1", "level", "1"] },
        { "game/over", ["gameNo", "4"] },
        { "game/prog/detail/save", ["gameId", "4", "starData", "{}"] },
        { "game/get/prog/detail", ["gameId", "4"] },
    };

    [BackendTheory]
    [MemberData(nameof(SessionRequests))]
    public async Task Unknown_empty_and_expired_session_ids_are_refused_with_code_minus_1(string path, string[] fields)
    {
        // Time passes only through Advance, so two idle hours need no waiting.
        var clock = new ManualClock(new DateTimeOffset(2026, 3, 5, 9, 0, 0, TimeSpan.Zero));
        var options = new SchoolServerOptions { SessionIdleTimeout = TimeSpan.FromHours(2) };
        await using var f = await Start(options, clock);
        var (uuid, userNo, _) = await f.SignIn(SchoolServerFixture.Pupil1, SchoolServerFixture.Password1);

        // Sends userNo on every path, also where it is not needed; the successful replies below
        // show that the extra field does no harm.
        async Task<JsonElement> Send(string sessionId)
        {
            var form = new List<(string, string)> { ("uuid", sessionId), ("userNo", userNo) };
            for (int i = 0; i < fields.Length; i += 2) form.Add((fields[i], fields[i + 1]));
            return await f.Post(path, [.. form]);
        }

        // Has the form of a real id, 32 lowercase hex digits, but was never issued.
        var forged = Convert.ToHexString(new byte[16]).ToLowerInvariant();
        // The last entry is the live id in capitals, which must not match: ids are compared by
        // case.
        foreach (string sessionId in new[] { forged, "", uuid.ToUpperInvariant() })
        {
            var reply = await Send(sessionId);
            Assert.Equal(-1, Code(reply));
            Assert.False(string.IsNullOrEmpty(reply.GetProperty("error").GetString()));
        }

        // Requests keep the session alive; two idle hours end it.
        clock.Advance(TimeSpan.FromMinutes(110));
        Assert.Equal(1, Code(await Send(uuid)));
        // This makes 220 minutes since the sign-in, well over the 120 allowed, so the next success
        // proves that the request in between restarted the idle time.
        clock.Advance(TimeSpan.FromMinutes(110));
        Assert.Equal(1, Code(await Send(uuid)));
        // One second past the limit, counted from the last accepted request.
        clock.Advance(TimeSpan.FromHours(2) + TimeSpan.FromSeconds(1));
        Assert.Equal(-1, Code(await Send(uuid)));
    }
}
