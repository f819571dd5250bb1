/*
 * Builds the main game window on a headless engine and checks its hierarchy, its starting state,
 * its layout at several screen sizes and its round trip through the template format. Each test
 * makes its own UiEngineFixture, builds the window under that fixture's canvas and looks objects
 * up by "/"-separated child names. Screen rectangles are read only after the fixture's Resize,
 * because that call runs the frame that lays them out. The paths and texts listed here act as a
 * contract: renaming an object in the builder breaks the matching row.
 */
using Kesto.Vellora.Tools.content.ui;
using Orla;
using Orla.UI;

namespace Vellora.Tools.Tests.content.ui;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. That matters here
/// because UiEngineFixture resets and starts the static Engine and sets the static Display size.
/// </summary>
[Collection(DataInfoCollection.Name)]
public class MainGameWindowBuilderTests
{
    /// <summary>
    /// Each row becomes its own test case. A null text means that the text is not checked, whereas
    /// "" demands a label that is present and empty.
    /// </summary>
    public static TheoryData<string, string, string?> NamedElements => new()
    {
        // path under VlWindow_MainGame, component the window refers to, text shown at the start
        { "HUD/TimerPanel/TimerText", nameof(TextLabel), "3 : 00" },
        { "HUD/TimerPanel/ClockIcon", nameof(UiImage), null },
        { "HUD/ScorePanel/ScoreText", nameof(TextLabel), "0" },
        { "HUD/ItemGroup/CandyIcon", nameof(UiImage), null },
        { "HUD/ItemGroup/CandyCountText", nameof(TextLabel), "x 0" },
        { "HUD/DistancePanel/DistanceText", nameof(TextLabel), "0 m" },
        { "HUD/SpeedPanel/SpeedText", nameof(TextLabel), "7 m/s" },
        { "HUD/JoystickArea/Joystick", nameof(Joystick), null },
        { "HUD/InputBlocker", nameof(UiImage), null },
        { "HUD/TopButtons/HelpButton/Face", nameof(Button), null },
        { "HUD/TopButtons/PauseButton/Face", nameof(Button), null },
        { "HUD/ItemGroup/Face", nameof(Button), null },
        { "PausePopup/Panel/Header/Title", nameof(TextLabel), "<b>일시정지</b>  <color=#E6F0FF>Pause</color>" },
        { "PausePopup/Panel/Buttons/ContinueButton/Face/Label", nameof(TextLabel), "계속하기" },
        { "PausePopup/Panel/Buttons/ContinueButton/Face/SubLabel", nameof(TextLabel), "Continue" },
        { "PausePopup/Panel/Buttons/RetryButton/Face/Label", nameof(TextLabel), "다시하기" },
        { "PausePopup/Panel/Buttons/HomeButton/Face/Label", nameof(TextLabel), "처음으로" },
        { "PausePopup/Panel/Buttons/ExitButton/Face/Label", nameof(TextLabel), "스테이지 선택" },
        { "HelpPopup/Panel/PictureFrame/PageImage", nameof(UiImage), null },
        { "HelpPopup/Panel/PageText", nameof(TextLabel), "" },
        { "HelpPopup/Panel/PrevButton/Face", nameof(Button), null },
        { "HelpPopup/Panel/NextButton/Face", nameof(Button), null },
        { "HelpPopup/Panel/CloseButton/Face", nameof(Button), null },
        { "RankInfoPopup/Panel/Notice", nameof(TextLabel), "준비 중입니다" },
        { "RankInfoPopup/Panel/CloseButton/Face", nameof(Button), null },
        { "ResultPopup/Panel/Succeeded/Title", nameof(TextLabel), "<b>성공!</b>  <color=#E6F0FF>Succeeded</color>" },
        { "ResultPopup/Panel/Failed/Title", nameof(TextLabel), "<b>다시 도전!</b>  <color=#E6F0FF>Failed</color>" },
        { "ResultPopup/Panel/Stars/Star1", nameof(UiImage), null },
        { "ResultPopup/Panel/Stars/Star3", nameof(UiImage), null },
        { "ResultPopup/Panel/Stats/ScoreRow/ScoreText", nameof(TextLabel), "0" },
        { "ResultPopup/Panel/Stats/CorrectRow/CorrectCountText", nameof(TextLabel), "0" },
        { "ResultPopup/Panel/Stats/WrongRow/WrongAnswerText", nameof(TextLabel), "0" },
        { "ResultPopup/Panel/Review/QuestionText", nameof(TextLabel), "" },
        { "ResultPopup/Panel/Review/AnswerRow/AnswerText", nameof(TextLabel), "" },
        { "ResultPopup/Panel/Review/ListCountText", nameof(TextLabel), "0 / 0" },
        { "ResultPopup/Panel/Review/PrevQuestionButton/Face", nameof(Button), null },
        { "ResultPopup/Panel/Review/NextQuestionButton/Face", nameof(Button), null },
        { "ResultPopup/Panel/Buttons/HomeButton/Face", nameof(Button), null },
        { "ResultPopup/Panel/Buttons/RetryButton/Face", nameof(Button), null },
        { "ResultPopup/Panel/Buttons/ExitButton/Face", nameof(Button), null },
        { "ResultPopup/Panel/RankButton/Face", nameof(Button), null },
    };

