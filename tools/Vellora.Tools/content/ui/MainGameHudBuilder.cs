using System.Numerics;
using Orla;
using Orla.UI;
using static Kesto.Vellora.Tools.content.ui.UiParts;

namespace Kesto.Vellora.Tools.content.ui;

/// <summary>
/// Builds the in-game head-up area: time top left, score top centre, help and pause top right, the joystick with the
/// distance bottom left, the candy badge with the speed bottom right, and, over the middle, the answer mark, the
/// ready and start banners and the input blocker (all hidden). The middle of the screen, where the runner and the
/// answers are, stays clear; the band under the score is left for the question.
/// </summary>
public static class MainGameHudBuilder
{
    /// <summary>Height of the top row (the timer and score panels, the round buttons).</summary>
    public const float TopRowHeight = 76f;

    /// <summary>Scale of the answer mark's designed size; the stage grows it to 4 when it shows.</summary>
    public const float AnswerMarkShownScale = 4f;

    /// <summary>Local x where the start banner waits off screen, and its waiting scale, as the start sequence leaves it.</summary>
    public static readonly Vector3 StartBannerWaitingPosition = new(1500f, 0f, 0f);

    /// <summary>Scale the banners wait at before they pop in.</summary>
    public const float BannerWaitingScale = 0.3f;

