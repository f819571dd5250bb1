using System.Numerics;
using Kesto.Vellora.Tools.content.ui;
using Kesto.Vellora.Tools.content.ui.lobby;
using Orla;
using Orla.Animation;
using Orla.UI;
using static Kesto.Vellora.Tools.content.ui.UiParts;

namespace Kesto.Vellora.Tools.content.templates;

/// <summary>
/// The in-game window (<see cref="VlWindow_MainGame"/>) under the game's canvas, on the look of
/// <see cref="MainGameWindowBuilder"/>: the head-up area as its <see cref="VlWindowBase.PostWindow"/> (with the banners,
/// the input blocker and the quiz's question panel), the help, pause, result and rank popups in their
/// <see cref="ePopupType"/> slots, every field wired and every button bound to the window's operations.
/// </summary>
/// <remarks>
/// Help is a page of the pause menu: the head-up help button pauses and opens the help over the pause popup, and the
/// help's close button goes back to the pause popup (<see cref="VlWindow_MainGame.OnClick_PrevPopUp"/>), from where
/// "계속하기" runs the stage again. Closing the help straight back to a paused stage would leave no popup open to go on from.
/// </remarks>
internal static class MainGameWindowTemplate
{
    /// <summary>Seconds of one swing of the clock icon.</summary>
    public const float TimerSwingSeconds = 1f;

    /// <summary>Builds the window (inactive: the stage shows it) and gives <paramref name="quiz"/> its question panel in the head-up area.</summary>
    public static VlWindow_MainGame Build(SceneObject canvas, VlQuiz quiz)
    {
        var parts = MainGameWindowBuilder.Build(canvas);
        var windowObject = parts.Root;
        windowObject.SetActive(false);
        var window = windowObject.AddComponent<VlWindow_MainGame>();
        var hud = parts.Hud;
        window.PostWindow = hud.Root;
        hud.Root.SetActive(false);

        window.TimerInfo.TimerText = hud.TimerText;
        window.TimerInfo.TimerAnim = TimerSwing(hud.ClockIcon.SceneObject);
        window.TimerInfo.PenaltyBadge = hud.TimerPenalty;
        window.TimerInfo.PenaltyText = hud.PenaltyText;
        window.ScoreInfo.ScoreText = hud.ScoreText;
        window.ScoreInfo.AnswerMark = hud.AnswerMark;
        window.ItemInfo.CandyCountText = hud.CandyCountText;
        window.ItemInfo.CandyImage = hud.CandyIcon;
        Bind(hud.UseCandyButton, window, nameof(VlWindow_MainGame.OnClick_UseCandy));
        window.CurrentMoveDistanceText = hud.DistanceText;
        window.CurrentMoveSpeed = hud.SpeedText;
        window.InputSetting.Joystick = hud.Joystick;
        Bind(hud.PauseButton.Button, window, nameof(VlWindow_MainGame.OnClick_Pause));
        Bind(hud.HelpButton.Button, window, nameof(VlWindow_MainGame.OnClick_Pause));
        Bind(hud.HelpButton.Button, window, nameof(VlWindow_MainGame.OnClick_Help));

        // The start sequence grows the "ready" banner from nothing and leaves it so; it starts that way too.
        hud.ReadyBanner.Transform.LocalScale = Vector3.Zero;
        window.GuiSetting.ReadyAnimUI = hud.ReadyBanner;
        window.GuiSetting.StartAnimUI = hud.StartBanner;
        window.GuiSetting.BlockUI = hud.InputBlocker;
        QuestionPanel(hud, quiz);

        var popups = window.Setting.Popups;
        popups[(int)ePopupType.Help] = parts.Help.Root;
        popups[(int)ePopupType.Pause] = parts.Pause.Root;
        popups[(int)ePopupType.Result] = parts.Result.Root;
        popups[(int)ePopupType.RankInfo] = parts.RankInfo.Root;

        // The help is a page of the pause menu: its close goes back to the pause popup.
        LobbyInterfaceBuilder.WireMainGame(parts, window, nameof(VlWindow_MainGame.OnClick_PrevPopUp));
        Bind(parts.Pause.Continue.Button, window, nameof(VlWindow_MainGame.OnClick_Continue));
        Bind(parts.Pause.Retry.Button, window, nameof(VlWindow_MainGame.OnClickRetry), parts.Pause.Root);
        Bind(parts.Pause.Home.Button, window, nameof(VlWindow_MainGame.OnClick_Home));
        Bind(parts.Pause.Exit.Button, window, nameof(VlWindow_MainGame.OnClickExit));
        WireResult(parts.Result, window, parts.RankInfo.Root);
        Bind(parts.RankInfo.Close.Button, window, nameof(VlWindow_MainGame.OnClickCloseRankInfo));
        return window;
    }

