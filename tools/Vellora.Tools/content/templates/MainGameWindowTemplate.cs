using System.Numerics;
using Orla;
using Orla.Animation;
using Orla.UI;
using static Kesto.Vellora.Tools.content.templates.TemplateParts;

namespace Kesto.Vellora.Tools.content.templates;

/// <summary>
/// The in-game window (<see cref="VlWindow_MainGame"/>) under the game's canvas: the head-up area as its
/// <see cref="VlWindowBase.PostWindow"/>, the "ready" and "start" banners, the input blocker and the help, pause,
/// result and rank popups in their <see cref="ePopupType"/> slots, every field wired and every button bound to the
/// window's operations. The looks come from the UI builders; this class finds their parts by name and wires them.
/// </summary>
internal static class MainGameWindowTemplate
{
    /// <summary>Seconds of one swing of the timer icon.</summary>
    public const float TimerSwingSeconds = 1f;

    /// <summary>Builds the window (inactive: the stage shows it) and wires <paramref name="quiz"/>'s question panel to its head-up area.</summary>
    public static VlWindow_MainGame Build(SceneObject canvas, VlQuiz quiz)
    {
        var windowObject = Fill(nameof(VlWindow_MainGame), canvas, active: false);
        var window = windowObject.AddComponent<VlWindow_MainGame>();

        var hud = window.PostWindow = PlaceholderUi.Hud(windowObject);
        WireHud(window, hud, quiz);

        var ready = window.GuiSetting.ReadyAnimUI = PlaceholderUi.Banner("ReadyAnimUI", windowObject, "준비~", PlaceholderUi.Primary);
        ready.Transform.LocalScale = Vector3.Zero;
        var start = window.GuiSetting.StartAnimUI = PlaceholderUi.Banner("StartAnimUI", windowObject, "출발!", PlaceholderUi.Positive);
        start.GetComponent<LayoutRect>()!.AnchoredPosition = new Vector2(1500f, 0f);
        start.Transform.LocalScale = new Vector3(0.3f);
        var block = window.GuiSetting.BlockUI = Fill("BlockUI", windowObject, active: false);
        Image(block, Color.Clear, raycastTarget: true);

        var popups = window.Setting.Popups;
        var help = popups[(int)ePopupType.Help] = PlaceholderUi.Popup("HelpPopup", windowObject, "도움말", new Vector2(760f, 480f),
            ("PrevPopUp", "뒤로", PlaceholderUi.Ink), ("Continue", "계속하기", PlaceholderUi.Primary));
        LabelIn("Body", Find(help, "Panel"), "← → 방향키나 A, D 키로 줄을 바꿔요.\n정답이 적힌 줄로 달리면 점수가 올라요!\n사탕은 스페이스 키나 사탕 그림을 눌러 써요.\n장애물에 부딪히면 10초가 줄어요.",
            28f, PlaceholderUi.Ink, inset: 90f);
        Bind(help, "Panel/PrevPopUp", window, nameof(VlWindow_MainGame.OnClick_PrevPopUp));
        Bind(help, "Panel/Continue", window, nameof(VlWindow_MainGame.OnClick_Continue));

        var pause = popups[(int)ePopupType.Pause] = PlaceholderUi.Popup("PausePopup", windowObject, "잠깐 쉬어요", new Vector2(760f, 420f),
            ("Home", "처음으로", PlaceholderUi.Ink), ("Retry", "다시 하기", PlaceholderUi.Negative), ("Continue", "계속하기", PlaceholderUi.Primary));
        var helpButton = PlaceholderUi.Button("Help", Find(pause, "Panel"), new Vector2(0.5f, 0.5f), new Vector2(-110f, -10f), new Vector2(200f, 68f), "도움말", PlaceholderUi.Positive);
        var exitButton = PlaceholderUi.Button("Exit", Find(pause, "Panel"), new Vector2(0.5f, 0.5f), new Vector2(110f, -10f), new Vector2(200f, 68f), "단계 고르기", PlaceholderUi.Gold);
        Bind(pause, "Panel/Continue", window, nameof(VlWindow_MainGame.OnClick_Continue));
        Bind(pause, "Panel/Home", window, nameof(VlWindow_MainGame.OnClick_Home));
        Bind(pause, "Panel/Retry", window, nameof(VlWindow_MainGame.OnClickRetry), pause);
        Bind(helpButton, window, nameof(VlWindow_MainGame.OnClick_Help));
        Bind(exitButton, window, nameof(VlWindow_MainGame.OnClickExit));

        var result = popups[(int)ePopupType.Result] = BuildResult(windowObject, window);
        var rank = popups[(int)ePopupType.RankInfo] = PlaceholderUi.Popup("RankInfoPopup", windowObject, "순위", new Vector2(600f, 400f),
            ("RankInfo", "닫기", PlaceholderUi.Primary));
        LabelIn("Body", Find(rank, "Panel"), "학교 서버에 로그인하면\n우리 반 순위를 볼 수 있어요.", 28f, PlaceholderUi.Ink, inset: 90f);
        Bind(rank, "Panel/RankInfo", window, nameof(VlWindow_MainGame.OnClickCloseRankInfo));
        Bind(result, "Panel/Rank", window, nameof(VlWindow_MainGame.OnClickRankInfo), rank);
        return window;
    }

