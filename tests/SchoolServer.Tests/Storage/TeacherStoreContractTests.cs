/*
 * Tests the teacher side of the school store, once per database: the abstract class holds the
 * tests, and the two nested classes run them with their own backend. A test starts with Schools(),
 * which creates a database with two schools, three pupils and three teachers. Play is recorded
 * through the pupil side of the store, and the test then checks what a signed-in teacher can read
 * or change. Time stands still unless a test advances the manual clock that the store was opened
 * with. The test owns the store and the database and disposes them in a finally block, the store
 * first.
 */
using SchoolServer.Storage;
using SchoolServer.Tests.Backends;
using Vellora.Protocol;

namespace SchoolServer.Tests.Storage;

/// <summary>
/// What the teachers' store must hold to on either database: a teacher reaches only their own school (and class),
/// whatever ids they ask for; sessions end when idle, on sign-out, and when the account is disabled or its password
/// reset; results keep the quizzes the game sent; the audit lists what was changed.
/// </summary>
public abstract class TeacherStoreContractTests(StoreBackend backend)
{
    /// <summary>On a SQLite file.</summary>
    public sealed class OnSqlite() : TeacherStoreContractTests(StoreBackend.Sqlite);

    /// <summary>On PostgreSQL.</summary>
    [OnPostgres, Collection(PostgresStoreCollection.Name)]
    public sealed class OnPostgres(PostgresServer server) : TeacherStoreContractTests(StoreBackend.Postgres(server));

    /// <summary>
    /// The store reads its time here, so timestamps and idle times are exact. xUnit builds a new
    /// instance for each test case, so advancing the clock in one case does not shift another.
    /// </summary>
    private readonly ManualClock _clock = new(new DateTimeOffset(2027, 1, 4, 8, 0, 0, TimeSpan.Zero));

    /// <summary>
    /// Schools A (classes 3-1 with a1, 3-2 with a2) and B (class 3-2 with b1); teachers "whole" of A, "class31" of A's
    /// 3-1 and "other" of B.
    /// </summary>
    private async Task<(TestDatabase Database, ISchoolStore Store)> Schools()
    {
        var database = await backend.CreateAsync();
        var store = SchoolStores.Open(database.Configure(null), _clock);
        store.EnsureGuestAccount();
        // Schools come before the people in them: adding a teacher to a school that does not exist
        // is refused.
        store.AddSchool("A");
        store.AddSchool("B");
        // Pupil passwords follow the pattern "pw-" + login + "-1"; the reach test rebuilds the old
        // password from it, so keep the two in step.
        store.AddPupil(new NewPupil("a1", "pw-a1-1", "Ahn", "A", 3, 1, 1));
        store.AddPupil(new NewPupil("a2", "pw-a2-1", "Baek", "A", 3, 2, 1));
        // b1 sits in the same grade and class number as a2 but in the other school, so a query
        // that filtered by class and forgot the school would show up.
        store.AddPupil(new NewPupil("b1", "pw-b1-1", "Cho", "B", 3, 2, 1));
        // A null grade and class make a teacher of the whole school; 3 and 1 bind "class31" to
        // that one class.
        store.Teachers.AddTeacher(new NewTeacher("whole", "pw-whole", "Whole", "A", null, null));
        store.Teachers.AddTeacher(new NewTeacher("class31", "pw-class31", "Class", "A", 3, 1));
        store.Teachers.AddTeacher(new NewTeacher("other", "pw-other", "Other", "B", null, null));
        return (database, store);
    }

    /// <summary>
    /// Skips the password check: it looks up the id, creates a session and opens it, so the Teacher
    /// handed to the queries comes from a live session. An unknown login fails here with a null
    /// reference.
    /// </summary>
    private static Teacher SignIn(ISchoolStore store, string login) =>
        store.Teachers.OpenTeacherSession(store.Teachers.CreateTeacherSession(store.Teachers.FindTeacher(login)!.Id, null))!;

    /// <summary>
    /// Reads the id straight from the users table, so a test can hold the id of a pupil whom the
    /// teacher must not reach. Convert.ToInt64 takes whichever integer type the database returns.
    /// </summary>
    private static long PupilId(TestDatabase database, string login) => Convert.ToInt64(database.Query("SELECT id FROM users WHERE login_id = $l", ("$l", login)));

