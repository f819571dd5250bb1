using System.Numerics;
using Orla;
using Orla.Animation;
using Orla.Tweens;

namespace Kesto.Vellora;

// Stage set-up and the start sequence.
public partial class VlScene_MainGame
{
    /// <summary>Id of the start sequence's tween.</summary>
    public const string GameStartAnimationId = "GameStartAnimation";

    /// <summary>Bend step of a fresh stage: the first bend starts 35 s into the stage.</summary>
    public const float FirstCurveTime = 35f;

    /// <summary>Vertical bend of a fresh stage.</summary>
    public const float InitialVerticalCurve = -4f;

    // The set-up, in its fixed order. The caller has checked the main-stage index.
    private void SetUpStage()
    {
        SetTimeScale(0f);
        // The last frame time of a stage played before (the frame its result opened in) must not reach the first
        // frames of this one, before this scene computes its own: the same seed must give the same run every time.
        DeltaTime = 0f;

        base.OnActivate();
        OpenWindow();

        _curveInfo = new VlCurveInfo { Time = FirstCurveTime, Horizontal = 0f, Vertical = InitialVerticalCurve };
        _curveLerpTime = 0f;
        _currentCurveHorizontal = _nextCurveHorizontal = 0f;
        _currentCurveVertical = _nextCurveVertical = InitialVerticalCurve;
        var bend = CurrentBendController;
        if (bend is not null)
        {
            bend.HorizontalBendSize = 0f;
            bend.VerticalBendSize = InitialVerticalCurve;
        }

        Window?.TimerInfo.Init();

        ResetStageInfo();

        // The notes of the stage before (or of the try before a retry) are not this stage's to review.
        Quiz?.ClearQuizNotes();
        Quiz?.Init();

        _coinRoot = null;
        _trapRoot = null;
        DestroyStageObjects(false);

        var mainStage = VlNetDataCenter.MainStage;
        var mainIndex = (int)mainStage;
        KLogger.ColorWrite(eLogColor.RED, "BackgroundLoad - Stage{0}", mainIndex);

        PlayStageMusic(mainIndex);

        CreateBackground(mainIndex);

        var stageName = StageName(mainStage, VlNetDataCenter.SubStage);
        KLogger.ColorWrite(eLogColor.RED, "Item & Trap  Load - Stage{0}", mainIndex);
        LoadItemObjects(stageName, false);
        LoadTrapObjects(stageName, false);

        CreateMainActor();
        StartLaneHold.Begin(Background?.GetComponentInChildren<Parallax>(includeInactive: true), MainActor?.Transform.Position.Z ?? VlStageLayout.CentreLaneZ);

        // Copies the play needs soon, made now rather than in the frames where they are first needed, the stage's
        // sounds read, and the characters of the game's texts (the result popup's among them, and what it says
        // without wrong answers) ready for drawing.
        Quiz?.PrewarmAnswers();
        VlRoot.Instance?.SoundManager?.PrepareEffects(VlBase.StageSounds);
        VlEffectManager.Instance?.PrewarmStageEffects();
        VlTextWarmup.Labels(VlRoot.Instance?.SceneObject, Window?.ResultInfo.NoWrongAnswersText);
        Orla.Rendering.RenderWarmup.Request(VlRoot.Instance?.SceneObject);
        Orla.Rendering.RenderWarmup.Request(SceneObject);

        SetShown(Window?.GuiSetting.BlockUI, true);

        // A set-up made again while an old start sequence still runs must not let that one start this stage.
        Tweening.Kill(GameStartAnimationId);
        var root = VlRoot.Instance;
        if (root is not null)
            root.FadeIn(_startSequence ??= PlayStartSequence);
    }

    // Every scene hides the blur when it becomes active; the window's activation closes its popups and resets its
    // displays.
    private void OpenWindow()
    {
        VlRoot.Instance?.SetUIBlur(false, null, 0, VlWindowBase.PopupBlurRadius);
        if (Window is not null && SceneObject.IsAlive(Window))
            Window.SceneObject.SetActive(true);
    }

    private void ResetStageInfo()
    {
        var info = StageInfo;
        info.PrevScore = 0;
        info.Score = 0;
        info.BonusScore = 0;
        info.CorrectAnswerCount = 0;
        info.TotalAnswerCount = 0;
        info.CandyItemCount = 0;
        info.isGameEnd = false;
        info.MaxMoveDistance = 0f;
        info.PrevDiv = 0f;
        info.RemainTime = NStageInfo.TotalTime;
        info.CurrentMoveDistance = 0f;
    }

    private static void PlayStageMusic(int mainIndex)
    {
        var music = mainIndex switch
        {
            0 or 1 => VlBase.InGameBGMName1,
            2 or 3 => VlBase.InGameBGMName2,
            4 or 5 => VlBase.InGameBGMName3,
            _ => null,
        };
        if (music is not null)
            VlRoot.Instance?.SoundManager?.PlayBGM(music, true, false);
    }