    [Theory]
    [MemberData(nameof(NamedElements))]
    public void The_window_has_each_element_its_component_needs(string path, string component, string? text)
    {
        using var engine = new UiEngineFixture();
        var window = MainGameWindowBuilder.Build(engine.Canvas.SceneObject);

        var obj = UiEngineFixture.Find(window.Root, path);

        Assert.NotNull(obj);
        // The match is on the exact type name, so a component of a derived type would not count.
        Assert.Contains(obj!.GetComponents<Component>(), c => c.GetType().Name == component);
        if (text != null)
            Assert.Equal(text, obj.GetComponent<TextLabel>()!.Text);
        // The pattern fails both for a missing UiImage and for one with RaycastTarget off.
        if (component == nameof(Button))
            Assert.True(obj.GetComponent<UiImage>() is { RaycastTarget: true }, path + ": the button needs a face that catches the pointer");
    }

    [Fact]
    public void Popups_start_hidden_with_the_ranking_notice_on_top_and_the_mark_and_banners_wait_hidden()
    {
        using var engine = new UiEngineFixture();
        var window = MainGameWindowBuilder.Build(engine.Canvas.SceneObject);

        var children = Enumerable.Range(0, window.Root.Transform.ChildCount).Select(i => window.Root.Transform.GetChild(i).SceneObject).ToList();
        // The exact list fixes the sibling order as well as the names. RankInfoPopup comes last
        // because the notice has to lie over the other popups; inserting a new child means
        // updating this list.
        Assert.Equal(["HUD", "HelpPopup", "PausePopup", "ResultPopup", "RankInfoPopup"], children.Select(c => c.Name));
        Assert.All(children.Skip(1), popup => Assert.False(popup.ActiveSelf));

        var mark = window.Hud.AnswerMark.Transform;
        Assert.Equal(["Correct", "Wrong"], Enumerable.Range(0, mark.ChildCount).Select(i => mark.GetChild(i).SceneObject.Name));
        // The mark's own object stays active and just its two children are hidden, so game code
        // can show a result by activating Correct or Wrong alone.
        Assert.True(window.Hud.AnswerMark.ActiveSelf);
        Assert.All(Enumerable.Range(0, mark.ChildCount), i => Assert.False(mark.GetChild(i).SceneObject.ActiveSelf));
        Assert.False(window.Hud.ReadyBanner.ActiveSelf);
        Assert.False(window.Hud.StartBanner.ActiveSelf);
        // The hidden banner must already stand at its waiting position, so that position is part
        // of the built state and not something set when it is first shown.
        Assert.Equal(MainGameHudBuilder.StartBannerWaitingPosition, window.Hud.StartBanner.Transform.LocalPosition);
        Assert.False(window.Hud.InputBlocker.ActiveSelf);
        // These flags are the objects' own: Succeeded is switched on although the ResultPopup
        // around it is still hidden, so neither title shows until the popup opens.
        Assert.True(window.Result.Succeeded.ActiveSelf);
        Assert.False(window.Result.Failed.ActiveSelf);
        Assert.Equal(["Star1", "Star2", "Star3"], window.Result.Stars.Select(s => s.Name));
    }

    /// <summary>
    /// Covers 16:9 (1280x720, 1600x900 and, very nearly, 1366x768) and 4:3 (1024x768, 800x600),
    /// with 800x600 as the tightest fit.
    /// </summary>
    public static TheoryData<int, int> ScreenSizes => new() { { 1280, 720 }, { 1024, 768 }, { 1366, 768 }, { 1600, 900 }, { 800, 600 } };

