/*
 * Builds the in-game interface as trees of layout rectangles with images and labels, from the
 * head-up area to banners and popups. Panels and buttons are the shared pieces; the larger
 * builders place them by an anchor, a position and a size. Anchors run from (0, 0) at the top left
 * to (1, 1) at the bottom right and y grows downwards, so offsets from a right or bottom edge are
 * negative. The head-up area, banners and popups are returned inactive, and whoever shows them
 * must switch them on.
 */
using System.Numerics;
using Orla;
using Orla.UI;
using static Kesto.Vellora.Tools.content.templates.TemplateParts;

namespace Kesto.Vellora.Tools.content.templates;

/// <summary>
/// Plain looks of the in-game window and the lobby shell, used until the themed UI builders are in: the parts carry
/// the names the window's wiring looks up (<see cref="MainGameWindowTemplate"/>).
/// </summary>
internal static class PlaceholderUi
{
    public static readonly Color Primary = Hex("#4C8DF6");
    public static readonly Color Positive = Hex("#3C9A5F");
    public static readonly Color Negative = Hex("#E0663F");
    public static readonly Color Gold = Hex("#F6B928");
    public static readonly Color Panel = Hex("#FFF8EE");
    public static readonly Color Ink = Hex("#2B3445");
    public static readonly Color Shadow = new(0.08f, 0.1f, 0.16f, 0.28f);

    /// <summary>A rounded panel with a soft shadow below it; its content goes among its children, after "Shadow" and "Back".</summary>
    public static SceneObject PanelWithShadow(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var panel = Rect(name, parent, anchor, position, size);
        // The shadow is made before "Back" and the caller's content comes after both; keep this
        // order, as it sets their order among the siblings.
        var shadow = Fill("Shadow", panel);
        shadow.GetComponent<LayoutRect>()!.AnchoredPosition = new Vector2(0f, 6f);
        Image(shadow, Shadow, 22f);
        // Only the back takes pointer hits; the shadow keeps the default of none, so its strip
        // below the panel does not react.
        Image(Fill("Back", panel), color, 22f, raycastTarget: true);
        return panel;
    }

    /// <summary>A large button with its text; press states come from the tints.</summary>
    public static SceneObject Button(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, string text, Color color)
    {
        var obj = Rect(name, parent, anchor, position, size);
        // The raycast target must be set here, because images ignore the pointer by default and
        // the button would get no presses.
        Image(obj, color, 18f, raycastTarget: true);
        var button = obj.AddComponent<Orla.UI.Button>();
        button.Tints = new SelectableTints(new Color(0.94f, 0.94f, 0.94f), Color.White, new Color(0.76f, 0.76f, 0.76f),
            Color.White, new Color(0.7f, 0.7f, 0.7f, 0.5f));
        LabelIn("Text", obj, text, 28f, Color.White, bold: true);
        return obj;
    }

