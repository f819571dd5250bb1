using Orla;
using Orla.Rendering;
using Orla.Tweens;

namespace Kesto.Vellora;

/// <summary>
/// The scene that runs one stage. When it becomes active it builds the stage for the chosen grade, main stage
/// and sub-stage (<see cref="VlNetDataCenter"/>), fades in and plays the start sequence; then, each frame, it
/// computes the stage's frame time, bends the world, counts the time down, raises the score from the distance,
/// asks for a quiz at every new 50 m mark and ends the stage when the time is up. It owns the stage's shared
/// state: <see cref="BGMoveSpeed"/>, the class-level <see cref="TimeScale"/> and <see cref="DeltaTime"/>, and the
/// stage record <see cref="StageInfo"/>. Its scene object is named "VlScene_MainGame". Main thread only.
/// </summary>
/// <remarks>
/// The stage's components advance by <see cref="DeltaTime"/>, which this scene computes at the start of its own
/// frame step; stage objects are instantiated after the scene component exists, so their frame steps run after it.
/// </remarks>
public partial class VlScene_MainGame : KScene
{
    /// <summary>Background speed at the start of a stage and after a hit; the lowest a wrong answer leaves.</summary>
    public const float InitBackgroundMoveSpeed = 7.0f;

    /// <summary>The highest background speed correct answers reach.</summary>
    public const float MaxBackgroundMoveSpeed = 16.0f;

    /// <summary>Seconds each world-bend transition takes.</summary>
    public const float CurveLerpSeconds = 20f;

    /// <summary>Seconds between the starts of two bends.</summary>
    public const float CurveInterval = 30f;

    /// <summary>Editor settings used by the layout tools.</summary>
    [Serializable]
    public class NSetting
    {
        /// <summary>Obstacle templates.</summary>
        public SceneObject?[] TrapTemplate = [];
    }

    /// <summary>The stage record, read and changed by the runner, the background, the quiz, the pickups and the window.</summary>
    [Serializable]
    public class NStageInfo
    {
        /// <summary>Stage length in seconds.</summary>
        public const float TotalTime = 180.0f;

        /// <summary>Metres per running-score step.</summary>
        public const float ScoreMeter = 50.0f;

        /// <summary>Points per running-score step.</summary>
        public const int RunningBonus = 50;

        /// <summary>Metres between quizzes.</summary>
        public const float QuestionMeter = 50.0f;

        /// <summary>Seconds left in the stage.</summary>
        public float RemainTime;

        /// <summary>Distance run so far in metres; shrinks while the runner is pushed back.</summary>
        public float CurrentMoveDistance;

        /// <summary>The largest <see cref="CurrentMoveDistance"/> of this stage.</summary>
        public float MaxMoveDistance;

        /// <summary>Number of the last 50 m mark at which a quiz was due.</summary>
        public float PrevDiv;

        /// <summary>The score before its last rise; the window counts up from it.</summary>
        public int PrevScore;

        /// <summary>The stage score; it never falls.</summary>
        public int Score;

        /// <summary>Points from gold pickups and correct answers.</summary>
        public int BonusScore;

        /// <summary>Correct answers of this stage.</summary>
        public int CorrectAnswerCount;

        /// <summary>Answered quizzes of this stage.</summary>
        public int TotalAnswerCount;

        /// <summary>Candies held, 0 to <see cref="MaxItemCount"/>.</summary>
        public int CandyItemCount;

        /// <summary>The stage has ended.</summary>
        public bool isGameEnd;

        /// <summary>The most candies a player can hold.</summary>
        public int MaxItemCount => 9;
    }

    /// <summary>The backgrounds of the main stages.</summary>
    [Serializable]
    public class NBackgroundInfo
    {
        /// <summary>Number of background templates, one per main stage.</summary>
        public const int MaxBackgroundCount = 6;

        /// <summary>Parent of the background's clone; the stage creates one when none is set.</summary>
        public Transform? CloneRoot;

        /// <summary>Background templates indexed by main-stage index.</summary>
        public SceneObject?[] BackgroundTemplates = new SceneObject?[MaxBackgroundCount];
    }

    /// <summary>Layout-tool settings.</summary>
    public NSetting Setting = new();

    /// <summary>The stage record.</summary>
    public NStageInfo StageInfo = new();

    /// <summary>Clone root and background templates.</summary>
    public NBackgroundInfo BackgroundInfo = new();

    /// <summary>The runner template; its copy carries a <see cref="VlMainActor"/>.</summary>
    public SceneObject? MainActorTemplate;

    /// <summary>The in-game window.</summary>
    public VlWindow_MainGame? Window;

    /// <summary>The quiz spawner.</summary>
    public VlQuiz? Quiz;