    /// <summary>Builds "HUD" under <paramref name="parent"/> (a full-screen window or a canvas), filling it.</summary>
    public static HudParts Build(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var hud = Node(parent, "HUD");
        var margin = GameUiTheme.EdgeMargin;
        var top = 16f;

        // Time, top left.
        var timer = Panel(hud, "TimerPanel", GameUiTheme.Panel);
        Place(timer, TopLeft, new Vector2(margin, top), new Vector2(216f, TopRowHeight));
        var clock = Icon(timer, "ClockIcon", UiIcon.Clock);
        Place(clock.Rect, MiddleLeft, Center, new Vector2(44f, 0f), new Vector2(60f, 60f));
        var timerText = Label(timer, "TimerText", "3 : 00", GameUiTheme.NumberSize, GameUiTheme.Ink, bold: true);
        Stretch(timerText.Rect, 80f, 0f, 14f, 0f);
        // The cost of a hit, which the window flies off the clock; hidden until then.
        var penalty = Panel(hud, "TimerPenalty", GameUiTheme.Panel, GameUiTheme.SmallCornerRadius);
        Place(penalty, TopLeft, new Vector2(margin + 60f, top + TopRowHeight + 10f), new Vector2(140f, 56f));
        penalty.AddComponent<OpacityGroup>();
        var penaltyText = Label(penalty, "PenaltyText", "-10초", GameUiTheme.NumberSize, GameUiTheme.NegativeDark, bold: true);
        penalty.SetActive(false);

        // Score, top centre.
        var score = Panel(hud, "ScorePanel", GameUiTheme.Panel);
        Place(score, TopCenter, new Vector2(0f, top), new Vector2(268f, TopRowHeight));
        var star = Icon(score, "ScoreIcon", UiIcon.Star);
        Place(star.Rect, MiddleLeft, Center, new Vector2(40f, 0f), new Vector2(50f, 50f));
        var scoreLabel = Label(score, "ScoreLabel", "점수", GameUiTheme.BodySize, GameUiTheme.InkSoft, TextAlignment.MiddleLeft, bold: true);
        Place(scoreLabel.Rect, MiddleLeft, MiddleLeft, new Vector2(72f, 1f), new Vector2(70f, 40f));
        var scoreText = Label(score, "ScoreText", "0", GameUiTheme.NumberSize, GameUiTheme.Ink, TextAlignment.MiddleRight, bold: true);
        Stretch(scoreText.Rect, 130f, 0f, 22f, 0f);

        // Help and pause, top right.
        var buttons = Node(hud, "TopButtons");
        Place(buttons, TopRight, new Vector2(-margin, top), new Vector2(2f * GameUiTheme.RoundButtonSize + 20f, TopRowHeight));
        var help = RoundButton(buttons, "HelpButton", GameUiTheme.Positive, UiIcon.Help);
        Place(help.Root, MiddleLeft, Vector2.Zero, new Vector2(GameUiTheme.RoundButtonSize));
        var pause = RoundButton(buttons, "PauseButton", GameUiTheme.Primary, UiIcon.Pause);
        Place(pause.Root, MiddleRight, Vector2.Zero, new Vector2(GameUiTheme.RoundButtonSize));

        // Distance over the joystick, bottom left.
        var distance = Pill(hud, "DistancePanel", UiIcon.Flag, GameUiTheme.Primary, "0 m", out var distanceText);
        Place(distance, BottomLeft, new Vector2(margin, -(margin + 212f)), new Vector2(204f, 60f));
        var stickArea = Node(hud, "JoystickArea");
        Place(stickArea, BottomLeft, new Vector2(margin, -margin), new Vector2(280f, 200f));
        var joystick = BuildJoystick(stickArea);

        // Speed over the candy badge, bottom right.
        var speed = Pill(hud, "SpeedPanel", UiIcon.Bolt, GameUiTheme.GoldDark, "7 m/s", out var speedText);
        Place(speed, BottomRight, new Vector2(-margin, -(margin + 112f)), new Vector2(204f, 60f));
        var items = Panel(hud, "ItemGroup", GameUiTheme.Panel, 28f, catchesPointer: true);
        Place(items, BottomRight, new Vector2(-margin, -margin), new Vector2(204f, 100f));
        var useCandy = items.Transform.FindChild("Face")!.SceneObject.AddComponent<Button>();
        useCandy.Tints = GameUiTheme.ButtonTints;
        var candy = Icon(items, "CandyIcon", UiIcon.Candy);
        Place(candy.Rect, MiddleLeft, Center, new Vector2(58f, 0f), new Vector2(88f, 88f));
        var candyCount = Label(items, "CandyCountText", "x 0", GameUiTheme.NumberSize, GameUiTheme.Ink, bold: true);
        Stretch(candyCount.Rect, 104f, 0f, 14f, 0f);

        var mark = BuildAnswerMark(hud);
        var ready = Banner(hud, "ReadyBanner", GameUiTheme.Primary, "준비", "Ready");
        ready.Transform.LocalScale = new Vector3(BannerWaitingScale);
        var start = Banner(hud, "StartBanner", GameUiTheme.Positive, "시작!", "Start");
        RectOf(start).AnchoredPosition = new Vector2(StartBannerWaitingPosition.X, StartBannerWaitingPosition.Y);
        start.Transform.LocalScale = new Vector3(BannerWaitingScale);

        var blocker = Image(hud, "InputBlocker", Color.Clear, raycast: true);
        blocker.SceneObject.SetActive(false);

        return new HudParts
        {
            Root = hud,
            TimerPanel = timer,
            ClockIcon = clock,
            TimerText = timerText,
            TimerPenalty = penalty,
            PenaltyText = penaltyText,
            ScorePanel = score,
            ScoreText = scoreText,
            TopButtons = buttons,
            HelpButton = help,
            PauseButton = pause,
            ItemGroup = items,
            CandyIcon = candy,
            CandyCountText = candyCount,
            UseCandyButton = useCandy,
            DistancePanel = distance,
            DistanceText = distanceText,
            SpeedPanel = speed,
            SpeedText = speedText,
            JoystickArea = stickArea,
            Joystick = joystick,
            AnswerMark = mark,
            ReadyBanner = ready,
            StartBanner = start,
            InputBlocker = blocker.SceneObject,
        };
    }

    // A pill-shaped read-out: a tinted icon at the left and a bold number.
    private static SceneObject Pill(SceneObject parent, string name, UiIcon icon, Color iconColor, string text, out TextLabel label)
    {
        var pill = Panel(parent, name, GameUiTheme.Panel, 30f);
        var glyph = Icon(pill, "Icon", icon, iconColor);
        Place(glyph.Rect, MiddleLeft, Center, new Vector2(36f, 0f), new Vector2(36f, 36f));
        label = Label(pill, name.Replace("Panel", "Text", StringComparison.Ordinal), text, GameUiTheme.NumberSize - 6f, GameUiTheme.Ink, bold: true);
        Stretch(label.Rect, 58f, 0f, 16f, 0f);
        return pill;
    }

