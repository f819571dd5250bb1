using System.Collections;
using System.Text.Json.Nodes;
using Orla;

namespace Kesto.Vellora;

/// <summary>
/// The star progress: the best star count (0 to 3) of every grade, main stage and level in a grid, mirrored in
/// the star document ("grade1".."grade6" → "stage1".."stage6" → five counts), fetched from the school server when
/// a pupil signs in and uploaded whole whenever a run beats the stored count. The grid and the document live for
/// the process, whichever instance of the component is in the scene. Requests run on the
/// <see cref="NetworkManager"/>'s scene object. Main thread only.
/// </summary>
public sealed class StarDataManager : BaseComponent
{
    /// <summary>Grades in the grid.</summary>
    public const int MAX_GRADE = 6;

    /// <summary>Main stages per grade.</summary>
    public const int MAX_STAGE = 6;

    /// <summary>Levels with stars per main stage. The lobby offers a sixth sub-stage, which has no stars.</summary>
    public const int MAX_LEVEL = 5;

    /// <summary>The most stars a level can earn.</summary>
    public const int MaxStars = 3;

    /// <summary>Path of the upload.</summary>
    public const string sendPath = "game/prog/detail/save";

    /// <summary>Path of the fetch.</summary>
    public const string getPath = "game/get/prog/detail";

    private static StarDataManager? _instance;
    private static int[,,] starDatas = new int[MAX_GRADE, MAX_STAGE, MAX_LEVEL];
    private static JsonObject jsonData = new();

    /// <summary>
    /// The manager: the last one created, else the first loaded one (also inactive), else a new one on a scene
    /// object kept across scene changes.
    /// </summary>
    public static StarDataManager Instance
    {
        get
        {
            if (SceneObject.IsAlive(_instance))
                return _instance!;
            _instance = SceneObject.FindFirst<StarDataManager>(includeInactive: true);
            if (_instance == null)
            {
                var host = SceneObject.Create(nameof(StarDataManager));
                SceneObject.KeepAcrossScenes(host);
                _instance = host.AddComponent<StarDataManager>();
            }

            return _instance;
        }
    }

