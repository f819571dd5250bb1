/*
 * Runs the same tests against SQLite and PostgreSQL: the abstract class holds them, and each
 * nested class passes its backend to the constructor and inherits them. Every shared test gets a
 * fresh database with two open stores from TwoStores, writes through one or both, and checks the
 * result through the other store or by direct SQL. Close belongs in a finally block, so stores and
 * database go away even when an assertion fails. What one store writes must be visible to the
 * other at once, with nothing but the database between them.
 */
using SchoolServer.Storage;
using SchoolServer.Tests.Backends;
using Vellora.Protocol;

namespace SchoolServer.Tests.Storage;

/// <summary>
/// What every store must hold to, with two stores open on one database the way two servers
/// would be: merges that never lose a cell, login limits and sessions that both see, and a
/// schema that servers starting together set up once.
/// </summary>
public abstract class StoreContractTests(StoreBackend backend)
{
    /// <summary>On a SQLite file.</summary>
    public sealed class OnSqlite() : StoreContractTests(StoreBackend.Sqlite);

    /// <summary>On PostgreSQL, where the merge is the database's own function.</summary>
    [OnPostgres, Collection(PostgresStoreCollection.Name)]
    public sealed class OnPostgres(PostgresServer server) : StoreContractTests(StoreBackend.Postgres(server))
    {
        /// <summary>
        /// The base class's constructor parameter cannot be reached from a derived class, so this
        /// test keeps a backend of its own on the same server.
        /// </summary>
        private readonly StoreBackend _backend = StoreBackend.Postgres(server);

        [BackendFact]
        public async Task A_database_from_a_newer_server_is_refused()
        {
            using var database = await _backend.CreateAsync();
            // Opening and closing a store once creates the schema, so that the update below finds
            // a version row to change.
            await using (SchoolStores.Open(database.Configure(null), TimeProvider.System)) { }
            database.Execute("UPDATE schema_version SET version = 99");
            var refused = Assert.Throws<InvalidOperationException>(() => SchoolStores.Open(database.Configure(null), TimeProvider.System));
            Assert.Contains("schema version 99", refused.Message);
        }
    }

    private const string Pupil = "kim01";

    /// <summary>
    /// Returns two stores on one database with one school and one pupil in class 3-2. These are
    /// added through the first store only, after both are open, so the second can know them only
    /// from the database. The caller must pass everything to Close.
    /// </summary>
    private async Task<(TestDatabase Database, ISchoolStore A, ISchoolStore B)> TwoStores(SchoolServerOptions? options = null)
    {
        var database = await backend.CreateAsync();
        // Opening a store is a blocking call, so each runs in a Task.Run; without it the sequence
        // would open them one after the other and the start-up race would not be tested.
        var settings = database.Configure(options);
        // Opened together, as two servers starting at the same moment would: each migrates and checks the guest account.
        var opened = await Task.WhenAll(Enumerable.Range(0, 2).Select(_ => Task.Run(() =>
        {
            var store = SchoolStores.Open(settings, TimeProvider.System);
            store.EnsureGuestAccount();
            return store;
        })));
        opened[0].AddSchool("Hanbit");
        opened[0].AddPupil(new NewPupil(Pupil, "pw-kim-1", "Kim", "Hanbit", 3, 2, 1));
        return (database, opened[0], opened[1]);
    }

    /// <summary>
    /// Closes the stores before removing the database, because for SQLite that means deleting the
    /// folder whose file the stores hold open.
    /// </summary>
    private static async Task Close(TestDatabase database, params ISchoolStore[] stores)
    {
        foreach (var store in stores) await store.DisposeAsync();
        database.Dispose();
    }

    /// <summary>
    /// Creates a session directly, without checking the password or calling TryLoginAttemptAsync,
    /// so tests can sign in without using up login attempts. The pupil must exist already.
    /// </summary>
    private static async Task<string> SignIn(ISchoolStore store)
    {
        var account = await store.FindLoginAsync(Pupil);
        return await store.CreateSessionAsync(account!.Id, null);
    }