    private static void WireResult(ResultPopupParts result, VlWindow_MainGame window, SceneObject rankPopup)
    {
        var info = window.ResultInfo;
        for (var i = 0; i < info.Stars.Length; i++)
            info.Stars[i] = result.Stars[i];
        info.StarsNote = result.StarsNote;
        info.Succeeded = result.Succeeded;
        info.Failed = result.Failed;
        info.ScoreText = result.ScoreText;
        info.CorrectCountText = result.CorrectCountText;
        info.AnswerText = result.AnswerText;
        info.WrongAnswerText = result.WrongAnswerText;
        info.QuestionText = result.QuestionText;
        info.ListCountText = result.ListCountText;
        info.ReviewParts = [result.AnswerRow, result.PreviousQuestion.Root, result.NextQuestion.Root, result.Speak.Root];
        info.NotSavedNotice = result.NotSavedNotice;
        info.PrevQuestionButton = result.PreviousQuestion.Button;
        info.NextQuestionButton = result.NextQuestion.Button;
        Bind(result.PreviousQuestion.Button, window, nameof(VlWindow_MainGame.OnClick_PrevQuestion));
        Bind(result.NextQuestion.Button, window, nameof(VlWindow_MainGame.OnClick_NextQuestion));
        Bind(result.Speak.Button, window, nameof(VlWindow_MainGame.OnClick_SpeakQuestion));
        Bind(result.Home.Button, window, nameof(VlWindow_MainGame.OnClick_Home));
        Bind(result.Retry.Button, window, nameof(VlWindow_MainGame.OnClickRetry), result.Root);
        Bind(result.Exit.Button, window, nameof(VlWindow_MainGame.OnClickExit));
        Bind(result.Rank.Button, window, nameof(VlWindow_MainGame.OnClickRankInfo), rankPopup);
    }

    // The band under the score, which the head-up area leaves free for the question; hidden until a quiz asks.
    private static void QuestionPanel(HudParts hud, VlQuiz quiz)
    {
        var panel = Panel(hud.Root, "QuestionPanel", GameUiTheme.Panel);
        Place(panel, TopCenter, new Vector2(0f, 108f), new Vector2(620f, 96f));
        panel.Transform.SiblingIndex = hud.ScorePanel.Transform.SiblingIndex + 1;
        var text = Label(panel, "QuestionText", string.Empty, 46f, GameUiTheme.Ink, bold: true);
        Stretch(text.Rect, 20f, 0f, 20f, 0f);
        panel.SetActive(false);
        quiz.QuestionRoot = panel;
        quiz.QuestionText = text;
    }

    // The clock wobbles while the stage runs (the window sets the machine's speed to 0 and 1).
    private static AnimationStateMachine TimerSwing(SceneObject icon)
    {
        var clip = new AnimationClip("TimerSwing", TimerSwingSeconds);
        clip.AddTrack(string.Empty, AnimatedProperty.LocalRotation, AnimationInterpolation.Smooth)
            .Key(0f, new Vector3(0f, 0f, -10f)).Key(TimerSwingSeconds / 2f, new Vector3(0f, 0f, 10f)).Key(TimerSwingSeconds, new Vector3(0f, 0f, -10f));
        clip.AddTrack(string.Empty, AnimatedProperty.LocalScale, AnimationInterpolation.Smooth)
            .Key(0f, Vector3.One).Key(TimerSwingSeconds / 4f, new Vector3(1.1f)).Key(TimerSwingSeconds / 2f, Vector3.One)
            .Key(3f * TimerSwingSeconds / 4f, new Vector3(1.1f)).Key(TimerSwingSeconds, Vector3.One);
        var machine = icon.AddComponent<AnimationStateMachine>();
        machine.AddState(new AnimationStateInfo("Tick", clip));
        machine.DefaultState = "Tick";
        machine.Speed = 0f;
        return machine;
    }

    private static void Bind(Button button, Component target, string operation, SceneObject? argument = null) =>
        button.ClickBindings.Add(new ClickBinding(target.SceneObject, target.GetType().Name, operation) { ObjectArgument = argument });
}