    /// <summary>The world-bending controller whose bend sizes the stage writes; <see cref="WorldBendController.Current"/> when not set.</summary>
    public WorldBendController? BendController;

    /// <summary>Background used by the layout tools.</summary>
    public Parallax? EditBackground;

    private VlMainActor? _mainActor;
    private Transform? _coinRoot;
    private Transform? _trapRoot;
    private float _currentCurveHorizontal;
    private float _nextCurveHorizontal;
    private float _currentCurveVertical;
    private float _nextCurveVertical;
    private float _curveLerpTime;
    private VlCurveInfo? _curveInfo;
    private float _backgroundMoveSpeed = 1f;
    private SceneObject? _background;
    private Action? _startSequence;

    /// <summary>The stage's time scale: 0 while it waits, is paused or has ended; 1 while it runs.</summary>
    public static float TimeScale { get; private set; } = 1f;

    /// <summary>The stage's frame time: the engine frame time × <see cref="TimeScale"/>, computed at the start of the scene's frame step.</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>The background speed. Every write stores it and sends <see cref="VlBase.OnChangeBackgroundSpeed"/>, also when unchanged.</summary>
    public float BGMoveSpeed
    {
        get => _backgroundMoveSpeed;
        set
        {
            _backgroundMoveSpeed = value;
            KEventHandler.ExecuteEvent<float>(VlBase.OnChangeBackgroundSpeed, value);
        }
    }

    /// <summary>The background of the current stage, or null.</summary>
    public SceneObject? Background
    {
        get => _background;
        set => _background = value;
    }

    /// <summary>Keeps the runner's starting lane free of obstacles until the first question has been answered.</summary>
    public VlStartLaneHold StartLaneHold { get; } = new();

    /// <summary>The runner of the current stage, or null.</summary>
    public VlMainActor? MainActor => SceneObject.IsAlive(_mainActor) ? _mainActor : null;

    /// <summary>Parent of the stage's gold pickups (the background's coin root), or null.</summary>
    public Transform? CoinRoot => _coinRoot;

    /// <summary>Parent of the stage's obstacles (the background's trap root), or null.</summary>
    public Transform? TrapRoot => _trapRoot;

    /// <summary>The next bend step, or null before the first set-up.</summary>
    public VlCurveInfo? CurveInfo => _curveInfo;

    /// <summary>The bend controller the stage writes to, or null.</summary>
    public WorldBendController? CurrentBendController => BendController is not null && SceneObject.IsAlive(BendController) ? BendController : WorldBendController.Current;

    /// <summary>Sets <see cref="TimeScale"/> and sends <see cref="VlBase.OnChangeTimeScale"/>.</summary>
    public static void SetTimeScale(float timeScale)
    {
        TimeScale = timeScale;
        KEventHandler.ExecuteEvent<float>(VlBase.OnChangeTimeScale, timeScale);
    }

    /// <summary>Whether <paramref name="mainStage"/> is a main stage that has a background slot (index 0 to 5).</summary>
    public static bool IsPlayableMainStage(eMainStage mainStage) =>
        mainStage >= eMainStage.One && (int)mainStage < NBackgroundInfo.MaxBackgroundCount;