    [BackendFact]
    public async Task Concurrent_uploads_through_two_stores_keep_the_highest_count_of_every_cell()
    {
        var (database, a, b) = await TwoStores();
        try
        {
            string sessionA = await SignIn(a), sessionB = await SignIn(b);
            var random = new Random(19);
            // The list is built in full before any task starts. Random is not meant for use by
            // several threads, and the uploads are read a second time for the expected result,
            // where a lazy sequence would draw different documents. The fixed seed repeats the
            // same uploads on each run.
            var uploads = Enumerable.Range(0, 120).Select(_ => RandomDocument(random)).ToList();
            var outcomes = await Task.WhenAll(uploads.Select((upload, i) => Task.Run(() =>
                i % 2 == 0 ? a.MergeStarsAsync(sessionA, upload) : b.MergeStarsAsync(sessionB, upload))));
            Assert.All(outcomes, outcome => Assert.Equal(GameOutcome.Ok, outcome));

            var expected = new StarGrid();
            foreach (var upload in uploads) expected.MergeFrom(upload);
            var (outcome, stored) = await b.ReadStarsAsync(sessionA);
            Assert.Equal(GameOutcome.Ok, outcome);
            Assert.Equal(expected.ToJson(), stored);
            // Two sessions of one pupil must share one row, even when the first uploads through
            // both stores find none and try to create it together.
            Assert.Equal(1L, database.Count("star_documents"));
        }
        finally
        {
            await Close(database, a, b);
        }
    }

    /// <summary>
    /// Each case gives the stored text, the upload and the exact text expected. For instance, stage
    /// 2 stored as [0,3,0,3,0] and uploaded as [2,1,2,1,2] becomes [2,3,2,3,2,0], while stage 5,
    /// absent from the upload, keeps its 1 and is filled up to six. Grades without stages are left
    /// out of the result. One unreadable part, such as grade 9 or a seventh count, discards the
    /// whole stored document.
    /// </summary>
    [BackendTheory]
    [InlineData("{}", """{"grade1":{"stage1":[1,2,3,0,0]}}""", """{"grade1":{"stage1":[1,2,3,0,0,0]}}""")]
    [InlineData("""{"grade1":{"stage1":[3]}}""", """{"grade1":{"stage1":[]},"grade6":{"stage6":[0,0,0,0,1]}}""",
        """{"grade1":{"stage1":[3,0,0,0,0,0]},"grade6":{"stage6":[0,0,0,0,1,0]}}""")]
    [InlineData("""{"grade2":{"stage2":[0,3,0,3,0],"stage5":[1]}}""", """{"grade2":{"stage2":[2,1,2,1,2]}}""",
        """{"grade2":{"stage2":[2,3,2,3,2,0],"stage5":[1,0,0,0,0,0]}}""")]
    // The sixth level: a stored document of an earlier server (five levels) takes it, and an earlier game's upload of
    // five levels keeps it.
    [InlineData("""{"grade2":{"stage2":[0,3,0,3,0]}}""", """{"grade2":{"stage2":[0,0,0,0,0,3]}}""", """{"grade2":{"stage2":[0,3,0,3,0,3]}}""")]
    [InlineData("""{"grade2":{"stage2":[0,0,0,0,0,3]}}""", """{"grade2":{"stage2":[1,0,0,0,2]}}""", """{"grade2":{"stage2":[1,0,0,0,2,3]}}""")]
    // Another writer's spacing and short arrays still merge; what the reader refuses is replaced by the upload rather than failing every upload.
    [InlineData("""{ "grade2": { "stage5": [1, 2] }, "grade1": {} }""", """{"grade2":{"stage5":[0,0,3]}}""", """{"grade2":{"stage5":[1,2,3,0,0,0]}}""")]
    [InlineData("not json", """{"grade3":{"stage1":[1]}}""", """{"grade3":{"stage1":[1,0,0,0,0,0]}}""")]
    [InlineData("""{"grade3":{"stage1":["x"]}}""", """{"grade3":{"stage2":[2]}}""", """{"grade3":{"stage2":[2,0,0,0,0,0]}}""")]
    [InlineData("""{"grade9":{"stage1":[3]}}""", """{"grade3":{"stage2":[2]}}""", """{"grade3":{"stage2":[2,0,0,0,0,0]}}""")]
    [InlineData("""{"grade1":{"stage1":[3,3,3,3,3,3,3]}}""", "{}", "{}")]
    [InlineData("""[1,2]""", "{}", "{}")]
    public async Task A_stored_document_merges_with_an_upload_into_the_canonical_form(string stored, string upload, string expected)
    {
        var (database, a, b) = await TwoStores();
        try
        {
            string session = await SignIn(a);
            // An empty upload creates the pupil's row, without which the update would change
            // nothing. The update needs no WHERE because this is the only row, and it puts in text
            // that the store itself would not write.
            await a.MergeStarsAsync(session, Parse("{}"));
            database.Execute("UPDATE star_documents SET content = $content", ("$content", stored));
            // Merges through one store and reads through the other, so the result has to come from
            // the database.
            Assert.Equal(GameOutcome.Ok, await b.MergeStarsAsync(session, Parse(upload)));
            Assert.Equal(expected, (await a.ReadStarsAsync(session)).Content);
        }
        finally
        {
            await Close(database, a, b);
        }
    }