    [Theory]
    [MemberData(nameof(ScreenSizes))]
    public void Hud_elements_stay_on_screen_without_overlapping_and_popups_fit(int width, int height)
    {
        using var engine = new UiEngineFixture(width, height);
        var window = MainGameWindowBuilder.Build(engine.Canvas.SceneObject);
        // The fixture's constructor sets the screen size but runs no frame. This call steps the
        // engine once after the window is built, so the bounds read below belong to this size.
        engine.Resize(width, height);

        var boxes = window.Hud.Fixed.Select(e => (e.Name, Box: UiParts.RectOf(e).ScreenBounds)).ToList();
        foreach (var (name, box) in boxes)
            Assert.True(Inside(box, width, height), $"{name} at {box} leaves the {width}x{height} screen");
        // Compares each pair once by starting j after i; that also keeps a box from being tested
        // against itself.
        for (var i = 0; i < boxes.Count; i++)
        {
            for (var j = i + 1; j < boxes.Count; j++)
                Assert.False(Overlaps(boxes[i].Box, boxes[j].Box), $"{boxes[i].Name} {boxes[i].Box} overlaps {boxes[j].Name} {boxes[j].Box} at {width}x{height}");
        }

        foreach (var popup in new[] { window.RankInfo.Root, window.Help.Root, window.Pause.Root, window.Result.Root })
        {
            // The popup is activated before the frame runs, so its panel is laid out by the time
            // its bounds are read.
            popup.SetActive(true);
            engine.Resize(width, height);
            var panel = UiParts.RectOf(UiEngineFixture.Find(popup, "Panel")!).ScreenBounds;
            // The title tab rises above the panel's top edge by half its height.
            var tabRise = PopupShell.HeaderHeight / 2f * engine.Canvas.ScaleFactor;
            // Screen y grows downwards, so the tab is included by moving the top up and adding the
            // same amount to the height. A 60-unit header at a scale of 0.8 would add 60 / 2 * 0.8
            // = 24 pixels.
            Assert.True(Inside(new PixelRect(panel.X, panel.Y - tabRise, panel.Width, panel.Height + tabRise), width, height),
                $"{popup.Name} panel {panel} leaves the {width}x{height} screen");
            // Hidden again so that the next popup is measured with the others closed, as at the
            // start.
            popup.SetActive(false);
        }
    }

    [Fact]
    public void The_window_survives_the_template_writer_with_every_path_and_text()
    {
        using var engine = new UiEngineFixture();
        var window = MainGameWindowBuilder.Build(engine.Canvas.SceneObject);
        var omissions = new List<string>();

        // The writer gets the list to fill, and it has to come back empty: an entry there fails
        // the test even if the two descriptions agree.
        var text = TemplateWriter.Write(window.Root, omissions);
        // The copy is placed on the same canvas beside the first window. Describe starts from the
        // root it is given, so the two do not mix.
        var copy = SceneObject.Instantiate(TemplateReader.Read(text, "VlWindow_MainGame.template.json"), engine.Canvas.Transform);

        Assert.Empty(omissions);
        Assert.Equal(Describe(window.Root), Describe(copy));
    }

    // Every object's path, active flag, text and picture, in hierarchy order.
    private static List<string> Describe(SceneObject root)
    {
        var lines = new List<string>();
        // Visits a parent before its children and includes inactive ones, so hidden popups are
        // compared too. The order of the lines follows the sibling order, which makes a swapped
        // pair of children show up as a difference.
        void Walk(SceneObject obj, string path)
        {
            var label = obj.GetComponent<TextLabel>()?.Text;
            var picture = obj.GetComponent<UiImage>()?.Texture?.Name;
            // A missing label or picture is written as nothing, since null interpolates to an
            // empty string.
            lines.Add($"{path} active={obj.ActiveSelf} text={label} picture={picture}");
            for (var i = 0; i < obj.Transform.ChildCount; i++)
            {
                var child = obj.Transform.GetChild(i).SceneObject;
                Walk(child, path + "/" + child.Name);
            }
        }

        Walk(root, root.Name);
        return lines;
    }

    /// <summary>
    /// Allows half a pixel on each side for fractional layout results: on a 1280-wide screen a
    /// right edge at 1280.4 passes and one at 1280.6 does not.
    /// </summary>
    private static bool Inside(PixelRect box, int width, int height) =>
        box.X >= -0.5f && box.Y >= -0.5f && box.X + box.Width <= width + 0.5f && box.Y + box.Height <= height + 0.5f;

    /// <summary>
    /// The comparisons are strict, so boxes that merely share an edge do not overlap: with one
    /// spanning x 0 to 100 and the next starting at 100, 100 &lt; 100 is false.
    /// </summary>
    private static bool Overlaps(PixelRect a, PixelRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
