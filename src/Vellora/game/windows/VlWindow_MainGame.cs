using System.Globalization;
using System.Numerics;
using Orla;
using Orla.Animation;
using Orla.Tweens;
using Orla.UI;
using Vellora.Protocol;

namespace Kesto.Vellora;

/// <summary>
/// The window of the main-game scene. During a stage it shows the remaining time, the score counting up, the
/// candy count, the distance and the speed, and holds the joystick that steers the runner and the answer mark.
/// Its buttons pause the stage, open the help, go home, retry, exit or use a candy. When the stage ends it opens
/// the result popup with the score, the answers and up to three stars, and reports the stage to the school
/// server through <see cref="ResultReporter"/>. Texts are rewritten only when the number they show changes.
/// Main thread only.
/// </summary>
public partial class VlWindow_MainGame : VlWindowBase
{
    /// <summary>Banners of the start sequence and the input blocker.</summary>
    [Serializable]
    public class NGuiSetting
    {
        /// <summary>The "ready" banner.</summary>
        public SceneObject? ReadyAnimUI;

        /// <summary>The "start" banner.</summary>
        public SceneObject? StartAnimUI;

        /// <summary>Blocks input while the stage is being set up and started.</summary>
        public SceneObject? BlockUI;
    }

    /// <summary>The remaining time.</summary>
    [Serializable]
    public class NTimerInfo
    {
        /// <summary>Text of the remaining time, "M : SS".</summary>
        public TextLabel? TimerText;

        /// <summary>Animation of the timer icon; runs while the stage runs.</summary>
        public AnimationStateMachine? TimerAnim;

        /// <summary>The badge under the clock that shows a hit's cost and flies off it (hidden until then).</summary>
        public SceneObject? PenaltyBadge;

        /// <summary>The badge's text, "-10초" for a hit of 10 s.</summary>
        public TextLabel? PenaltyText;

        /// <summary>Id of the badge's flight, so that a new hit restarts it.</summary>
        public const string PenaltySequenceId = "TimerPenaltySequence";

        /// <summary>Seconds the badge takes to fly off and fade out.</summary>
        public const float PenaltySeconds = 1.1f;

        /// <summary>UI pixels the badge rises while it fades.</summary>
        public const float PenaltyRise = 70f;

        private int _shownSeconds = int.MinValue;
        private Vector2? _penaltyHome;

        /// <summary>Stops the timer animation; the next <see cref="Update"/> rewrites the text.</summary>
        public void Init()
        {
            _shownSeconds = int.MinValue;
            SetAnimationSpeed(0f);
        }

        /// <summary>Sets the timer animation's speed, when there is one.</summary>
        public void SetAnimationSpeed(float speed)
        {
            if (TimerAnim is not null && SceneObject.IsAlive(TimerAnim))
                TimerAnim.Speed = speed;
        }

        /// <summary>
        /// Writes the whole seconds of <paramref name="remainTime"/> as minutes + " : " + two-digit seconds
        /// (180 gives "3 : 00", 65.7 "1 : 05", 0.4 "0 : 00"); at 0 or below the text is left as it is.
        /// </summary>
        public void Update(float remainTime)
        {
            if (remainTime <= 0f)
                return;
            var seconds = (int)remainTime;
            if (seconds == _shownSeconds || TimerText is null)
                return;
            _shownSeconds = seconds;
            TimerText.Text = FormatTime(seconds);
        }

        /// <summary>The badge's text for a hit costing <paramref name="seconds"/>: a minus sign (the font's hyphen-minus: the Hangul fonts have no U+2212), the whole seconds and "초" ("-10초").</summary>
        public static string PenaltyLabel(float seconds) => "-" + ((int)MathF.Round(seconds)).ToString(CultureInfo.InvariantCulture) + "초";