    private static Joystick BuildJoystick(SceneObject area)
    {
        var halo = Icon(area, "Halo", UiIcon.Disc, Color.White.WithAlpha(0.28f));
        Place(halo.Rect, Center, Center, Vector2.Zero, new Vector2(196f, 196f));
        var left = Badge(area, "HintLeft", GameUiTheme.Ink.WithAlpha(0.55f), UiIcon.ArrowLeft);
        Place(left, MiddleLeft, new Vector2(0f, 0f), new Vector2(34f, 34f));
        var right = Badge(area, "HintRight", GameUiTheme.Ink.WithAlpha(0.55f), UiIcon.ArrowRight);
        Place(right, MiddleRight, new Vector2(0f, 0f), new Vector2(34f, 34f));

        // The stick catches the pointer through an invisible image and draws its own pad and knob.
        var stick = SceneObject.Create("Joystick", area.Transform);
        var image = stick.AddComponent<UiImage>();
        image.Color = Color.Clear;
        image.RaycastTarget = true;
        Place(image.Rect, Center, Center, Vector2.Zero, new Vector2(180f, 180f));
        return stick.AddComponent<Joystick>();
    }

    // The mark is designed at a quarter of its shown size: the stage scales it to 4 as it appears.
    private static SceneObject BuildAnswerMark(SceneObject hud)
    {
        var mark = Node(hud, "AnswerMark");
        Place(mark, Center, new Vector2(0f, -40f), new Vector2(124f, 84f));
        BuildMarkChild(mark, "Correct", GameUiTheme.Positive, UiIcon.Check, "<b>정답!</b> Correct", GameUiTheme.PositiveDark);
        BuildMarkChild(mark, "Wrong", GameUiTheme.Negative, UiIcon.Cross, "<b>아쉬워요</b> Wrong", GameUiTheme.NegativeDark);
        return mark;
    }

    private static void BuildMarkChild(SceneObject mark, string name, Color plate, UiIcon icon, string text, Color textColor)
    {
        var child = Node(mark, name);
        var glow = Icon(child, "Glow", UiIcon.SoftDisc, Color.White.WithAlpha(0.85f));
        Place(glow.Rect, TopCenter, new Vector2(0.5f, 0.5f), new Vector2(0f, 29f), new Vector2(84f, 84f));
        var badge = Badge(child, "Badge", plate, icon);
        Place(badge, TopCenter, Vector2.Zero, new Vector2(58f, 58f));
        var tag = Image(child, "Plate", GameUiTheme.Panel, 11f);
        Place(tag.Rect, BottomCenter, BottomCenter, Vector2.Zero, new Vector2(118f, 22f));
        var label = Label(tag.SceneObject, "Label", text, 13f, textColor);
        Stretch(label.Rect);
        child.SetActive(false);
    }

    private static SceneObject Banner(SceneObject hud, string name, Color face, string korean, string english)
    {
        var banner = Panel(hud, name, face, 32f, 1.2f);
        Place(banner, Center, Vector2.Zero, new Vector2(380f, 110f));
        var rim = Image(banner, "Rim", Color.White.WithAlpha(0.35f), 26f);
        Stretch(rim.Rect, 6f, 6f, 6f, 6f);
        var inner = Image(banner, "Inner", face, 22f);
        Stretch(inner.Rect, 10f, 10f, 10f, 10f);
        var label = Label(banner, "Label", korean, 64f, GameUiTheme.OnColor, TextAlignment.MiddleRight, bold: true);
        label.Rect.AnchorMin = Vector2.Zero;
        label.Rect.AnchorMax = new Vector2(0.56f, 1f);
        label.Rect.SizeDelta = Vector2.Zero;
        label.Rect.AnchoredPosition = new Vector2(0f, -2f);
        var sub = Label(banner, "SubLabel", english, 36f, GameUiTheme.OnColor.WithAlpha(0.92f), TextAlignment.MiddleLeft, bold: true);
        sub.Rect.AnchorMin = new Vector2(0.6f, 0f);
        sub.Rect.AnchorMax = Vector2.One;
        sub.Rect.SizeDelta = Vector2.Zero;
        sub.Rect.AnchoredPosition = new Vector2(0f, 4f);
        var sparkleA = Icon(banner, "SparkleA", UiIcon.Star);
        Place(sparkleA.Rect, TopLeft, Center, new Vector2(20f, 14f), new Vector2(48f, 48f));
        sparkleA.Transform.LocalEulerAngles = new Vector3(0f, 0f, -16f);
        var sparkleB = Icon(banner, "SparkleB", UiIcon.Star);
        Place(sparkleB.Rect, BottomRight, Center, new Vector2(-18f, -12f), new Vector2(38f, 38f));
        sparkleB.Transform.LocalEulerAngles = new Vector3(0f, 0f, 14f);
        banner.SetActive(false);
        return banner;
    }
}