    private static void WireHud(VlWindow_MainGame window, SceneObject hud, VlQuiz quiz)
    {
        window.TimerInfo.TimerText = Find<TextLabel>(hud, "TimerGroup/TimerText");
        window.TimerInfo.TimerAnim = TimerSwing(Find(hud, "TimerGroup/TimerIcon"));
        window.ScoreInfo.ScoreText = Find<TextLabel>(hud, "ScoreGroup/ScoreText");
        window.ScoreInfo.AnswerMark = Find(hud, "AnswerMark");
        window.ItemInfo.CandyCountText = Find<TextLabel>(hud, "ItemGroup/CandyCountText");
        window.ItemInfo.CandyImage = Find<UiImage>(hud, "ItemGroup/CandyIcon");
        var candy = Find(hud, "ItemGroup/CandyIcon");
        candy.AddComponent<Button>();
        Bind(candy, window, nameof(VlWindow_MainGame.OnClick_UseCandy));
        window.CurrentMoveDistanceText = Find<TextLabel>(hud, "DistanceGroup/DistanceText");
        window.CurrentMoveSpeed = Find<TextLabel>(hud, "SpeedGroup/SpeedText");
        window.InputSetting.Joystick = Find(hud, "Joystick").AddComponent<Joystick>();
        Bind(Find(hud, "PauseButton"), window, nameof(VlWindow_MainGame.OnClick_Pause));
        quiz.QuestionRoot = Find(hud, "QuestionPanel");
        quiz.QuestionText = Find<TextLabel>(hud, "QuestionPanel/QuestionText");
    }

    // The clock icon swings while the stage runs (the window sets the machine's speed to 0 and 1).
    private static AnimationStateMachine TimerSwing(SceneObject icon)
    {
        var clip = new AnimationClip("TimerSwing", TimerSwingSeconds);
        clip.AddTrack(string.Empty, AnimatedProperty.LocalRotation, AnimationInterpolation.Smooth)
            .Key(0f, new Vector3(0f, 0f, -12f)).Key(TimerSwingSeconds / 2f, new Vector3(0f, 0f, 12f)).Key(TimerSwingSeconds, new Vector3(0f, 0f, -12f));
        clip.AddTrack(string.Empty, AnimatedProperty.LocalScale, AnimationInterpolation.Smooth)
            .Key(0f, Vector3.One).Key(TimerSwingSeconds / 4f, new Vector3(1.12f)).Key(TimerSwingSeconds / 2f, Vector3.One);
        var machine = icon.AddComponent<AnimationStateMachine>();
        machine.AddState(new AnimationStateInfo("Tick", clip));
        machine.DefaultState = "Tick";
        machine.Speed = 0f;
        return machine;
    }

    private static SceneObject BuildResult(SceneObject windowObject, VlWindow_MainGame window)
    {
        var popup = Fill("ResultPopup", windowObject, active: false);
        var size = new Vector2(860f, 620f);
        var panel = PlaceholderUi.PanelWithShadow("Panel", popup, new Vector2(0.5f, 0.5f), Vector2.Zero, size, PlaceholderUi.Panel);
        var info = window.ResultInfo;
        info.Succeeded = PlaceholderUi.Banner("Succeeded", panel, "성공!", PlaceholderUi.Positive);
        info.Failed = PlaceholderUi.Banner("Failed", panel, "다시 도전!", PlaceholderUi.Negative);
        foreach (var ribbon in new[] { info.Succeeded, info.Failed })
        {
            var rect = ribbon.GetComponent<LayoutRect>()!;
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0f);
            rect.AnchoredPosition = new Vector2(0f, -40f);
            rect.SizeDelta = new Vector2(380f, 100f);
        }

        for (var i = 0; i < 3; i++)
        {
            var x = (i - 1) * 110f;
            Image(Rect("StarSlot" + (i + 1), panel, new Vector2(0.5f, 0f), new Vector2(x, 84f), new Vector2(92f, 92f)), new Color(0.85f, 0.82f, 0.76f), 46f);
            var star = info.Stars[i] = Rect("Star" + (i + 1), panel, new Vector2(0.5f, 0f), new Vector2(x, 84f), new Vector2(92f, 92f), active: false);
            Image(star, PlaceholderUi.Gold, 46f);
        }