        /// <summary>
        /// Shows a hit's cost under the clock: the badge pops in at its place, rises and fades out over
        /// <see cref="PenaltySeconds"/> (engine time, so it also finishes while the stage is paused), then hides.
        /// A new hit restarts it.
        /// </summary>
        public void ShowPenalty(float seconds)
        {
            var badge = PenaltyBadge;
            if (badge is null || !SceneObject.IsAlive(badge))
                return;
            Tweening.Kill(PenaltySequenceId);
            // The flight moves the badge's anchored position: the layout owns the transform of a UI element.
            var rect = badge.GetComponent<LayoutRect>();
            _penaltyHome ??= rect?.AnchoredPosition ?? Vector2.Zero;
            var home = _penaltyHome.Value;
            if (rect is not null)
                rect.AnchoredPosition = home;
            badge.Transform.LocalScale = new Vector3(0.6f);
            if (PenaltyText is not null)
                PenaltyText.Text = PenaltyLabel(seconds);
            var group = badge.GetComponent<OpacityGroup>();
            if (group is not null)
                group.Alpha = 1f;
            badge.SetActive(true);

            var sequence = Tweening.Sequence(PenaltySequenceId);
            sequence.Append(badge.Transform.TweenScale(1f, 0.18f).WithEase(EaseCurve.OutBack));
            sequence.AppendInterval(0.25f);
            var flight = PenaltySeconds - 0.43f;
            if (rect is not null)
            {
                // Screen y grows downwards: the badge rises off the clock.
                sequence.Append(Tweening.To(() => rect.AnchoredPosition.Y, y => rect.AnchoredPosition = new Vector2(home.X, y), home.Y - PenaltyRise, flight).WithEase(EaseCurve.InQuad));
            }
            else
            {
                sequence.AppendInterval(flight);
            }

            if (group is not null)
                sequence.Join(group.TweenFade(0f, flight).WithEase(EaseCurve.InQuad));
            sequence.AppendCallback(() => HidePenalty());
        }

        /// <summary>Hides the badge at its place and stops its flight.</summary>
        public void HidePenalty()
        {
            Tweening.Kill(PenaltySequenceId);
            var badge = PenaltyBadge;
            if (badge is null || !SceneObject.IsAlive(badge))
                return;
            if (_penaltyHome is { } home && badge.GetComponent<LayoutRect>() is { } rect)
                rect.AnchoredPosition = home;
            badge.SetActive(false);
        }

        /// <summary>The timer text of <paramref name="seconds"/> whole seconds (kept from 0 to 10 minutes).</summary>
        public static string FormatTime(int seconds)
        {
            if (seconds is < 0 or >= 600)
                return MakeTime(seconds);
            return s_times[seconds] ??= MakeTime(seconds);
        }

        private static readonly string?[] s_times = new string?[600];

        private static string MakeTime(int seconds)
        {
            var rest = seconds % 60;
            var two = rest < 10 ? "0" + rest.ToString(CultureInfo.InvariantCulture) : rest.ToString(CultureInfo.InvariantCulture);
            return (seconds / 60).ToString(CultureInfo.InvariantCulture) + " : " + two;
        }
    }

    /// <summary>The score display and the answer mark.</summary>
    [Serializable]
    public class NScoreInfo
    {
        /// <summary>Stage time since the score last rose; the count-up follows it.</summary>
        public float ScoreTextDelay;

        /// <summary>Text of the score.</summary>
        public TextLabel? ScoreText;

        /// <summary>The answer mark; its first child is "Correct", its second "Wrong".</summary>
        public SceneObject? AnswerMark;

        private static readonly VlNumberTexts s_scores = new();
        private int _goalScore;
        private int _shownScore = int.MinValue;

        /// <summary>The score value on display (the one computed in the last <see cref="Update"/>).</summary>
        public int GoalScore => _goalScore;

        /// <summary>Empties the score text and puts the value on display back to 0.</summary>
        public void Init()
        {
            if (ScoreText is not null)
                ScoreText.Text = string.Empty;
            _shownScore = int.MinValue;
            _goalScore = 0;
        }

        /// <summary>
        /// Writes the value computed in the previous call, then advances the count-up by
        /// <paramref name="deltaTime"/>: the value runs from <paramref name="prevScore"/> to
        /// <paramref name="score"/> along the out-circ curve in 1 s.
        /// </summary>
        public void Update(float prevScore, float score, float deltaTime)
        {
            if (ScoreText is not null && _goalScore != _shownScore)
            {
                _shownScore = _goalScore;
                ScoreText.Text = s_scores.Of(_goalScore);
            }

            ScoreTextDelay += deltaTime;
            var eased = Math.Clamp(KUtil.GetEaseCurveValue(eEaseCurveType.EaseOutCirc, ScoreTextDelay), 0f, 1f);
            _goalScore = (int)(prevScore + (score - prevScore) * eased);
        }
    }

    /// <summary>The candy count.</summary>
    [Serializable]
    public class NItemInfo
    {
        /// <summary>Text of the candy count, "x N".</summary>
        public TextLabel? CandyCountText;

        /// <summary>The candy icon's image, copied for the flight of a won candy.</summary>
        public UiImage? CandyImage;