    private void CreateBackground(int mainIndex)
    {
        var templates = BackgroundInfo.BackgroundTemplates;
        var template = templates is not null && mainIndex < templates.Length ? templates[mainIndex] : null;
        if (template is null || template.IsDestroyed)
        {
            KLogger.ColorWrite(eLogColor.RED, "VlScene_MainGame: no background template for main stage {0}", mainIndex);
            return;
        }

        var background = SceneObject.Instantiate(template, Transform);
        Background = background;
        background.SetActive(true);
        BGMoveSpeed = InitBackgroundMoveSpeed;

        var parallax = background.GetComponentInChildren<Parallax>(includeInactive: true);
        if (parallax is null)
            return;
        parallax.ParallaxSpeed = BGMoveSpeed;
        // The clone is made before the background's first frame; it must go where the clean-up finds it.
        parallax.CloneRoot = EnsureCloneRoot();
        _coinRoot = parallax.CoinRoot;
        _trapRoot = parallax.TrapRoot;
    }

    private Transform EnsureCloneRoot()
    {
        var cloneRoot = BackgroundInfo.CloneRoot;
        if (cloneRoot is null || !SceneObject.IsAlive(cloneRoot.SceneObject))
        {
            cloneRoot = SceneObject.Create("CloneRoot", Transform).Transform;
            BackgroundInfo.CloneRoot = cloneRoot;
        }

        return cloneRoot;
    }

    private void CreateMainActor()
    {
        _mainActor = null;
        if (MainActorTemplate is null || MainActorTemplate.IsDestroyed)
        {
            KLogger.ColorWrite(eLogColor.RED, "VlScene_MainGame: no runner template");
            return;
        }

        var copy = SceneObject.Instantiate(MainActorTemplate, Transform);
        copy.SetActive(true);
        _mainActor = copy.GetComponentInChildren<VlMainActor>(includeInactive: true);
        if (_mainActor is null)
        {
            KLogger.ColorWrite(eLogColor.RED, "VlScene_MainGame: the runner template has no VlMainActor");
            SceneObject.Destroy(copy);
            return;
        }

        var start = VlRoot.Instance?.Setting.StartingPoint;
        if (SceneObject.IsAlive(start))
            _mainActor.Transform.Position = start!.Transform.Position;
        var animator = _mainActor.GetComponentInChildren<AnimationStateMachine>(includeInactive: true);
        if (animator is not null)
            animator.Speed = 0f;
    }

    // Runs when the fade-in has completed: the "ready" and "start" banners, then the stage runs (3.8 s in all).
    private void PlayStartSequence()
    {
        var gui = Window?.GuiSetting;
        var ready = gui?.ReadyAnimUI;
        var start = gui?.StartAnimUI;
        SetShown(ready, true);
        VlBase.PlayMoment(VlBase.StageReadySound);

        var sequence = Tweening.Sequence(GameStartAnimationId);
        AppendOrWait(sequence, ready, static t => t.TweenScale(1.5f, 1f).WithEase(EaseCurve.OutBack), 1f);
        sequence.AppendInterval(1f);
        sequence.AppendCallback(() =>
        {
            if (SceneObject.IsAlive(ready))
                ready!.Transform.LocalScale = Vector3.Zero;
            SetShown(ready, false);
            SetShown(start, true);
            VlBase.PlayMoment(VlBase.StageStartSound);
        });
        AppendOrWait(sequence, start, static t => t.TweenLocalMoveX(0f, 0.2f), 0.2f);
        AppendOrWait(sequence, start, static t => t.TweenScale(1.5f, 0.6f).WithEase(EaseCurve.InOutBack), 0.6f);
        sequence.AppendInterval(1f);
        sequence.AppendCallback(() =>
        {
            SetShown(ready, false);
            if (SceneObject.IsAlive(start))
            {
                start!.Transform.LocalPosition = new Vector3(1500f, 0f, 0f);
                start.Transform.LocalScale = new Vector3(0.3f);
            }

            SetShown(start, false);
            SetShown(Window?.GuiSetting.BlockUI, false);
            Window?.TimerInfo.SetAnimationSpeed(1f);
            var animator = MainActor?.Animator;
            if (animator is not null)
                animator.Speed = 1f;
            SetTimeScale(1f);
        });
    }

    private static void AppendOrWait(Sequence sequence, SceneObject? target, Func<Transform, Tween> tween, float seconds)
    {
        if (SceneObject.IsAlive(target))
            sequence.Append(tween(target!.Transform));
        else
            sequence.AppendInterval(seconds);
    }

    private static void SetShown(SceneObject? obj, bool shown)
    {
        if (SceneObject.IsAlive(obj))
            obj!.SetActive(shown);
    }
}
