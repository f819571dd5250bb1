/*
 * Posts stage results with good, bad and missing "quizzes" fields and then reads the stored row
 * back. The tests live in the abstract base class and run once per backend through OnSqlite and
 * OnPostgres. Each one checks that the reply is still code 1, and that the quiz columns hold
 * either the parsed values or NULL.
 */
using SchoolServer.Tests.Backends;

namespace SchoolServer.Tests.Api;

/// <summary>
/// The extra "quizzes" field of "game/prog/save": stored with the result when it reads well, and otherwise ignored,
/// never costing the result itself (an older game sends no such field).
/// </summary>
public abstract class StageQuizzesFieldTests(StoreBackend backend)
{
    /// <summary>On a SQLite file.</summary>
    public sealed class OnSqlite() : StageQuizzesFieldTests(StoreBackend.Sqlite);

    /// <summary>On PostgreSQL.</summary>
    [OnPostgres, Collection(PostgresGameCollection.Name)]
    public sealed class OnPostgres(PostgresServer server) : StageQuizzesFieldTests(StoreBackend.Postgres(server));

    /// <summary>
    /// The first three rows are stored: order and repeats are kept, an unknown property is skipped,
    /// and an empty list becomes an empty string, which differs from the null of an ignored field.
    /// The other rows store nothing. One bad part drops the whole field: a score of -3 also loses
    /// the valid asked list, and so does a wrong list naming 3102, which was not asked.
    /// </summary>
    [BackendTheory]
    [InlineData("""{"asked":[3101,3102,3101],"wrong":[3101],"score":5120}""", "3101,3102,3101", "3101", 5120L)]
    [InlineData("""{"asked":[3101],"wrong":[],"future":"kept out"}""", "3101", "", null)]
    [InlineData("""{"asked":[],"wrong":[]}""", "", "", null)]
    [InlineData(null, null, null, null)]
    [InlineData("not json", null, null, null)]
    [InlineData("""{"asked":[3101],"wrong":[3101,3102]}""", null, null, null)]
    [InlineData("""{"asked":[-1]}""", null, null, null)]
    [InlineData("""{"asked":[1.5]}""", null, null, null)]
    [InlineData("""{"asked":"3101"}""", null, null, null)]
    [InlineData("""{"asked":[3101],"score":-3}""", null, null, null)]
    [InlineData("[3101]", null, null, null)]
    public async Task The_quizzes_field_is_stored_when_it_reads_well_and_the_result_is_kept_either_way(string? field, string? asked, string? wrong, long? score)
    {
        await using var f = await SchoolServerFixture.StartAsync(backend: backend);
        var (uuid, userNo, _) = await f.SignIn(SchoolServerFixture.Pupil1, SchoolServerFixture.Password1);
        var fields = new List<(string, string)> { ("userNo", userNo), ("gameNo", "4"), ("grade", "3"), ("stageNum", "1"), ("level", "2"), ("uuid", uuid) };
        // A null case leaves the field out altogether, as an older game does, instead of sending
        // it empty.
        if (field is not null) fields.Add(("quizzes", field));

        var reply = await f.Post("game/prog/save", [.. fields]);

        Assert.Equal(1, reply.GetProperty("code").GetInt32());
        Assert.Equal(1L, f.Count("stage_results"));
        Assert.Equal(asked, Stored(f, "quizzes_asked"));
        Assert.Equal(wrong, Stored(f, "quizzes_wrong"));
        // Converted to long first, so that the comparison does not depend on the integer type a
        // database returns.
        Assert.Equal(score, Stored(f, "score") is { } stored ? Convert.ToInt64(stored) : null);
    }

    [BackendFact]
    public async Task A_list_longer_than_a_stage_can_ask_is_ignored()
    {
        await using var f = await SchoolServerFixture.StartAsync(backend: backend);
        var (uuid, userNo, _) = await f.SignIn(SchoolServerFixture.Pupil1, SchoolServerFixture.Password1);
        // The id 3101 is accepted in the cases above, so only the length of 201 entries can cause
        // the refusal.
        string tooMany = "{\"asked\":[" + string.Join(',', Enumerable.Repeat(3101, 201)) + "]}";

        var reply = await f.Post("game/prog/save", ("userNo", userNo), ("gameNo", "4"), ("grade", "3"), ("stageNum", "1"), ("level", "2"),
            ("uuid", uuid), ("quizzes", tooMany));

        Assert.Equal(1, reply.GetProperty("code").GetInt32());
        Assert.Null(Stored(f, "quizzes_asked"));
    }

    // The one result's column; a SQL NULL reads as null on either database.
    private static object? Stored(SchoolServerFixture f, string column) =>
        f.Query($"SELECT {column} FROM stage_results") is { } value and not DBNull ? value : null;
}