        /// <summary>
        /// The candy icon's button, if any: while the window is active a click or tap on it uses a candy
        /// (<see cref="OnClick_UseCandy"/>). A template that binds the icon's click to that operation itself leaves this empty.
        /// </summary>
        public Button? CandyButton;

        private static readonly VlNumberTexts s_counts = new("x ");

        /// <summary>Writes "x 0".</summary>
        public void Init() => SetCount(0);

        /// <summary>Writes "x " + <paramref name="count"/>.</summary>
        public void SetCount(int count)
        {
            if (CandyCountText is not null)
                CandyCountText.Text = s_counts.Of(count);
        }
    }

    /// <summary>The result popup's contents.</summary>
    [Serializable]
    public class NResultInfo
    {
        /// <summary>The three stars, shown for the stars earned.</summary>
        public SceneObject?[] Stars = new SceneObject?[3];

        /// <summary>The note "별을 받으려면 5문제 이상 풀어요", shown for a run with fewer answers than stars need (optional).</summary>
        public SceneObject? StarsNote;

        /// <summary>Shown for a cleared stage.</summary>
        public SceneObject? Succeeded;

        /// <summary>Shown for a stage that was not cleared.</summary>
        public SceneObject? Failed;

        /// <summary>The stage score.</summary>
        public TextLabel? ScoreText;

        /// <summary>
        /// The number of correct answers (the review writes a noted quiz's answer here too). With a
        /// <see cref="CorrectCountText"/> the number goes there and this label waits empty for the review's answer.
        /// </summary>
        public TextLabel? AnswerText;

        /// <summary>The number of correct answers on a label of its own, when the popup has one (optional).</summary>
        public TextLabel? CorrectCountText;

        /// <summary>The number of wrong answers.</summary>
        public TextLabel? WrongAnswerText;

        /// <summary>The question of the reviewed quiz.</summary>
        public TextLabel? QuestionText;

        /// <summary>"N / M" of the review.</summary>
        public TextLabel? ListCountText;

        /// <summary>The review's "&lt;" button: offered only when there is a note before the one shown (optional).</summary>
        public Button? PrevQuestionButton;

        /// <summary>The review's "&gt;" button: offered only when there is a note after the one shown (optional).</summary>
        public Button? NextQuestionButton;

        /// <summary>Parts of the review shown only while there are wrong answers to leaf through (the answer row, the arrows).</summary>
        public SceneObject?[] ReviewParts = Array.Empty<SceneObject?>();

        /// <summary>Shown in <see cref="QuestionText"/> when no answer was wrong.</summary>
        public string NoWrongAnswersText = "틀린 문제가 없어요!\nNo wrong answers";

        /// <summary>
        /// A short notice shown on the popup when the school server did not save the result or its stars
        /// (<see cref="IVlStageResultReporter.ResultRefusal"/>); hidden when the popup opens (optional).
        /// </summary>
        public SceneObject? NotSavedNotice;
    }

    /// <summary>The on-screen controls.</summary>
    [Serializable]
    public class NInputSetting
    {
        /// <summary>The joystick whose horizontal axis steers the runner.</summary>
        public Joystick? Joystick;
    }

    /// <summary>Banners and input blocker.</summary>
    public NGuiSetting GuiSetting = new();

    /// <summary>The timer.</summary>
    public NTimerInfo TimerInfo = new();

    /// <summary>The score.</summary>
    public NScoreInfo ScoreInfo = new();

    /// <summary>The candy count.</summary>
    public NItemInfo ItemInfo = new();

    /// <summary>The result popup.</summary>
    public NResultInfo ResultInfo = new();

    /// <summary>The joystick.</summary>
    public NInputSetting InputSetting = new();

    /// <summary>Text of the distance run, "N m".</summary>
    public TextLabel? CurrentMoveDistanceText;

    /// <summary>Text of the speed, "N m/s".</summary>
    public TextLabel? CurrentMoveSpeed;

    private static IVlStageResultReporter s_resultReporter = NoResultReporter.Instance;

    private Action _onChangeScoreInfo = static () => { };
    private Action _onChangeItemCount = static () => { };
    private Action<float>? _onRunnerHit;
    private Action? _onCandyClick;
    private static readonly VlNumberTexts s_metres = new(suffix: " m");
    private static readonly VlNumberTexts s_speeds = new(suffix: " m/s");
    private int _shownDistance = int.MinValue;
    private int _shownSpeed = int.MinValue;
    private bool _awaitingSave;