        Label(Rect("ScoreCaption", panel, new Vector2(0.5f, 0f), new Vector2(-120f, 196f), new Vector2(160f, 60f)), "점수", 30f, PlaceholderUi.Ink, bold: true);
        info.ScoreText = Label(Rect("ScoreText", panel, new Vector2(0.5f, 0f), new Vector2(60f, 190f), new Vector2(220f, 72f)), "0", 56f, PlaceholderUi.Gold, bold: true);
        Label(Rect("CorrectCaption", panel, new Vector2(0.5f, 0f), new Vector2(-220f, 272f), new Vector2(160f, 50f)), "맞혔어요", 28f, PlaceholderUi.Positive, bold: true);
        info.CorrectCountText = Label(Rect("CorrectCount", panel, new Vector2(0.5f, 0f), new Vector2(-90f, 272f), new Vector2(80f, 50f)), "0", 36f, PlaceholderUi.Positive, bold: true);
        Label(Rect("WrongCaption", panel, new Vector2(0.5f, 0f), new Vector2(80f, 272f), new Vector2(160f, 50f)), "틀렸어요", 28f, PlaceholderUi.Negative, bold: true);
        info.WrongAnswerText = Label(Rect("WrongAnswerText", panel, new Vector2(0.5f, 0f), new Vector2(210f, 272f), new Vector2(80f, 50f)), "0", 36f, PlaceholderUi.Negative, bold: true);

        var review = Rect("Review", panel, new Vector2(0.5f, 0f), new Vector2(0f, 336f), new Vector2(760f, 150f));
        Image(review, new Color(0.93f, 0.9f, 0.84f), 18f);
        Label(Rect("Caption", review, new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(400f, 36f)), "틀린 문제 다시 보기", 24f, PlaceholderUi.Ink);
        info.QuestionText = Label(Rect("QuestionText", review, new Vector2(0.5f, 0.5f), new Vector2(-110f, 10f), new Vector2(300f, 64f)), "", 36f, PlaceholderUi.Ink, bold: true);
        info.AnswerText = Label(Rect("AnswerText", review, new Vector2(0.5f, 0.5f), new Vector2(140f, 10f), new Vector2(200f, 64f)), "", 36f, PlaceholderUi.Positive, bold: true);
        info.ListCountText = Label(Rect("ListCountText", review, new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(160f, 36f)), "", 24f, PlaceholderUi.Ink);
        var prev = PlaceholderUi.Button("PrevQuestion", review, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(64f, 64f), "◀", PlaceholderUi.Primary);
        var next = PlaceholderUi.Button("NextQuestion", review, new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(64f, 64f), "▶", PlaceholderUi.Primary);
        Bind(prev, window, nameof(VlWindow_MainGame.OnClick_PrevQuestion));
        Bind(next, window, nameof(VlWindow_MainGame.OnClick_NextQuestion));

        (string Name, string Text, Color Color, string Operation)[] buttons =
        [
            ("Home", "처음으로", PlaceholderUi.Ink, nameof(VlWindow_MainGame.OnClick_Home)),
            ("Retry", "다시 하기", PlaceholderUi.Negative, nameof(VlWindow_MainGame.OnClickRetry)),
            ("Exit", "다음 단계", PlaceholderUi.Primary, nameof(VlWindow_MainGame.OnClickExit)),
            ("Rank", "순위", PlaceholderUi.Gold, string.Empty),
        ];
        for (var i = 0; i < buttons.Length; i++)
        {
            var (name, text, color, operation) = buttons[i];
            var button = PlaceholderUi.Button(name, panel, new Vector2(0.5f, 1f), new Vector2((i - 1.5f) * 196f, -26f), new Vector2(180f, 68f), text, color);
            if (operation.Length > 0)
                Bind(button, window, operation, operation == nameof(VlWindow_MainGame.OnClickRetry) ? popup : null);
        }

        return popup;
    }

    private static void Bind(SceneObject root, string path, Component target, string operation, SceneObject? argument = null) =>
        Bind(Find(root, path), target, operation, argument);

    private static void Bind(SceneObject buttonObject, Component target, string operation, SceneObject? argument = null)
    {
        var button = buttonObject.GetComponent<Button>() ?? throw new InvalidOperationException(buttonObject.Name + " is not a button");
        button.ClickBindings.Add(new ClickBinding(target.SceneObject, target.GetType().Name, operation) { ObjectArgument = argument });
    }
}