    /// <summary>
    /// A row gives the teacher, the class asked for, the pupil whose id is used and whether access
    /// is due. The third row asks for a class the teacher does have, 3-2 of A, but with the id of
    /// b1 from B; the fifth stays within the school but leaves the teacher's class.
    /// </summary>
    [BackendTheory]
    [InlineData("whole", 3, 1, "a1", true)]
    [InlineData("whole", 3, 2, "a2", true)]
    [InlineData("whole", 3, 2, "b1", false)]
    [InlineData("class31", 3, 1, "a1", true)]
    [InlineData("class31", 3, 2, "a2", false)]
    [InlineData("other", 3, 2, "b1", true)]
    [InlineData("other", 3, 2, "a2", false)]
    [InlineData("other", 3, 1, "a1", false)]
    public async Task A_teacher_reaches_the_pupils_of_their_own_school_and_class_only(string teacherLogin, int grade, int classNumber, string pupil, bool reaches)
    {
        var (database, store) = await Schools();
        try
        {
            var teacher = SignIn(store, teacherLogin);
            long pupilId = PupilId(database, pupil);
            // The pupil plays first, leaving one result and one report. Without them the reads
            // below would come back empty for any teacher, and a refusal would prove nothing.
            string session = await store.CreateSessionAsync((await store.FindLoginAsync(pupil))!.Id, null);
            string userNo = (await store.OpenSessionAsync(session)).User!.UserNo;
            await store.SaveStageResultAsync(session, userNo, 3, 1, 1, new StageQuizzes([3101, 3102], [3102], 900));
            await store.ReportSessionAsync(session, userNo);

            var pupils = store.Teachers.ClassPupils(teacher, grade, classNumber);
            // A null list and a list without the pupil both count as not reached.
            Assert.Equal(reaches, pupils?.Any(p => p.Id == pupilId) ?? false);
            Assert.Equal(reaches, store.Teachers.ClassResults(teacher, grade, classNumber, 0).Any(r => r.UserId == pupilId));
            // The 0 is the earliest time wanted, so nothing is left out by age. Given a pupil id,
            // the call must return the one saved result, or none when the teacher has no access.
            Assert.Equal(reaches, store.Teachers.ClassResults(teacher, grade, classNumber, 0, pupilId).Count == 1);
            Assert.Equal(reaches, store.Teachers.SessionReports(teacher, grade, classNumber, pupilId, 0).Count == 1);
            // The changes come after the reads, and their return value tells whether they were
            // carried out.
            Assert.Equal(reaches, store.Teachers.SetPupilDisabled(teacher, grade, classNumber, pupilId, true));
            Assert.Equal(reaches, store.Teachers.ResetPupilPassword(teacher, grade, classNumber, pupilId, "pw-new-1"));
            // A refused change changed nothing: the pupil still signs in with the old password.
            var account = (await store.FindLoginAsync(pupil))!;
            // The account was disabled before its password was reset, so this also shows that a
            // reset does not enable it again.
            Assert.Equal(reaches, account.IsDisabled);
            // The old password must verify exactly when the reset was refused: for a1 that is
            // "pw-a1-1".
            Assert.Equal(!reaches, SchoolServer.Security.Secrets.VerifyPassword(account.PasswordHash, "pw-" + pupil + "-1", out _));
            // Checks one direction: where the closed periods are refused with null, the pupil list
            // must have been null too.
            if (store.Teachers.ClosedPeriods(teacher, grade, classNumber) is null) Assert.Null(pupils);
        }
        finally
        {
            // Runs after a failed assertion as well. The store goes first because it still works
            // on the database.
            await store.DisposeAsync();
            database.Dispose();
        }
    }

