/*
 * Checks how stars are counted, kept in a grid by grade, stage and level, and exchanged with the
 * server as a JSON document. A better result updates the grid and uploads the whole document; a
 * fetch replaces both and refreshes the marks on show. Grid indexes count from 0 while the names
 * in the document count from 1, so cell [1, 2, 3] is the fourth entry of "stage3" in "grade2".
 * Grid and document are static and start empty in each test through the engine helper's reset.
 */
using Kesto.Vellora;
using Orla;

namespace Vellora.Tests.server;

/// <summary>Star counts, records and their uploads, fetches and the star marks, against a scripted server.</summary>
[Collection(DataInfoCollection.Name)]
public sealed class StarDataManagerTests : IDisposable
{
    private readonly ServerTestEngine _engine = new();
    private readonly ScriptedGameServer _server = ScriptedGameServer.Start();

    public StarDataManagerTests()
    {
        NetworkManager.serverUrl = _server.Url;
        NetworkManager.uuid = "s1";
        // Uploads succeed unless a test scripts something else, so tests about records need no
        // answer of their own.
        _server.Answer(StarDataManager.sendPath, """{"code":1}""");
    }

    public void Dispose()
    {
        _server.Dispose();
        _engine.Dispose();
    }

    private static List<string> Fetch(string reply, ScriptedGameServer server)
    {
        server.Answer(StarDataManager.getPath, reply);
        return LogCapture.Run(() =>
        {
            StarDataManager.Instance.GetStarData();
            // Waits for the first fetch to reach the server, so the helper fits one use per test;
            // Settle then lets the reply be handled while the log is still being captured.
            ServerTestEngine.StepUntil(() => server.Count(StarDataManager.getPath) == 1, "the fetch");
            ServerTestEngine.Settle();
        });
    }

    /// <summary>
    /// The document travels as text inside the reply, so it is serialized a second time: {"a":1}
    /// becomes "{\"a\":1}".
    /// </summary>
    private static string Reply(string content) =>
        """{"code":1,"data":{"progDetailContent":""" + System.Text.Json.JsonSerializer.Serialize(content) + "}}";

    /// <summary>
    /// Four answers give no star, however good. From five on, 15 of 20 (75%) gives three, 5 of 10
    /// (50%) gives two, and 2 of 5 (40%) gives one; even none right of five earns one.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 0)]
    [InlineData(4, 1, 3)]
    [InlineData(3, 2, 2)]
    [InlineData(2, 3, 1)]
    [InlineData(0, 5, 1)]
    [InlineData(15, 5, 3)]
    [InlineData(5, 5, 2)]
    public void Stars_follow_the_share_of_correct_answers_from_five_answers_on(int correct, int wrong, int stars) =>
        Assert.Equal(stars, StarDataManager.CheckStarCount(correct, wrong));

    [Fact]
    public void A_first_record_builds_its_grade_and_stage_and_uploads_the_document_and_an_equal_one_sends_nothing()
    {
        var lines = LogCapture.Run(() =>
        {
            StarDataManager.Instance.CheckNewRecord(1, 2, 3, 2);
            ServerTestEngine.StepUntil(() => _server.Count(StarDataManager.sendPath) == 1, "the upload");
            ServerTestEngine.Settle();
        });
        // An equal and then a lower count: neither beats the stored 2, so the single post asserted
        // below is still the first upload.
        StarDataManager.Instance.CheckNewRecord(1, 2, 3, 2);
        StarDataManager.Instance.CheckNewRecord(1, 2, 3, 1);
        ServerTestEngine.Settle();

        // Just the grade and stage played appear, and the stage is filled to six levels with
        // zeros.
        const string document = """{"grade2":{"stage3":[0,0,0,2,0,0]}}""";
        var upload = Assert.Single(_server.Posts);
        Assert.Equal(new[] { ("gameId", "4"), ("starData", document), ("uuid", "s1") }, upload.Fields.Select(f => (f.Key, f.Value)));
        Assert.Equal(2, StarDataManager.StarDatas[1, 2, 3]);
        Assert.Contains("[송신할 데이터] " + document, lines);
        Assert.Contains("[송신 성공]", lines);
    }

    [Fact]
    public void A_sixth_sub_stage_records_its_stars_in_the_sixth_level()
    {
        // Marks the session as signed in without sending a login.
        NetworkManager.isLogin = true;
        _server.Answer("game/prog/save", """{"code":1}""");
        var reporter = SessionResultReporter.Instance;

        // StageClear takes the sub-stage counted from 1, CheckNewRecord the level counted from 0,
        // so 6 and 5 name the same level.
        reporter.StageClear(3, 1, 6);
        reporter.CheckNewRecord(2, 0, 5, StarDataManager.CheckStarCount(5, 0));
        ServerTestEngine.Settle();

        Assert.Equal("6", _server.Posts.Single(p => p.Path == "game/prog/save").Field("level"));
        Assert.Equal("""{"grade3":{"stage1":[0,0,0,0,0,3]}}""", _server.Posts.Single(p => p.Path == StarDataManager.sendPath).Field("starData"));
        Assert.Equal(3, StarDataManager.StarDatas[2, 0, 5]);
    }

