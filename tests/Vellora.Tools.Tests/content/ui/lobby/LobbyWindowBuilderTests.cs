/*
 * Builds the lobby window and the wider lobby interface on a headless engine and checks popup
 * order, title contrast, panel fit and the round trip through a template. The tests read the
 * popups from the window's Setting.Popups array, which is indexed by ePopupType and may hold empty
 * slots. The template test goes furthest: it clicks buttons of the instantiated copy and follows
 * the effect into the window and into the static VlNetDataCenter, which it sets back afterwards.
 */
using Kesto.Vellora;
using Kesto.Vellora.Tools.content.ui;
using Kesto.Vellora.Tools.content.ui.lobby;
using Orla;
using Orla.UI;

namespace Vellora.Tools.Tests.content.ui.lobby;

/// <summary>
/// Shares its collection with the other tests that use the static engine, so that they do not run
/// at the same time.
/// </summary>
[Collection(DataInfoCollection.Name)]
public class LobbyWindowBuilderTests
{
    [Fact]
    public void Every_popup_of_the_lobby_has_its_object_in_the_order_of_the_popup_numbers_with_the_notice_last()
    {
        using var engine = new UiEngineFixture();
        var parts = LobbyWindowBuilder.Build(engine.Canvas.SceneObject);
        var popups = parts.Window.Setting.Popups;

        // The second argument of Range is a count, so the range ends at RankInfo as long as Login
        // is 0. Each number in it needs a popup, unlike in the tests below, which skip empty
        // slots.
        var indices = Enumerable.Range((int)ePopupType.Login, (int)ePopupType.RankInfo + 1).Select(i => popups[i]!.Transform.SiblingIndex).ToList();
        // A list equals its sorted copy only if it was ascending already: indices 3, 5, 4 would
        // fail.
        Assert.Equal(indices.Order(), indices);
        Assert.All(indices, i => Assert.True(i > parts.MainScreen.Root.Transform.SiblingIndex));
        Assert.Equal(parts.Root.Transform.ChildCount - 1, parts.Notice.Transform.SiblingIndex);
        Assert.Same(parts.MainScreen.Root, parts.Window.PostWindow);
        Assert.Equal(VlWindow_Lobby.NSignUpInfo.Keys, parts.Window.SignUpInfo.SignUpInputs.Keys);
        Assert.All(parts.Window.SignUpInfo.SignUpInputs.Values, input => Assert.NotNull(VlWindow_Lobby.NSignUpInfo.PlaceHolderOf(input)));
        // Counts the filled slots, not the array length, since the array may contain nulls.
        Assert.Equal(18, parts.Window.StageChoiceInfo.SubStageStars!.LevelStars.Count(s => s is not null));
        Assert.Equal(6, parts.Window.StageChoiceInfo.StageStars!.StageStarTexts.Count(s => s is not null));
    }

    // Every popup title reads on its coloured tab: the yellow stage choice with ink (white was 1.5:1), the others as before.
    [Fact]
    public void Every_popup_title_reads_on_its_tab_and_the_stage_choice_at_4_5_to_1()
    {
        using var engine = new UiEngineFixture();
        var parts = LobbyWindowBuilder.Build(engine.Canvas.SceneObject);
        foreach (var popup in parts.Window.Setting.Popups.Where(p => p is not null))
        {
            // Popups without a Panel or a Header have no title tab and are passed over.
            var header = popup!.Transform.FindChild("Panel")?.FindChild("Header");
            if (header is null)
                continue;
            var face = header.FindChild("Face")!.SceneObject.GetComponent<UiImage>()!.Color;
            var title = header.FindChild("Title")!.SceneObject.GetComponent<TextLabel>()!.Color;
            // The stricter limit is tied to the object's name, so renaming StageSelectPopup would
            // silently drop it to 2.5.
            var needed = popup.Name == "StageSelectPopup" ? 4.5f : 2.5f;
            Assert.True(GameUiTheme.Contrast(title, face) >= needed, popup.Name + ": " + GameUiTheme.Contrast(title, face));
        }
    }