    /// <summary>The grid [grade 0–5, main stage 0–5, level 0–4]; replacing it needs those dimensions.</summary>
    public static int[,,] StarDatas
    {
        get => starDatas;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.GetLength(0) != MAX_GRADE || value.GetLength(1) != MAX_STAGE || value.GetLength(2) != MAX_LEVEL)
                throw new ArgumentException("The star grid is 6 × 6 × 5.", nameof(value));
            starDatas = value;
        }
    }

    /// <summary>The star document as its JSON text.</summary>
    public static string StarDocumentJson => jsonData.ToJsonString();

    /// <summary>When created: becomes the instance.</summary>
    protected override void OnCreate() => _instance = this;

    /// <summary>The answers a run needs before it earns any star; the result popup says so when a run has fewer.</summary>
    public const int MinAnswersForStars = 5;

    /// <summary>
    /// Stars of a run with <paramref name="T"/> correct and <paramref name="F"/> wrong answers: 0 below five answers,
    /// else 3 for a share of correct answers of at least 0.75, 2 for at least 0.5, 1 below.
    /// </summary>
    public static int CheckStarCount(int T, int F)
    {
        if (T + F < MinAnswersForStars)
            return 0;
        double r = (double)T / (T + F);
        return r >= 0.75 ? 3 : r >= 0.5 ? 2 : 1;
    }

    /// <summary>
    /// Stores <paramref name="starCount"/> and uploads the document when it beats the cell of the 0-based grade,
    /// main stage and level; an equal or lower count sends nothing. A level outside the five levels with stars
    /// (the sixth sub-stage) or a grade or stage outside the grid is not recorded.
    /// </summary>
    public void CheckNewRecord(int grade, int mainStage, int level, int starCount)
    {
        if (!InGrid(grade, mainStage, level))
        {
            KLogger.Write("Stars of grade {0}, stage {1}, level {2} are not recorded: that level has no stars.", grade + 1, mainStage + 1, level + 1);
            return;
        }

        int stars = Math.Clamp(starCount, 0, MaxStars);
        if (starDatas[grade, mainStage, level] < stars)
        {
            starDatas[grade, mainStage, level] = stars;
            SendStarData(grade, mainStage, level);
        }
    }

    /// <summary>Copies the grid cell into the document (creating its grade and stage as needed) and starts the upload.</summary>
    public void SendStarData(int grade, int mainStage, int level)
    {
        if (!InGrid(grade, mainStage, level))
            return;
        string gradeKey = "grade" + (grade + 1);
        string stageKey = "stage" + (mainStage + 1);
        if (jsonData[gradeKey] is not JsonObject gradeNode)
        {
            gradeNode = new JsonObject();
            jsonData[gradeKey] = gradeNode;
        }

        if (gradeNode[stageKey] is not JsonArray stageNode)
        {
            stageNode = new JsonArray(0, 0, 0, 0, 0);
            gradeNode[stageKey] = stageNode;
        }

        while (stageNode.Count < MAX_LEVEL)
            stageNode.Add(0);

        stageNode[level] = starDatas[grade, mainStage, level];
        NetworkManager.Instance.StartRoutine(SendToServer());
    }

    /// <summary>Starts the fetch of the star document; called after a pupil signs in.</summary>
    public void GetStarData() => NetworkManager.Instance.StartRoutine(GetFromServer());

    /// <summary>The upload routine: posts the whole document as "starData" and logs the outcome.</summary>
    public IEnumerator SendToServer()
    {
        string document = jsonData.ToJsonString();
        KLogger.Write("[송신할 데이터] {0}", document);
        var form = new ServerForm()
            .AddField("gameId", NetworkManager.gameId)
            .AddField("starData", document)
            .AddField("uuid", NetworkManager.uuid);
        return NetworkManager.GameConnect(sendPath, form, OnSendReply);
    }

    private static void OnSendReply(string text)
    {
        try
        {
            var reply = ServerReply.Parse(text);
            if (reply.Code == 1)
                KLogger.Write("[송신 성공]");
            else
                KLogger.WriteWarning("[송신 실패] {0}", reply.Error);
        }
        catch (Exception e)
        {
            KLogger.WriteError("[송신 중 알 수 없는 오류] {0}", e.Message);
        }
    }

    /// <summary>
    /// The fetch routine: posts "uuid" and "gameId"; on code 1 the fetched document replaces the document and every
    /// grid cell (counts clamped to 0–3; missing grades, stages and levels read as 0) and the star marks on show
    /// are refreshed. Another code, or a reply whose document is missing or broken, is logged and leaves the grid
    /// and the document as they were.
    /// </summary>
    public IEnumerator GetFromServer()
    {
        var form = new ServerForm()
            .AddField("uuid", NetworkManager.uuid)
            .AddField("gameId", NetworkManager.gameId);
        return NetworkManager.GameConnect(getPath, form, OnGetReply);
    }

    private static void OnGetReply(string text)
    {
        try
        {
            var reply = ServerReply.Parse(text);
            if (reply.Code != 1)
            {
                KLogger.WriteWarning("[수신 실패] {0}", reply.Error);
                return;
            }

            var content = ServerReply.ReadText(reply.Data, "progDetailContent");
            if (string.IsNullOrWhiteSpace(content))
                throw new FormatException("the reply holds no progDetailContent");
            if (JsonNode.Parse(content) is not JsonObject fetched)
                throw new FormatException("progDetailContent is not a JSON object");

            ApplyFetched(fetched);
            var shown = SceneObject.FindFirst<StarActiveManager>();
            shown?.InitStars();
        }
        catch (Exception e)
        {
            KLogger.WriteError("[수신 중 알 수 없는 오류] {0}", e.Message);
        }
    }

    /// <summary>
    /// Replaces the grid by the fetched document and the document by its known grades and stages, with the counts as
    /// the grid holds them, so that a later upload carries only what the server accepts.
    /// </summary>
    private static void ApplyFetched(JsonObject fetched)
    {
        var grid = new int[MAX_GRADE, MAX_STAGE, MAX_LEVEL];
        var document = new JsonObject();
        for (int g = 0; g < MAX_GRADE; g++)
        {
            var gradeNode = fetched["grade" + (g + 1)] as JsonObject;
            JsonObject? keptGrade = null;
            for (int s = 0; s < MAX_STAGE; s++)
            {
                var stageNode = gradeNode?["stage" + (s + 1)] as JsonArray;
                for (int l = 0; l < MAX_LEVEL; l++)
                {
                    int stars = stageNode != null && l < stageNode.Count ? ServerReply.ToInt(stageNode[l]) : 0;
                    grid[g, s, l] = Math.Clamp(stars, 0, MaxStars);
                }

                if (stageNode == null)
                    continue;
                if (keptGrade == null)
                {
                    keptGrade = new JsonObject();
                    document["grade" + (g + 1)] = keptGrade;
                }

                keptGrade["stage" + (s + 1)] = new JsonArray(grid[g, s, 0], grid[g, s, 1], grid[g, s, 2], grid[g, s, 3], grid[g, s, 4]);
            }
        }

        starDatas = grid;
        jsonData = document;
    }

    private static bool InGrid(int grade, int mainStage, int level) =>
        grade is >= 0 and < MAX_GRADE && mainStage is >= 0 and < MAX_STAGE && level is >= 0 and < MAX_LEVEL;

    /// <summary>Empties the grid and the document and forgets the instance. For tests only.</summary>
    public static void ResetForTests()
    {
        _instance = null;
        starDatas = new int[MAX_GRADE, MAX_STAGE, MAX_LEVEL];
        jsonData = new JsonObject();
    }
}
