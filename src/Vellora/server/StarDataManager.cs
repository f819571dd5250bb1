using System.Collections;
using Orla;
using Vellora.Protocol;

namespace Kesto.Vellora;

/// <summary>
/// The star progress: the best star count (0 to 3) of every grade, main stage and level in a grid, mirrored in
/// the star document ("grade1".."grade6" → "stage1".."stage6" → six counts; see <see cref="StarGrid"/>), fetched
/// from the school server when a pupil signs in and uploaded whole whenever a run beats the stored count. The grid
/// and the document are one <see cref="StarGrid"/>, which lives for the process, whichever instance of the
/// component is in the scene. Requests run on the <see cref="NetworkManager"/>'s scene object. Main thread only.
/// </summary>
public sealed class StarDataManager : BaseComponent
{
    /// <summary>Grades in the grid.</summary>
    public const int MAX_GRADE = StarGrid.Grades;

    /// <summary>Main stages per grade.</summary>
    public const int MAX_STAGE = StarGrid.Stages;

    /// <summary>Levels with stars per main stage: every sub-stage the lobby offers, the sixth included.</summary>
    public const int MAX_LEVEL = StarGrid.Levels;

    /// <summary>Path of the upload.</summary>
    public const string sendPath = ApiPaths.SaveStars;

    /// <summary>Path of the fetch.</summary>
    public const string getPath = ApiPaths.GetStars;

    private static StarDataManager? _instance;

    // The grid and the star document in one: the cells the game reads and the stages the document holds.
    private static StarGrid s_stars = new();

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

    /// <summary>
    /// The grid [grade 0–5, main stage 0–5, level 0–5], live; replacing it needs those dimensions and keeps the
    /// stages the document holds.
    /// </summary>
    public static int[,,] StarDatas
    {
        get => s_stars.Cells;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.GetLength(0) != MAX_GRADE || value.GetLength(1) != MAX_STAGE || value.GetLength(2) != MAX_LEVEL)
                throw new ArgumentException("The star grid is 6 × 6 × 6.", nameof(value));
            Array.Copy(value, s_stars.Cells, value.Length);
        }
    }

    /// <summary>The grid and the star document (read it; change it through <see cref="CheckNewRecord"/>).</summary>
    public static StarGrid Stars => s_stars;

    /// <summary>The star document as its JSON text.</summary>
    public static string StarDocumentJson => s_stars.ToJson();

    /// <summary>When created: becomes the instance.</summary>
    protected override void OnCreate() => _instance = this;

    /// <summary>The answers a run needs before it earns any star; the result popup says so when a run has fewer.</summary>
    public const int MinAnswersForStars = StarGrid.MinAnswersForStars;

    /// <summary>
    /// Stars of a run with <paramref name="T"/> correct and <paramref name="F"/> wrong answers: 0 below five answers,
    /// else 3 for a share of correct answers of at least 0.75, 2 for at least 0.5, 1 below (<see cref="StarGrid.StarsFor"/>).
    /// </summary>
    public static int CheckStarCount(int T, int F) => StarGrid.StarsFor(T, F);

    /// <summary>
    /// Stores <paramref name="starCount"/> (clamped to 0–3) and uploads the document when it beats the cell of the
    /// 0-based grade, main stage and level; an equal or lower count sends nothing. A grade, stage or level outside
    /// the grid is not recorded.
    /// </summary>
    public void CheckNewRecord(int grade, int mainStage, int level, int starCount)
    {
        if (!StarGrid.Contains(grade, mainStage, level))
        {
            KLogger.Write("Stars of grade {0}, stage {1}, level {2} are not recorded: there is no such level.",
                GameContract.ToNumber(grade), GameContract.ToNumber(mainStage), GameContract.ToNumber(level));
            return;
        }

        if (s_stars.Raise(grade, mainStage, level, starCount))
            SendStarData(grade, mainStage, level);
    }

    /// <summary>
    /// Puts the grid cell's stage into the document (a stage new to it comes with the counts the grid holds) and
    /// starts the upload of the whole document.
    /// </summary>
    public void SendStarData(int grade, int mainStage, int level)
    {
        if (!StarGrid.Contains(grade, mainStage, level))
            return;
        s_stars.AddStage(grade, mainStage);
        NetworkManager.Instance.StartRoutine(SendToServer());
    }

    /// <summary>Starts the fetch of the star document; called after a pupil signs in.</summary>
    public void GetStarData() => NetworkManager.Instance.StartRoutine(GetFromServer());

    /// <summary>
    /// The upload routine: posts the whole document as "starData" and logs the outcome; a refused or dropped upload
    /// is reported as not saved (<see cref="NetworkManager.ResultRefusal"/>).
    /// </summary>
    public IEnumerator SendToServer()
    {
        string document = s_stars.ToJson();
        KLogger.Write("[송신할 데이터] {0}", document);
        var form = new ServerForm()
            .AddField(FormFields.GameId, NetworkManager.gameId)
            .AddField(FormFields.StarData, document)
            .AddField(FormFields.Uuid, NetworkManager.uuid);
        return NetworkManager.GameConnect(sendPath, form, OnSendReply, _ => NetworkManager.NotSaved(sendPath, NetworkManager.Dropped(sendPath)));
    }

    // A refused upload is a result not saved, like a refused stage result.
    private static void OnSendReply(string text)
    {
        try
        {
            var reply = ServerReply.Parse(text);
            if (reply.Code == ReplyCodes.Ok)
                KLogger.Write("[송신 성공]");
            else
                KLogger.WriteWarning("[송신 실패] {0}", reply.Error);
        }
        catch (Exception e)
        {
            KLogger.WriteError("[송신 중 알 수 없는 오류] {0}", e.Message);
        }

        NetworkManager.CheckSaved(sendPath, text);
    }

    /// <summary>
    /// The fetch routine: posts "uuid" and "gameId"; on code 1 the fetched document replaces the document and every
    /// grid cell (counts clamped to 0–3; missing grades, stages and levels, such as the sixth level of a document
    /// written before it had stars, read as 0) and the star marks on show
    /// are refreshed. Another code, or a reply whose document is missing or broken, is logged and leaves the grid
    /// and the document as they were.
    /// </summary>
    public IEnumerator GetFromServer()
    {
        var form = new ServerForm()
            .AddField(FormFields.Uuid, NetworkManager.uuid)
            .AddField(FormFields.GameId, NetworkManager.gameId);
        return NetworkManager.GameConnect(getPath, form, OnGetReply);
    }

    private static void OnGetReply(string text)
    {
        try
        {
            var reply = ServerReply.Parse(text);
            if (reply.Code != ReplyCodes.Ok)
            {
                KLogger.WriteWarning("[수신 실패] {0}", reply.Error);
                return;
            }

            var content = ServerReply.ReadText(reply.Data, ReplyFields.ProgDetailContent);
            if (string.IsNullOrWhiteSpace(content))
                throw new FormatException("the reply holds no progDetailContent");

            // The document then holds the fetched grades and stages with the counts as the grid holds them, so that a
            // later upload carries only what the server accepts.
            s_stars = StarGrid.ReadLenient(content);
            // The main-stage and the sub-stage choice each have their stars; only the open one is active.
            foreach (var shown in SceneObject.FindAll<StarActiveManager>())
                shown.InitStars();
        }
        catch (Exception e)
        {
            KLogger.WriteError("[수신 중 알 수 없는 오류] {0}", e.Message);
        }
    }

    /// <summary>Empties the grid and the document and forgets the instance. For tests only.</summary>
    public static void ResetForTests()
    {
        _instance = null;
        s_stars = new StarGrid();
    }
}