    [Fact]
    public void The_window_written_as_a_template_reads_back_with_every_binding_resolved_and_its_arguments()
    {
        using var engine = new UiEngineFixture();
        var errors = new List<string>();
        void OnLog(LogLevel level, string text)
        {
            if (level >= LogLevel.Error)
                errors.Add(text);
        }

        // Subscribed before the build, so errors from building, reading, instantiating and the
        // first frame are collected.
        Log.MessageLogged += OnLog;
        try
        {
            var parts = LobbyWindowBuilder.Build(engine.Canvas.SceneObject);
            var json = TemplateWriter.Write(parts.Root);
            var template = TemplateReader.Read(System.Text.Encoding.UTF8.GetBytes(json), "Lobby.template.json");
            var copy = SceneObject.Instantiate(template, engine.Canvas.Transform);
            var window = copy.GetComponent<VlWindow_Lobby>()!;
            copy.SetActive(true);
            Engine.Step(1f / 60f);

            // Inactive objects are included because most buttons sit in popups that are closed at
            // this point.
            var buttons = copy.GetComponentsInChildren<Button>(includeInactive: true);
            Assert.All(buttons, b => Assert.All(Enumerable.Range(0, b.ClickBindings.Count), i => Assert.True(b.IsClickBindingResolved(i), b.SceneObject.Transform.Parent!.SceneObject.Name)));
            Assert.Empty(errors);

            window.ActivePopup(ePopupType.StageSelect);
            // The click runs through the binding read from the template. Its stored argument has
            // to arrive as stage three, and the handler has to open the sub-stage popup.
            Find(copy, "StageSelectPopup/Panel/Stages/Stage3/Face").GetComponent<Button>()!.Click();
            Assert.Equal(eMainStage.Three, VlNetDataCenter.MainStage);
            // The copy's popup array must point at the copy's own objects and not at those of the
            // window it was written from.
            Assert.Same(window.Setting.Popups[(int)ePopupType.SubStageSelect], Find(copy, "SubStageSelectPopup"));
            Assert.True(Find(copy, "SubStageSelectPopup").ActiveSelf);

            window.ActivePopup(ePopupType.GradeSelect);
            window.OnClickGuestLoginTab(true);
            // Checks a second binding with an argument: Grade5 has to reach the guest login popup
            // as its grade text.
            Find(copy, "GradeSelectPopup/Panel/GradeList/Grade5/Face").GetComponent<Button>()!.Click();
            Assert.Equal("5학년", window.GuestLoginPopup.GradeText!.Text);
            Assert.NotSame(parts.Window, window);
        }
        finally
        {
            // The event outlives the test, so a handler left on it would go on collecting errors
            // from later ones.
            Log.MessageLogged -= OnLog;
            // The stage click changed shared static state; resetting it even after a failure keeps
            // later tests from starting on stage three.
            VlNetDataCenter.MainStage = eMainStage.One;
        }
    }

    [Fact]
    public void The_lobby_interface_puts_the_settings_and_the_splash_over_the_window_and_the_navigation_on_the_canvas()
    {
        using var engine = new UiEngineFixture();
        var parts = LobbyInterfaceBuilder.Build(engine.Canvas.SceneObject);

        // Listed from bottom to top, so ascending sibling indices put the settings over the lobby
        // and the splash over both.
        var order = new[] { parts.Lobby.Root, parts.Settings.Root, parts.Splash.Root }.Select(o => o.Transform.SiblingIndex).ToList();
        Assert.Equal(order.Order(), order);
        Assert.Same(parts.Navigation, engine.Canvas.SceneObject.GetComponent<VlKeyboardNavigation>());
        // Just the popup inside the settings starts hidden; the settings root itself has to be
        // active.
        Assert.False(parts.Settings.Popup.ActiveSelf);
        Assert.True(parts.Settings.Root.ActiveSelf);
        Assert.Same(parts.Settings.Music, parts.Settings.Component.MusicSlider);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    public void Each_popup_panel_fits_on_screen_at_16_9_and_4_3(int width, int height)
    {
        using var engine = new UiEngineFixture(width, height);
        var parts = LobbyWindowBuilder.Build(engine.Canvas.SceneObject);
        parts.Root.SetActive(true);
        foreach (var popup in parts.Window.Setting.Popups.Where(p => p is not null))
            popup!.SetActive(true);
        // Has to come after the activations, since this frame lays out the opened panels whose
        // bounds are read below.
        engine.Resize(width, height);

        foreach (var popup in parts.Window.Setting.Popups.Where(p => p is not null))
        {
            var panel = popup!.Transform.FindChild("Panel")!.SceneObject.GetComponent<LayoutRect>()!.ScreenBounds;
            // The left and top edges must not be negative at all, while the right and bottom edges
            // may pass the screen by half a pixel.
            Assert.True(panel.X >= 0 && panel.Y >= 0 && panel.X + panel.Width <= width + 0.5f && panel.Y + panel.Height <= height + 0.5f,
                popup.Name + " at " + panel + " leaves the " + width + "x" + height + " screen");
        }
    }

    /// <summary>
    /// Throws with the path when an object is missing, so the failure names what was not found
    /// instead of ending in a null reference.
    /// </summary>
    private static SceneObject Find(SceneObject root, string path) => UiEngineFixture.Find(root, path) ?? throw new InvalidOperationException(path);
}