    [Fact]
    public void A_fetch_replaces_every_cell_clamps_the_counts_and_refreshes_the_marks_on_show()
    {
        NetworkManager.isLogin = true;
        VlWindow_Lobby.Session = new VlNetworkLobbySession();
        // The reply below does not mention grade 4, so this cell must fall back to 0; a fetch that
        // merged would leave 3.
        StarDataManager.StarDatas[3, 0, 0] = 3;
        VlNetDataCenter.Grade = eGrade.Es3;
        VlNetDataCenter.MainStage = eMainStage.One;
        var marks = SceneObject.Create("Marks").AddComponent<StarActiveManager>();
        for (int i = 0; i < marks.LevelStars.Length; i++)
            marks.LevelStars[i] = SceneObject.Create("Star" + i, marks.Transform);
        // Grade 3, main stage 1 has no stars yet, so the marks start hidden and can be lit only by
        // the fetch.
        marks.InitStars();
        Assert.All(marks.LevelStars, star => Assert.False(star!.ActiveSelf));

        // A document of five levels (written before the sixth had stars) and one of six.
        Fetch(Reply("""{"grade3":{"stage1":[1,2,3,7,-1],"stage2":[2,0,0,0,0,2]},"grade9":{"stage1":[3]}}"""), _server);

        // 7 is cut to 3, -1 is raised to 0, and the missing sixth level reads 0.
        Assert.Equal(new[] { 1, 2, 3, 3, 0, 0 }, Enumerable.Range(0, 6).Select(l => StarDataManager.StarDatas[2, 0, l]));
        Assert.Equal(new[] { 2, 0, 0, 0, 0, 2 }, Enumerable.Range(0, 6).Select(l => StarDataManager.StarDatas[2, 1, l]));
        Assert.Equal(0, StarDataManager.StarDatas[3, 0, 0]);
        // The kept document is the cleaned one: counts clamped, five levels filled up to six, and
        // the unknown grade 9 left out.
        Assert.Equal("""{"grade3":{"stage1":[1,2,3,3,0,0],"stage2":[2,0,0,0,0,2]}}""", StarDataManager.StarDocumentJson);
        // Level l shows its first "count" marks: 1, 2, 3, 3, 0 and 0 of three.
        var shown = marks.LevelStars.Select(star => star!.ActiveSelf ? 1 : 0).ToArray();
        // Level l owns marks 3*l to 3*l+2: level 1 with two stars lights 3 and 4 and leaves 5
        // dark.
        Assert.Equal(new[] { 1, 0, 0, 1, 1, 0, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 0 }, shown);
    }

    /// <summary>
    /// The content is missing, empty, an array or malformed, or the server refuses outright. A
    /// refusal logs the server's own error; the others share one prefix, so just the start of the
    /// line is compared.
    /// </summary>
    [Theory]
    [InlineData("""{"code":1,"data":{}}""", "[수신 중 알 수 없는 오류] ")]
    [InlineData("""{"code":1,"data":{"progDetailContent":""}}""", "[수신 중 알 수 없는 오류] ")]
    [InlineData("""{"code":1,"data":{"progDetailContent":"[1,2]"}}""", "[수신 중 알 수 없는 오류] ")]
    [InlineData("""{"code":1,"data":{"progDetailContent":"{broken"}}""", "[수신 중 알 수 없는 오류] ")]
    [InlineData("""{"code":-1,"error":"세션이 없습니다."}""", "[수신 실패] 세션이 없습니다.")]
    public void A_failed_or_broken_fetch_keeps_the_grid_and_a_document_later_records_can_use(string reply, string logged)
    {
        // Puts something in the grid and document that the failed fetch could destroy.
        StarDataManager.Instance.CheckNewRecord(0, 0, 0, 1);
        ServerTestEngine.StepUntil(() => _server.Count(StarDataManager.sendPath) == 1, "the first upload");

        var lines = Fetch(reply, _server);
        StarDataManager.Instance.CheckNewRecord(0, 1, 4, 3);
        ServerTestEngine.StepUntil(() => _server.Count(StarDataManager.sendPath) == 2, "the second upload");

        Assert.Contains(lines, line => line.StartsWith(logged));
        Assert.Equal(1, StarDataManager.StarDatas[0, 0, 0]);
        // The second upload carries both records, which proves that the document survived along
        // with the grid.
        Assert.Equal("""{"grade1":{"stage1":[1,0,0,0,0,0],"stage2":[0,0,0,0,3,0]}}""", _server.Posts.Last().Field("starData"));
    }
}