    [BackendFact]
    public async Task The_class_list_shows_each_teacher_their_own_classes_with_pupils_stars_and_reports()
    {
        var (database, store) = await Schools();
        try
        {
            var a2 = (await store.FindLoginAsync("a2"))!;
            string session = await store.CreateSessionAsync(a2.Id, null);
            // Grade 3 holds 3 + 2 = 5 stars and grade 4 holds 15. The class list below expects 5
            // for class 3-2, so stars of another grade must not be counted.
            Assert.True(StarGrid.TryParse("""{"grade3":{"stage1":[3,2,0,0,0]},"grade4":{"stage1":[3,3,3,3,3]}}""", out var stars, out _));
            Assert.Equal(GameOutcome.Ok, await store.MergeStarsAsync(session, stars));
            string userNo = (await store.OpenSessionAsync(session)).User!.UserNo;
            // Two reports within one minute (two windows open) are one minute played; the next minute is another.
            await store.ReportSessionAsync(session, userNo);
            // The reports fall at 08:00:00, 08:00:20 and 08:01:20: three reports in two different
            // minutes, hence the 2 minutes played below.
            _clock.Advance(TimeSpan.FromSeconds(20));
            await store.ReportSessionAsync(session, userNo);
            _clock.Advance(TimeSpan.FromSeconds(60));
            await store.ReportSessionAsync(session, userNo);

            // Class 3-1 has not played and must still be listed, with zeros.
            Assert.Equal([(3, 1, 1, 0, 0), (3, 2, 1, 5, 2)],
                store.Teachers.Classes(SignIn(store, "whole"), 0).Select(c => (c.Grade, c.ClassNumber, c.Pupils, c.Stars, c.PlayMinutes)));
            Assert.Equal([(3, 1)], store.Teachers.Classes(SignIn(store, "class31"), 0).Select(c => (c.Grade, c.ClassNumber)));
            // Class 3-2 of B shows 0 stars although 3-2 of A has 5: equal class numbers in two
            // schools are not added together.
            Assert.Equal([(3, 2, 0)], store.Teachers.Classes(SignIn(store, "other"), 0).Select(c => (c.Grade, c.ClassNumber, c.Stars)));
            var pupil = Assert.Single(store.Teachers.ClassPupils(SignIn(store, "whole"), 3, 2)!);
            // The indices start at zero: [2, 0, 0] is grade 3, stage 1, first level, the leading 3
            // in the JSON above.
            Assert.Equal(3, pupil.Stars[2, 0, 0]);
            Assert.Equal(_clock.GetUtcNow().ToUnixTimeMilliseconds(), pupil.LastPlayedAt);
            // Starting one millisecond after the last report leaves out all the play, so no class
            // may show minutes.
            Assert.DoesNotContain(store.Teachers.Classes(SignIn(store, "whole"), _clock.GetUtcNow().ToUnixTimeMilliseconds() + 1), c => c.PlayMinutes > 0);
        }
        finally
        {
            await store.DisposeAsync();
            database.Dispose();
        }
    }

    [BackendFact]
    public async Task Teacher_sessions_end_when_idle_on_sign_out_and_when_the_account_is_disabled_or_its_password_reset()
    {
        var (database, store) = await Schools();
        try
        {
            var teachers = store.Teachers;
            // Written in capitals on purpose: the login is found whatever its case.
            long id = teachers.FindTeacher("WHOLE")!.Id;
            string session = teachers.CreateTeacherSession(id, null);
            _clock.Advance(TimeSpan.FromMinutes(29));
            Assert.NotNull(teachers.OpenTeacherSession(session));
            // Each page seen counts: another 29 minutes later it is still live, 31 idle minutes end it.
            _clock.Advance(TimeSpan.FromMinutes(29));
            // 58 minutes after sign-in the session lives only because opening it at minute 29
            // restarted the idle time.
            Assert.Equal("A", teachers.OpenTeacherSession(session)!.School);
            _clock.Advance(TimeSpan.FromMinutes(31));
            Assert.Null(teachers.OpenTeacherSession(session));

            // From here on the clock stands still, so a session that fails to open was ended by
            // the call before it and not by idling.
            session = teachers.CreateTeacherSession(id, null);
            teachers.EndTeacherSession(session);
            Assert.Null(teachers.OpenTeacherSession(session));

            session = teachers.CreateTeacherSession(id, null);
            teachers.SetTeacherDisabled("whole", true);
            Assert.Null(teachers.OpenTeacherSession(session));
            Assert.True(teachers.FindTeacher("whole")!.IsDisabled);
            // Enabled again so that the next session can only be ended by the password reset.
            teachers.SetTeacherDisabled("whole", false);

            session = teachers.CreateTeacherSession(id, null);
            teachers.ResetTeacherPassword("whole", "pw-whole-2");
            Assert.Null(teachers.OpenTeacherSession(session));
            Assert.True(SchoolServer.Security.Secrets.VerifyPassword(teachers.FindTeacher("whole")!.PasswordHash, "pw-whole-2", out _));
            // Pupils are not teachers, nor the other way round.
            Assert.Null(teachers.FindTeacher("a1"));
            Assert.Null(await store.FindLoginAsync("whole"));
        }
        finally
        {
            await store.DisposeAsync();
            database.Dispose();
        }
    }

