/*
 * Drives the lobby by synthetic key presses and checks after the main steps which popup is open or
 * which control has the focus. MoveTo steers the focus to a named control, Press sends one key and
 * lets frames pass, and Shot saves a picture and records its path for the check at the end. The
 * order of the steps matters, because MoveTo finds only controls that are already there when it is
 * called.
 */
using Kesto.Vellora;
using Kesto.Vellora.Desktop;
using Orla;
using Orla.Raylib.Platform;
using Orla.UI;
using Vellora.Tests.game;

namespace Vellora.Tests.desktop;

/// <summary>
/// The shipped game in a real 1280 × 720 window, played with the keyboard alone from the splash into a running stage:
/// past the splash, start, guest, grade 3, the stage choice, main stage 1, level 1. A picture of each screen is saved
/// for a person to look at (to the folder in VELLORA_SHOTS when set, else beside the test).
/// </summary>
[Collection(StageCollection.Name)]
public sealed class LobbyWalkTests
{
    /// <summary>
    /// Shot, Press and MoveTo all step or capture this window, so it must be assigned before the
    /// first of them is called.
    /// </summary>
    private StageWindow _window = null!;
    private readonly List<string> _shots = new();

    private static SceneObject? Focused => EventSystem.Current?.CurrentSelected;

    [WindowFact]
    public void The_keyboard_alone_goes_from_the_splash_as_a_grade_3_guest_into_stage_1_level_1()
    {
        var folder = Environment.GetEnvironmentVariable("VELLORA_SHOTS") is { Length: > 0 } shots ? shots : AppContext.BaseDirectory;
        Engine.Reset();
        VlWindow_Lobby.Session = null!;
        using var window = StageWindow.Open(null, seed: 1, new WindowOptions { VSync = false, Resizable = false }, out var error);
        Assert.True(window is not null, error);
        _window = window!;
        VlWindow_Lobby.Session = null!;
        var lobby = window!.Root.Scene_Lobby!.Window!;

        window.Step(30);
        Assert.True(FadeInOutManager.IsShowing);
        Shot(folder, "walk_1_splash.png");
        Press(Key.Enter);
        Assert.True(window.StepUntil(() => !FadeInOutManager.IsShowing, 120));
        window.Step(20);
        Assert.Equal("StartButton", FocusedButton());
        Shot(folder, "walk_2_lobby.png");

        Press(Key.Enter);
        Assert.Equal(ePopupType.Login, lobby.CurrentPopupType);
        MoveTo("GuestButton");
        Shot(folder, "walk_3_signin.png");
        Press(Key.Enter);
        Assert.Equal(ePopupType.GradeSelect, lobby.CurrentPopupType);

        // The tab is pressed first, then the grade is looked up; the choice counts only after
        // ConfirmButton, when the grade and the popup are checked together.
        MoveTo("GradeTab");
        Press(Key.Enter);
        MoveTo("Grade3");
        Shot(folder, "walk_4_grade.png");
        Press(Key.Enter);
        MoveTo("ConfirmButton");
        Press(Key.Enter);
        Assert.Equal((eGrade.Es3, ePopupType.Lobby), (VlNetDataCenter.Grade, lobby.CurrentPopupType));

        MoveTo("StagesButton");
        Shot(folder, "walk_5_menu.png");
        Press(Key.Enter);
        MoveTo("Stage1");
        Shot(folder, "walk_6_stages.png");
        Press(Key.Enter);
        MoveTo("Level1");
        Shot(folder, "walk_7_levels.png");
        Press(Key.Enter);

        // Loading may take up to 600 frames; the 240 frames after it let the run get under way
        // before the picture.
        Assert.True(window.StepUntil(() => window.Running, 60 * 10));
        window.Step(60 * 4);
        Shot(folder, "walk_8_running.png");
        Assert.Equal((eMainStage.One, eSubStage.One), (VlNetDataCenter.MainStage, VlNetDataCenter.SubStage));
        Assert.Null(Focused);

        // Escape pauses with the focus on "continue"; Enter there runs the stage again.
        Press(Key.Escape);
        Assert.Equal(ePopupType.Pause, window.Stage.Window!.CurrentPopupType);
        Assert.Equal("ContinueButton", FocusedButton());
        Shot(folder, "walk_9_pause.png");
        Press(Key.Enter);
        Assert.True(window.Running);
        Assert.All(_shots, path => Assert.True(File.Exists(path), path));
    }

    private void Shot(string folder, string name)
    {
        var path = Path.Combine(folder, name);
        Assert.True(_window.Screenshot(path), path);
        _shots.Add(path);
    }

    private void Press(Key key)
    {
        // The key is down for one frame and up for the next 12, so two presses of the same key in
        // a row stay separate and the screen can react before the next check.
        Input.SetKey(key, true);
        _window.Step();
        Input.SetKey(key, false);
        _window.Step(12);
    }

    /// <summary>
    /// The focus sits on a child object, while the name the test knows belongs to its parent;
    /// MoveTo matches names the same way.
    /// </summary>
    private string? FocusedButton() => Focused?.Transform.Parent?.SceneObject.Name;

    // Presses the arrow towards the named control until it has the focus.
    private void MoveTo(string name)
    {
        var target = UiSelectable.All.FirstOrDefault(s => s.Transform.Parent?.SceneObject.Name == name && s.IsInteractable);
        Assert.True(target is not null, "no control " + name + " is shown");
        // At most 12 presses, so a layout that the arrows cannot cross fails the assertion below
        // instead of looping forever. Something must already have the focus, since its bounds give
        // the direction.
        for (var i = 0; i < 12 && Focused != target!.SceneObject; i++)
        {
            var from = Focused!.GetComponent<LayoutRect>()!.ScreenBounds.Center;
            var to = target.GetComponent<LayoutRect>()!.ScreenBounds.Center;
            var d = to - from;
            // Rows come before columns: an offset of (300, -40) gives Up, while (300, 15) counts
            // as the same row and gives Right. Both centres are read again on each pass, as a
            // press may move the focus elsewhere than expected.
            Press(MathF.Abs(d.Y) > 20f ? (d.Y > 0 ? Key.Down : Key.Up) : d.X > 0 ? Key.Right : Key.Left);
        }

        Assert.True(Focused == target!.SceneObject, "the focus is on " + FocusedButton() + ", not on " + name);
    }
}