    /// <summary>The head-up area: timer, score, distance, speed, candies, pause, joystick, answer mark and question panel.</summary>
    public static SceneObject Hud(SceneObject window)
    {
        var hud = Fill("PostWindow", window, active: false);

        var timer = PanelWithShadow("TimerGroup", hud, Vector2.Zero, new Vector2(24f, 20f), new Vector2(220f, 72f), Panel);
        var icon = Rect("TimerIcon", timer, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(44f, 44f));
        // A radius of 22 is half of the 44 size, which makes the square a disc; the candy icon (26
        // of 52) and answer marks (60 of 120) work alike.
        Image(icon, Primary, 22f);
        Label(Rect("TimerText", timer, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(140f, 60f)), "3 : 00", 36f, Ink, bold: true);

        var score = PanelWithShadow("ScoreGroup", hud, new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(260f, 72f), Panel);
        Label(Rect("ScoreCaption", score, new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(80f, 60f)), "점수", 24f, Ink, alignment: TextAlignment.MiddleLeft);
        // The caption's box covers 16 to 96 of the panel's width and this one 84 to 244. They
        // overlap by 12, and the opposite alignments keep the two texts apart.
        Label(Rect("ScoreText", score, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(160f, 60f)), "0", 40f, Gold, bold: true, TextAlignment.MiddleRight);

        var distance = PanelWithShadow("DistanceGroup", hud, Vector2.Zero, new Vector2(24f, 104f), new Vector2(150f, 52f), Panel);
        LabelIn("DistanceText", distance, "0 m", 26f, Ink, bold: true);
        // Starts at 184 because the distance panel ends at 24 + 150 = 174, which leaves a gap of
        // 10. Moving or widening one means shifting the other.
        var speed = PanelWithShadow("SpeedGroup", hud, Vector2.Zero, new Vector2(184f, 104f), new Vector2(150f, 52f), Panel);
        LabelIn("SpeedText", speed, "7 m/s", 26f, Ink, bold: true);

        Button("PauseButton", hud, new Vector2(1f, 0f), new Vector2(-24f, 20f), new Vector2(72f, 72f), "II", Primary);

        var items = PanelWithShadow("ItemGroup", hud, new Vector2(1f, 0f), new Vector2(-24f, 108f), new Vector2(150f, 72f), Panel);
        var candy = Rect("CandyIcon", items, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(52f, 52f));
        // Unlike the timer's icon, this one takes pointer hits, so it can be pressed.
        Image(candy, Hex("#FF6FA8"), 26f, raycastTarget: true);
        Label(Rect("CandyCountText", items, new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(76f, 60f)), "x 0", 30f, Ink, bold: true);

        var stick = Rect("Joystick", hud, new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(200f, 200f));
        // Almost transparent: the image is there to catch touches over the 200 x 200 area, not to
        // be seen.
        Image(stick, new Color(1f, 1f, 1f, 0.01f), raycastTarget: true);

        var question = PanelWithShadow("QuestionPanel", hud, new Vector2(0.5f, 0f), new Vector2(0f, 108f), new Vector2(560f, 92f), Panel);
        // Hidden apart from the rest of the head-up area: activating the parent does not reveal
        // it, so it needs its own switch. The panel builder has no option for this, hence the
        // separate call.
        question.SetActive(false);
        LabelIn("QuestionText", question, "", 44f, Ink, bold: true);

        // The mark itself stays active but draws nothing; its two children start hidden and share
        // the same place, so showing one calls for hiding the other.
        var mark = Rect("AnswerMark", hud, new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(120f, 120f));
        var correct = Rect("Correct", mark, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 120f), active: false);
        Image(correct, Positive, 60f);
        LabelIn("Text", correct, "O", 72f, Color.White, bold: true);
        var wrong = Rect("Wrong", mark, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 120f), active: false);
        Image(wrong, Negative, 60f);
        LabelIn("Text", wrong, "X", 72f, Color.White, bold: true);
        return hud;
    }

    /// <summary>The "ready" or "start" banner, centred in the window.</summary>
    public static SceneObject Banner(string name, SceneObject window, string text, Color color)
    {
        var banner = Rect(name, window, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520f, 160f), active: false);
        // Not a raycast target, so the banner does not take presses meant for what lies beneath
        // it.
        Image(banner, color, 40f);
        LabelIn("Text", banner, text, 64f, Color.White, bold: true);
        return banner;
    }

    /// <summary>A popup: a full-window holder with a centred panel, a title and the given buttons along its bottom.</summary>
    public static SceneObject Popup(string name, SceneObject window, string title, Vector2 size, params (string Name, string Text, Color Color)[] buttons)
    {
        // The holder is what gets shown or hidden; the panel and buttons below it stay active
        // themselves and follow it.
        var popup = Fill(name, window, active: false);
        var panel = PanelWithShadow("Panel", popup, new Vector2(0.5f, 0.5f), Vector2.Zero, size, Panel);
        // The title's width follows the panel's, less 20 on either side, so size.X must be well
        // above 40.
        Label(Rect("Title", panel, new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(size.X - 40f, 60f)), title, 44f, Ink, bold: true);
        var width = 200f;
        var gap = 20f;
        // Width of the whole row: one gap fewer than there are buttons. Three buttons need 640,
        // and the panel's size is not adjusted to them, so the caller must pass one wide enough.
        // With no buttons the value is -20, but the loop does not run.
        var total = buttons.Length * width + (buttons.Length - 1) * gap;
        for (var i = 0; i < buttons.Length; i++)
        {
            // Centre of button i, measured from the panel's middle, so the row is centred. Two
            // buttons: the total is 420, giving -210 + 100 = -110 and then 110; a single button
            // lands on 0.
            var x = -total / 2f + width / 2f + i * (width + gap);
            Button(buttons[i].Name, panel, new Vector2(0.5f, 1f), new Vector2(x, -28f), new Vector2(width, 68f), buttons[i].Text, buttons[i].Color);
        }

        return popup;
    }
}