    /// <summary>The text of the result popup's notice when the school server did not save the result.</summary>
    public const string NotSavedText = "결과를 저장하지 못했어요";

    /// <summary>
    /// Where finished stages are reported; by default nowhere (no session). Setting null restores the default.
    /// The server connection sets its session here.
    /// </summary>
    public static IVlStageResultReporter ResultReporter
    {
        get => s_resultReporter;
        set => s_resultReporter = value ?? NoResultReporter.Instance;
    }

    /// <summary>The window's scene as the main-game scene, or null.</summary>
    public VlScene_MainGame? MainGame => Scene as VlScene_MainGame;

    /// <summary>The base window's step, the score and candy displays reset, the two display handlers and the candy button registered.</summary>
    protected override void OnActivate()
    {
        base.OnActivate();
        ScoreInfo.Init();
        ItemInfo.Init();
        TimerInfo.HidePenalty();
        _shownDistance = _shownSpeed = int.MinValue;
        _onChangeScoreInfo = OnChangeScoreInfo;
        _onChangeItemCount = OnChangeItemCount;
        _onRunnerHit ??= TimerInfo.ShowPenalty;
        KEventHandler.RegisterEvent(VlBase.OnChangeScoreInfo, _onChangeScoreInfo);
        KEventHandler.RegisterEvent(VlBase.OnChangeItemCount, _onChangeItemCount);
        KEventHandler.RegisterEvent(VlBase.OnRunnerHit, _onRunnerHit);
        if (ItemInfo.CandyButton is not null && SceneObject.IsAlive(ItemInfo.CandyButton))
            ItemInfo.CandyButton.AddClickListener(_onCandyClick ??= OnClick_UseCandy);
    }