    /// <summary>
    /// "Whole" differs from the existing login in case alone and still counts as taken, and the
    /// message repeats it as typed. A grade without a class is refused, as is a grade outside 1 to
    /// 6.
    /// </summary>
    [BackendTheory]
    [InlineData("whole", "A", null, null, "a teacher with login ID 'whole' already exists")]
    [InlineData("Whole", "A", null, null, "a teacher with login ID 'Whole' already exists")]
    [InlineData("new", "Nowhere", null, null, "school 'Nowhere' does not exist")]
    [InlineData("new", "A", 3, null, "give --grade and --class together")]
    [InlineData("new", "A", 7, 1, "the grade must be 1 to 6")]
    [InlineData("new teacher", "A", null, null, "the login ID must not contain blanks")]
    public async Task Adding_a_teacher_is_refused_with_the_reason(string login, string school, int? grade, int? classNumber, string reason)
    {
        var (database, store) = await Schools();
        try
        {
            var refused = Assert.Throws<AdminException>(() => store.Teachers.AddTeacher(new NewTeacher(login, "pw-new-1", "New", school, grade, classNumber)));
            // Compares the beginning only, so the message may go on after the reason.
            Assert.StartsWith(reason, refused.Message);
        }
        finally
        {
            await store.DisposeAsync();
            database.Dispose();
        }
    }

    [BackendFact]
    public async Task Results_keep_the_quizzes_sent_with_them_and_the_audit_lists_changes_newest_first()
    {
        var (database, store) = await Schools();
        try
        {
            var a2 = (await store.FindLoginAsync("a2"))!;
            string session = await store.CreateSessionAsync(a2.Id, null);
            string userNo = (await store.OpenSessionAsync(session)).User!.UserNo;
            // Quiz 3101 is asked twice and missed twice. Both lists must come back in order and
            // with their repeats, so they cannot be stored as sets.
            Assert.Equal(GameOutcome.Ok, await store.SaveStageResultAsync(session, userNo, 3, 2, 4, new StageQuizzes([3101, 3102, 3101], [3101, 3101], 4200)));
            // The minute between the two results gives them different times, which the lower bound
            // further down relies on.
            _clock.Advance(TimeSpan.FromMinutes(1));
            // Sent without quizzes, this result must read back with Quizzes null.
            Assert.Equal(GameOutcome.Ok, await store.SaveStageResultAsync(session, userNo, 3, 2, 5));

            var teacher = SignIn(store, "whole");
            var results = store.Teachers.ClassResults(teacher, 3, 2, 0);
            Assert.Equal(2, results.Count);
            // Results come oldest first: level 4 was saved before level 5.
            Assert.Equal((3, 2, 4), (results[0].Grade, results[0].Stage, results[0].Level));
            Assert.Equal([3101, 3102, 3101], results[0].Quizzes!.Asked);
            Assert.Equal([3101, 3101], results[0].Quizzes!.Wrong);
            Assert.Equal(4200, results[0].Quizzes!.Score);
            Assert.Null(results[1].Quizzes);
            // The lower bound is inclusive: asking from the second result's own time returns that
            // result and drops the one a minute older.
            Assert.Single(store.Teachers.ClassResults(teacher, 3, 2, results[1].RecordedAt));

            store.Teachers.Audit(teacher, "first change");
            _clock.Advance(TimeSpan.FromMinutes(1));
            store.Teachers.Audit(teacher, "second change");
            // Written at the same clock time as "second change", yet expected ahead of it: entries
            // with equal times must still come out latest written first.
            store.Teachers.Audit(SignIn(store, "other"), "a change in B");
            // The school is matched whatever its case, and the entry from B stays out.
            Assert.Equal(["second change", "first change"], store.Teachers.AuditLog("a", 10).Select(e => e.Action));
            // A null school covers both schools. The limit of 2 cuts from the old end, so of the
            // three entries "first change" is dropped.
            Assert.Equal(["a change in B", "second change"], store.Teachers.AuditLog(null, 2).Select(e => e.Action));
            Assert.Equal(("whole", "Whole", "A"), store.Teachers.AuditLog("A", 1).Select(e => (e.TeacherLogin, e.TeacherName, e.School)).Single());
        }
        finally
        {
            await store.DisposeAsync();
            database.Dispose();
        }
    }
}