    [BackendFact]
    public async Task Login_attempts_on_one_id_are_limited_across_stores_even_when_they_arrive_together()
    {
        // The two limits differ so that they can be told apart: five attempts per login ID, three
        // recorded failures per address.
        var options = new SchoolServerOptions { LoginAttemptsPerLoginId = 5, LoginAttemptsPerAddress = 3, LoginWindow = TimeSpan.FromMinutes(10) };
        var (database, a, b) = await TwoStores(options);
        try
        {
            byte[] address = [1, 2, 3], other = [4, 5, 6];
            byte[] login = System.Security.Cryptography.SHA256.HashData("kim01"u8);
            // Of the 24 attempts, 8 come from one address and 16 from the other, alternating
            // between the stores and all for one login ID. Exactly five may pass; more would mean
            // that checking and counting are not a single step.
            var admitted = await Task.WhenAll(Enumerable.Range(0, 24).Select(i => Task.Run(() =>
                (i % 2 == 0 ? a : b).TryLoginAttemptAsync(i % 3 == 0 ? address : other, login))));
            Assert.Equal(5, admitted.Count(ok => ok));

            // Failures count per address wherever they were recorded; the guest (no login ID) is limited by them alone.
            Assert.True(await a.TryLoginAttemptAsync(address, null));
            for (int i = 0; i < 3; i++) await (i % 2 == 0 ? a : b).RecordLoginFailureAsync(address);
            Assert.False(await b.TryLoginAttemptAsync(address, null));
            Assert.True(await b.TryLoginAttemptAsync(other, null));
        }
        finally
        {
            await Close(database, a, b);
        }
    }

    [BackendFact]
    public async Task A_session_opened_on_one_store_is_served_and_revoked_on_the_other()
    {
        var (database, a, b) = await TwoStores();
        try
        {
            string session = await SignIn(a);
            var (outcome, user) = await b.OpenSessionAsync(session);
            Assert.Equal(GameOutcome.Ok, outcome);
            // Saves grade 3, stage 4 through the second store; the first must then report that
            // pair as the last stage.
            Assert.Equal(GameOutcome.Ok, await b.SaveStageResultAsync(session, user!.UserNo, 3, 4, 2));
            // A user number that does not match the session is refused, but the session stays
            // open, as the next call shows.
            Assert.Equal(GameOutcome.WrongUser, await a.ReportSessionAsync(session, "someone else"));
            var again = (await a.OpenSessionAsync(session)).User!;
            Assert.Equal((3, 4), (again.LastGrade, again.LastStage));

            // Disabling the pupil on one store ends the session that is already open, so the other
            // no longer finds it, even with the right user number.
            a.SetDisabled(Pupil, true);
            Assert.Equal(GameOutcome.NoSession, await b.ReportSessionAsync(session, user.UserNo));
            // Both stores checked the guest account at once; there is one.
            Assert.Equal(1L, Convert.ToInt64(database.Query("SELECT COUNT(*) FROM users WHERE is_guest = $yes", ("$yes", true))));
        }
        finally
        {
            await Close(database, a, b);
        }
    }

    /// <summary>
    /// Asserts that the text is readable, so a mistake in the test data fails here and is not
    /// mistaken for a merge error.
    /// </summary>
    private static StarGrid Parse(string text)
    {
        Assert.True(StarGrid.TryParse(text, out var document, out _));
        return document;
    }

    /// <summary>A few stages of random counts, some arrays shorter than six.</summary>
    private static StarGrid RandomDocument(Random random)
    {
        var grades = new List<string>();
        // Takes each grade with a chance of one in three and each of its stages with one in two,
        // so uploads overlap in some cells and leave others alone. An array has 0 to 6 counts of 0
        // to 3, as in "grade2":{"stage5":[1,0,3]}. Empty grades and empty arrays can occur and
        // must be readable too.
        foreach (int g in Enumerable.Range(1, 6).Where(_ => random.Next(3) == 0))
        {
            var stages = Enumerable.Range(1, 6).Where(_ => random.Next(2) == 0)
                .Select(s => $"\"stage{s}\":[{string.Join(',', Enumerable.Range(0, random.Next(7)).Select(_ => random.Next(4)))}]");
            grades.Add($"\"grade{g}\":{{{string.Join(',', stages)}}}");
        }
        return Parse("{" + string.Join(',', grades) + "}");
    }
}
