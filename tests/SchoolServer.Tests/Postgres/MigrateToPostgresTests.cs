/*
 * Builds two schools in SQLite files through real servers and the admin tool, copies both into one
 * PostgreSQL database, and then checks the copy from three sides: the store's own calls, a server
 * started on the target, and the admin tool. The steps form one long chain. The session ids, user
 * numbers and CSV report taken from the first server before the copy are the values that the
 * target's answers are compared with afterwards. The file-backed servers must be stopped before
 * the copy, and the new server starts only after the refused runs, so it also shows that those
 * left the data usable.
 */
using System.Text.Json;
using SchoolServer.Admin;
using SchoolServer.Storage;
using SchoolServer.Tests.Backends;

namespace SchoolServer.Tests.Postgres;

/// <summary>"admin migrate-to-postgres": a school's SQLite file into a PostgreSQL database that other schools may share.</summary>
[OnPostgres, Collection(PostgresAdminCollection.Name)]
public sealed class MigrateToPostgresTests(PostgresServer server)
{
    /// <summary>
    /// Runs the tool in this process and catches both streams in memory. Unlike the fixture's
    /// method of the same name it adds no database options, so each caller must pass --db or
    /// --postgres itself.
    /// </summary>
    private static (int Code, string Output, string Error) Admin(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = AdminTool.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [BackendFact]
    public async Task Two_schools_arrive_whole_with_their_sessions_and_a_second_copy_of_one_is_refused()
    {
        string target = await server.CreateDatabaseAsync();
        await using var first = await SchoolServerFixture.StartAsync();
        var (uuid, userNo, _) = await first.SignIn(SchoolServerFixture.Pupil1, SchoolServerFixture.Password1);
        await first.Post("game/prog/detail/save", ("gameId", "4"), ("starData", """{"grade3":{"stage2":[3,1,0,0,2]}}"""), ("uuid", uuid));
        // Grade 3, stage 2 becomes the pupil's last stage, and the quizzes travel as JSON text
        // inside a form field. Both are looked for after the copy: the stage in the userInfo
        // reply, the quizzes in the teacher's class results.
        await first.Post("game/prog/save", ("userNo", userNo), ("gameNo", "4"), ("grade", "3"), ("stageNum", "2"), ("level", "5"), ("uuid", uuid),
            ("quizzes", """{"asked":[3201,3202],"wrong":[3202],"score":777}"""));
        await first.Post("game/over", ("userNo", userNo), ("gameNo", "4"), ("uuid", uuid));
        var options = new SchoolServerOptions();
        var (guestUuid, guestNo, _) = await first.SignIn(options.GuestLoginId, options.GuestPassword);
        await first.Post("game/over", ("userNo", guestNo), ("gameNo", "4"), ("uuid", guestUuid));
        first.AdminOk("set-closed-period", "--school", SchoolServerFixture.School, "--start", "22:00", "--end", "06:00");
        // Taken while the data is still in SQLite, to be compared as text with the same report
        // from PostgreSQL at the end. Nothing in between may change what the report shows for
        // class 3-2; the later saves belong to the guest and to a pupil of the other school.
        string report = first.AdminOk("progress", "--school", SchoolServerFixture.School, "--grade", "3", "--class", "2", "--csv");

        // Starts without the usual school and pupils, because a second file holding the same
        // school would be refused by the target.
        await using var second = await SchoolServerFixture.StartAsync(withPupils: false);
        second.AdminOk("add-school", "--name", "별빛초등학교");
        second.AdminOk("add-user", "--login", "park03", "--password", "pw-park-3", "--name", "박지호", "--school", "별빛초등학교",
            "--grade", "4", "--class", "1", "--number", "1");
        // The servers on the files stop first, as the command's help asks.
        string firstFile = first.DatabasePath, secondFile = second.DatabasePath;
        // Only the servers are disposed here, not the fixtures, whose disposal also removes the
        // database files that the copies below still read. Each fixture disposes its server once
        // more when the test ends, so a second disposal has to be harmless.
        await first.Server.DisposeAsync();
        await second.Server.DisposeAsync();
        // The teacher and the audit entry are written straight through the store, with no server
        // running. The block closes the store again before the copy opens the same file.
        await using (var file = SchoolStores.Open(new SchoolServerOptions { DatabasePath = firstFile }, TimeProvider.System))
        {
            file.Teachers.AddTeacher(new NewTeacher("teacher1", "pw-teacher-1", "박선생", SchoolServerFixture.School, 3, 2));
            var teacher = file.Teachers.OpenTeacherSession(file.Teachers.CreateTeacherSession(file.Teachers.FindTeacher("teacher1")!.Id, null))!;
            file.Teachers.Audit(teacher, "set the closed period of class 3-2 to 22:00-06:00");
        }

        var (code, output, error) = Admin("migrate-to-postgres", "--db", firstFile, "--postgres", target);
        Assert.True(code == 0, error);
        Assert.Contains("counts checked", output);
        // The two users are the fixture's pupils; the guest, who also signed in, is not counted
        // here because that account is merged instead of copied. The two session reports are the
        // game/over posts, one by the pupil and one by the guest.
        Assert.Matches(@"users\s+2 row\(s\)", output);
        Assert.Matches(@"session_reports\s+2 row\(s\)", output);
        Assert.Matches(@"teachers\s+1 row\(s\)", output);
        Assert.Matches(@"teacher_audit\s+1 row\(s\)", output);
        await using (var copied = SchoolStores.Open(new SchoolServerOptions { Postgres = target }, TimeProvider.System))
        {
            // Finding the teacher by login and opening a new session on the target shows that the
            // account is usable there and still tied to school, grade and class, which the class
            // results below depend on.
            var teacher = copied.Teachers.OpenTeacherSession(copied.Teachers.CreateTeacherSession(copied.Teachers.FindTeacher("teacher1")!.Id, null))!;
            Assert.Equal((SchoolServerFixture.School, 3, 2), (teacher.School, teacher.Grade, teacher.ClassNumber));
            var result = Assert.Single(copied.Teachers.ClassResults(teacher, 3, 2, 0));
            Assert.Equal(("3201,3202", "3202", 777), (StageQuizzes.Join(result.Quizzes!.Asked), StageQuizzes.Join(result.Quizzes.Wrong), result.Quizzes.Score));
            Assert.Equal("set the closed period of class 3-2 to 22:00-06:00", Assert.Single(copied.Teachers.AuditLog(null, 5)).Action);
        }
        // A different school goes into a target that already holds one, so existing rows alone are
        // no reason to refuse a copy.
        Assert.Equal(0, Admin("migrate-to-postgres", "--db", secondFile, "--postgres", target).Code);

        // The same school again: refused whole, nothing added.
        (code, _, error) = Admin("migrate-to-postgres", "--db", firstFile, "--postgres", target);
        Assert.Equal(1, code);
        Assert.Contains($"already has the school '{SchoolServerFixture.School}'", error);
        // A path with no file behind it must end with exit code 1 instead of copying an empty
        // database.
        Assert.Equal(1, Admin("migrate-to-postgres", "--db", Path.Combine(Path.GetTempPath(), "no-such.db"), "--postgres", target).Code);

        await using var running = await SchoolServerHost.StartWithPostgresAsync(target);
        using var http = new HttpClient { BaseAddress = new Uri(running.BaseAddress, "api/") };
        // Returns the reply without checking the HTTP status, so the assertions rest on the JSON
        // alone. Paths are relative to "api/" and must not begin with a slash, which would drop
        // that part of the address.
        async Task<JsonElement> Post(string path, params (string, string)[] fields)
        {
            using var reply = await http.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))));
            return JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.Clone();
        }

        // The pupil's open session goes on where it was: same user, last stage, closed period, stars.
        var info = await Post("game/userInfo", ("gameNo", "4"), ("uuid", uuid));
        Assert.Equal(userNo, info.GetProperty("data").GetProperty("userNo").GetString());
        Assert.Equal((3, 2), (info.GetProperty("lastGrade").GetInt32(), info.GetProperty("lastStage").GetInt32()));
        Assert.Equal("22:00", info.GetProperty("startTime").GetString());
        // Five counts were uploaded, [3,1,0,0,2], and six come back, because the document is
        // written out with a sixth level of 0.
        Assert.Equal("""{"grade3":{"stage2":[3,1,0,0,2,0]}}""",
            (await Post("game/get/prog/detail", ("uuid", uuid), ("gameId", "4"))).GetProperty("data").GetProperty("progDetailContent").GetString());
        // The file's guest merged into the database's shared one, whose user number the session now reports.
        var guest = await Post("game/userInfo", ("gameNo", "4"), ("uuid", guestUuid));
        Assert.True(guest.GetProperty("data").GetProperty("isGuest").GetBoolean());
        string sharedGuestNo = guest.GetProperty("data").GetProperty("userNo").GetString()!;
        Assert.NotEqual(guestNo, sharedGuestNo);
        // The old guest session is accepted together with the new number, so the session row
        // itself must point at the shared account and not merely display its number.
        Assert.Equal(1, (await Post("game/over", ("userNo", sharedGuestNo), ("gameNo", "4"), ("uuid", guestUuid))).GetProperty("code").GetInt32());
        // Passwords still work; new rows number after the copied ones.
        var login = await Post("game/login", ("gameNo", "4"), ("loginId", "park03"), ("loginPw", "pw-park-3"));
        string parkUuid = login.GetProperty("data").GetProperty("uuid").GetString()!;
        var park = await Post("game/userInfo", ("gameNo", "4"), ("uuid", parkUuid));
        Assert.Equal(1, (await Post("game/prog/save", ("userNo", park.GetProperty("data").GetProperty("userNo").GetString()!), ("gameNo", "4"),
            ("grade", "4"), ("stageNum", "1"), ("level", "1"), ("uuid", parkUuid))).GetProperty("code").GetInt32());

        var (_, reportThere, _) = Admin("progress", "--postgres", target, "--school", SchoolServerFixture.School, "--grade", "3", "--class", "2", "--csv");
        Assert.Equal(report, reportThere);
        // Inserting a user after two copies fails if the database hands out an id that a copied
        // row already has, so exit code 0 covers the numbering of users as the save above does for
        // progress.
        Assert.Equal(0, Admin("add-user", "--postgres", target, "--login", "new01", "--password", "pw-new-1", "--name", "새친구",
            "--school", "별빛초등학교", "--grade", "4", "--class", "1", "--number", "2").Code);
    }
}