    /// <summary>The stage name of a main-stage and sub-stage index: both plus one, joined by "_" ("1_1" to "6_6").</summary>
    public static string StageName(eMainStage mainStage, eSubStage subStage) =>
        ((int)mainStage + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" +
        ((int)subStage + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Deactivates every stage map among the scene's descendants and gives the window its scene.</summary>
    protected override void OnCreate()
    {
        DeactivateStageMaps();
        if (Window is not null)
            Window.Scene = this;
    }

    /// <summary>Builds the stage; a main-stage choice outside 0 to 5 goes back to the lobby instead.</summary>
    protected override void OnActivate()
    {
        var mainStage = VlNetDataCenter.MainStage;
        if (!IsPlayableMainStage(mainStage))
        {
            base.OnActivate();
            SetTimeScale(0f);
            KLogger.ColorWrite(eLogColor.RED, "VlScene_MainGame: main stage {0} cannot be played; back to the lobby", (int)mainStage);
            // The change waits for the next frame: this scene is still being activated.
            StartRoutine(ReturnToLobby());
            return;
        }

        if (VlRoot.Instance?.QuizTableProblem is { } problem)
        {
            base.OnActivate();
            SetTimeScale(0f);
            KLogger.ColorWrite(eLogColor.RED, "VlScene_MainGame: {0}; back to the lobby", problem);
            // The popup is kept across scenes: it stays over the lobby until the player confirms it.
            var popup = PopupManager.Instance;
            popup.PopupOpen(false, string.Format(System.Globalization.CultureInfo.InvariantCulture, VlRoot.QuizTableMessage, VlRoot.Instance.QuizTableFile),
                popup.ClosePopup, null);
            StartRoutine(ReturnToLobby());
            return;
        }

        SetUpStage();
    }

    /// <summary>Hides the window, removes the stage's objects at the end of the frame and sets the time scale back to 1.</summary>
    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        if (Window is not null && SceneObject.IsAlive(Window))
            Window.SceneObject.SetActive(false);
        DestroyStageObjects(false);
        SetTimeScale(1f);
    }

    /// <summary>
    /// Removes the stage's objects, at once when <paramref name="immediate"/> is true and at the end of the frame
    /// otherwise: the runner, the clones under the clone root, the background, the lane answers, the gold pickups
    /// and the obstacles (children last first). The references are kept.
    /// </summary>
    public void DestroyStageObjects(bool immediate)
    {
        if (_mainActor is not null)
            Remove(_mainActor.SceneObject, immediate);
        RemoveChildren(BackgroundInfo.CloneRoot, immediate);
        Remove(_background, immediate);
        RemoveChildren(Quiz?.AnswerRoot, immediate);
        RemoveChildren(_coinRoot, immediate);
        RemoveChildren(_trapRoot, immediate);
    }

    /// <summary>
    /// Removes the stage's objects at once and builds the stage again with the same choice. The window is opened
    /// afresh, so a retry from the result popup closes it (an open result popup holds the stage loop still).
    /// </summary>
    public void Retry()
    {
        DestroyStageObjects(true);
        if (Window is not null && SceneObject.IsAlive(Window))
            Window.SceneObject.SetActive(false);
        SetUpStage();
    }

    /// <summary>
    /// A correct answer: unless the runner is invincible the speed rises by 1.5 (at most 16); the answer counts
    /// and 500 points are added; the answer mark shows "Correct".
    /// </summary>
    public void CorrectQuiz()
    {
        if (MainActor is not { IsInvincibility: true })
            BGMoveSpeed = Math.Min(BGMoveSpeed + 1.5f, MaxBackgroundMoveSpeed);
        StageInfo.TotalAnswerCount += 1;
        StageInfo.BonusScore += 500;
        StageInfo.CorrectAnswerCount += 1;
        PlayAnswerMark("CorrectQuiz", 0, 0.4f, EaseCurve.OutBack, 0.6f);
    }

    /// <summary>A wrong answer: unless the runner is invincible the speed falls by 1 (at least 7); the answer counts; the answer mark shows "Wrong".</summary>
    public void WorngQuiz()
    {
        if (MainActor is not { IsInvincibility: true })
            BGMoveSpeed = Math.Max(BGMoveSpeed - 1f, InitBackgroundMoveSpeed);
        StageInfo.TotalAnswerCount += 1;
        PlayAnswerMark("WorngQuiz", 1, 0.8f, EaseCurve.OutElastic, 0.2f);
    }

    private System.Collections.IEnumerator ReturnToLobby()
    {
        yield return null;
        var manager = VlRoot.Instance?.SceneManager;
        if (manager is not null)
            TaskRunner.Forget(manager.ChangeScene<VlScene_Lobby>(), "VlScene_MainGame back to the lobby");
    }

    private void PlayAnswerMark(string id, int childIndex, float scaleSeconds, EaseCurve ease, float holdSeconds)
    {
        var mark = Window?.ScoreInfo.AnswerMark;
        if (!SceneObject.IsAlive(mark) || mark!.Transform.ChildCount <= childIndex)
            return;
        var child = mark.Transform.GetChild(childIndex).SceneObject;
        child.SetActive(true);
        // The mark's sequence is kept after it completes; a later answer replaces it instead of piling up kept ones.
        Tweening.Kill(id);
        var sequence = Tweening.Sequence(id).WithAutoKill(false);
        sequence.Append(mark.Transform.TweenScale(4f, scaleSeconds).WithEase(ease));
        sequence.AppendInterval(holdSeconds);
        sequence.AppendCallback(() =>
        {
            if (SceneObject.IsAlive(child))
                child.SetActive(false);
            if (SceneObject.IsAlive(mark))
                mark.Transform.LocalScale = System.Numerics.Vector3.One;
        });
    }

    private static void Remove(SceneObject? obj, bool immediate)
    {
        if (!SceneObject.IsAlive(obj))
            return;
        if (immediate)
            SceneObject.DestroyImmediate(obj);
        else
            SceneObject.Destroy(obj);
    }

    private static void RemoveChildren(Transform? parent, bool immediate)
    {
        if (parent is null || !SceneObject.IsAlive(parent.SceneObject))
            return;
        for (var i = parent.ChildCount - 1; i >= 0; i--)
            Remove(parent.GetChild(i).SceneObject, immediate);
    }
}