    /// <summary>The base window's step and the two display handlers removed.</summary>
    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        KEventHandler.UnregisterEvent(VlBase.OnChangeScoreInfo, _onChangeScoreInfo);
        KEventHandler.UnregisterEvent(VlBase.OnChangeItemCount, _onChangeItemCount);
        if (_onRunnerHit is not null)
            KEventHandler.UnregisterEvent(VlBase.OnRunnerHit, _onRunnerHit);
        TimerInfo.HidePenalty();
        if (_onCandyClick is not null && ItemInfo.CandyButton is not null && SceneObject.IsAlive(ItemInfo.CandyButton))
            ItemInfo.CandyButton.RemoveClickListener(_onCandyClick);
    }

    /// <summary>Timer, score count-up, distance and speed of the stage record.</summary>
    protected override void OnFrame()
    {
        // The server's answer comes frames after the popup opened; a refusal adds the notice and changes nothing else.
        if (_awaitingSave && ResultReporter.ResultRefusal is not null)
        {
            _awaitingSave = false;
            if (Setting.Get(ePopupType.Result) is { ActiveSelf: true })
                SetShown(ResultInfo.NotSavedNotice, true);
        }

        var stage = MainGame;
        if (stage is null)
            return;
        var info = stage.StageInfo;
        TimerInfo.Update(info.RemainTime);
        ScoreInfo.Update(info.PrevScore, info.Score, VlScene_MainGame.DeltaTime);

        var distance = (int)info.CurrentMoveDistance;
        if (distance != _shownDistance && CurrentMoveDistanceText is not null)
        {
            _shownDistance = distance;
            CurrentMoveDistanceText.Text = s_metres.Of(distance);
        }

        var speed = (int)stage.BGMoveSpeed;
        if (speed != _shownSpeed && CurrentMoveSpeed is not null)
        {
            _shownSpeed = speed;
            CurrentMoveSpeed.Text = s_speeds.Of(speed);
        }
    }

    /// <summary>Handler of <see cref="VlBase.OnChangeScoreInfo"/>: restarts the count-up from the latest previous score.</summary>
    public void OnChangeScoreInfo() => ScoreInfo.ScoreTextDelay = 0f;

    /// <summary>Handler of <see cref="VlBase.OnChangeItemCount"/>: writes the stage's candy count.</summary>
    public void OnChangeItemCount() => ItemInfo.SetCount(MainGame?.StageInfo.CandyItemCount ?? 0);

    /// <summary>
    /// Opens the result popup. With a signed-in, non-guest session the stage is reported (and its stars offered as
    /// a new record); then the timer stops, the popup opens with "Succeeded" or "Failed", the score, the correct and
    /// wrong counts, and the stars of <see cref="StarDataManager.CheckStarCount"/>. When the server later refuses
    /// what was reported, <see cref="NResultInfo.NotSavedNotice"/> appears on the open popup.
    /// </summary>
    public void PopUpResultWindow(bool isClear)
    {
        var reporter = ResultReporter;
        var reports = reporter.IsLogin && !reporter.IsGuestLogin;
        int grade = (int)VlNetDataCenter.Grade, main = (int)VlNetDataCenter.MainStage, sub = (int)VlNetDataCenter.SubStage;
        if (reports)
        {
            if (MainGame?.Quiz is { } stageQuiz)
                reporter.StageClear(GameContract.ToNumber(grade), GameContract.ToNumber(main), GameContract.ToNumber(sub),
                    new StageQuizReport(stageQuiz.AnsweredQuizIndices, stageQuiz.WrongQuizIndices, MainGame.StageInfo.Score));
            else
                reporter.StageClear(GameContract.ToNumber(grade), GameContract.ToNumber(main), GameContract.ToNumber(sub));
        }
        _awaitingSave = reports;

        TimerInfo.SetAnimationSpeed(0f);
        ActivePopup(ePopupType.Result);
        SetShown(ResultInfo.NotSavedNotice, false);
        SetShown(ResultInfo.Succeeded, isClear);
        SetShown(ResultInfo.Failed, !isClear);

        var info = MainGame?.StageInfo;
        int score = info?.Score ?? 0, correct = info?.CorrectAnswerCount ?? 0, total = info?.TotalAnswerCount ?? 0;
        SetText(ResultInfo.ScoreText, score);
        if (ResultInfo.CorrectCountText is { } countText)
        {
            SetText(countText, correct);
            if (ResultInfo.AnswerText is not null)
                ResultInfo.AnswerText.Text = string.Empty;
        }
        else
        {
            SetText(ResultInfo.AnswerText, correct);
        }

        SetText(ResultInfo.WrongAnswerText, total - correct);

        var stars = StarDataManager.CheckStarCount(correct, total - correct);
        if (reports)
            reporter.CheckNewRecord(grade, main, sub, stars);
        for (var i = 0; i < ResultInfo.Stars.Length; i++)
            SetShown(ResultInfo.Stars[i], i < stars);
        // "Succeeded" with no star and no reason puzzles a child: too few answers is said.
        SetShown(ResultInfo.StarsNote, total < StarDataManager.MinAnswersForStars);

        // With its own label for the correct count, the review opens on the first wrong answer at once.
        // Its word is spoken once the fanfare and the stars' sounds have had their moment.
        if (ResultInfo.CorrectCountText is not null && MainGame?.Quiz is { } quiz)
            quiz.OpenQuizNotes(ResultVoiceDelay);

        PlayResultSounds(stars);
    }

    /// <summary>Id of the sequence that plays the result's sounds.</summary>
    public const string ResultSoundsId = "ResultSounds";

    /// <summary>Seconds after the result opens that the first reviewed word is spoken, after the fanfare's start and the stars' sounds.</summary>
    public const float ResultVoiceDelay = 2f;

    /// <summary>Seconds between the fanfare and the first star's sound, and between the stars' sounds.</summary>
    public const float StarSoundInterval = 0.3f;

    // The fanfare as the popup opens, then one sound per star shown, a little apart.
    private static void PlayResultSounds(int stars)
    {
        VlBase.PlayMoment(VlBase.ResultFanfareSound);
        Tweening.Kill(ResultSoundsId);
        if (stars <= 0)
            return;
        var sequence = Tweening.Sequence(ResultSoundsId);
        for (var i = 0; i < Math.Min(stars, VlBase.ResultStarSounds.Length); i++)
        {
            var name = VlBase.ResultStarSounds[i];
            sequence.AppendInterval(StarSoundInterval);
            sequence.AppendCallback(() => VlBase.PlayMoment(name));
        }
    }

    private static void SetShown(SceneObject? obj, bool shown)
    {
        if (SceneObject.IsAlive(obj))
            obj!.SetActive(shown);
    }

    private static void SetText(TextLabel? label, int value)
    {
        if (label is not null)
            label.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    private sealed class NoResultReporter : IVlStageResultReporter
    {
        public static readonly NoResultReporter Instance = new();

        public bool IsLogin => false;

        public bool IsGuestLogin => false;

        public void StageClear(int grade, int stageNum, int level)
        {
        }

        public void CheckNewRecord(int grade, int mainStage, int level, int starCount)
        {
        }
    }
}
