/*
 * Drives the lobby and a running stage by simulated key presses and checks where the focus ends
 * up. The constructor adds the navigation component to the canvas above the lobby window, which
 * the base class has already built and opened. Each test then changes the input, lets frames pass
 * and reads the event system's selection or the window's popup type. The waits between steps
 * matter, because focus and popups are read only after the engine has stepped.
 */
using System.Numerics;
using Kesto.Vellora;
using Orla;
using Orla.UI;

namespace Vellora.Tests.game.windows;

/// <summary>
/// Inherits an open lobby, a fake session without identifier or own sign-in, and an emptied click
/// list, so each test starts from the main screen.
/// </summary>
public class VlKeyboardNavigationTests : LobbyTest
{
    private readonly VlKeyboardNavigation _navigation;

    /// <summary>
    /// The wait gives the new component time to place the first focus; the first test expects it on
    /// Start before any key is pressed.
    /// </summary>
    public VlKeyboardNavigationTests()
    {
        var canvas = Window.SceneObject.Transform.Parent!.SceneObject;
        _navigation = canvas.AddComponent<VlKeyboardNavigation>();
        Step(0.2f);
    }

    /// <summary>
    /// Null when there is no event system or nothing is selected, which is the expected state while
    /// a stage runs.
    /// </summary>
    private static SceneObject? Focused => EventSystem.Current?.CurrentSelected;

    [Fact]
    public void The_lobby_focuses_start_with_its_ring_and_the_arrows_move_the_focus_and_the_ring()
    {
        Assert.Same(Parts.MainScreen.Start.Face, Focused);
        Assert.True(Parts.MainScreen.Start.FocusRing.ActiveSelf);

        Press(Key.Down);

        Assert.Same(Parts.MainScreen.Exit.Face, Focused);
        Assert.True(Parts.MainScreen.Exit.FocusRing.ActiveSelf);
        Assert.False(Parts.MainScreen.Start.FocusRing.ActiveSelf);
        Press(Key.Up);
        Assert.Same(Parts.MainScreen.Start.Face, Focused);
    }

    [Fact]
    public void Controls_under_an_open_popup_cannot_be_reached_and_the_popup_takes_the_focus()
    {
        // Start holds the focus, so Enter clicks it; with no identifier and no sign-in of the
        // session's own, this opens the Login popup.
        Press(Key.Enter);
        Step(0.2f);

        Assert.Equal(ePopupType.Login, Window.CurrentPopupType);
        // The main screen still exists behind the popup, so reachability has to be refused by the
        // navigation itself.
        Assert.False(_navigation.IsReachable(Parts.MainScreen.Start.Button));
        Assert.Same(Parts.SignIn.Id.Input.SceneObject, Focused);
        Assert.True(Parts.SignIn.Id.Input.IsFocused);
        Assert.DoesNotContain(_navigation.ReachableControls(), c => c.SceneObject == Parts.MainScreen.Exit.Face);

        Press(Key.Escape);
        Step(0.2f);
        Assert.Equal(ePopupType.None, Window.CurrentPopupType);
        Assert.Same(Parts.MainScreen.Start.Face, Focused);
    }

    [Fact]
    public void Enter_on_a_text_input_goes_on_to_the_next_control_without_typing_into_it()
    {
        Window.ActivePopup(ePopupType.Login);
        Step(0.2f);
        // The typed text goes to the id input, which has the focus once the popup is open. The
        // frame in between lets it arrive before Enter moves on.
        Input.AddTypedText("minji");
        Engine.Step(StageScene.Frame);

        Press(Key.Enter);

        Assert.Equal("minji", Parts.SignIn.Id.Input.Text);
        Assert.Same(Parts.SignIn.Password.Input.SceneObject, Focused);
        Assert.True(Parts.SignIn.Password.Input.IsFocused);
    }

    [Fact]
    public void The_keyboard_alone_goes_from_the_lobby_as_a_grade_3_guest_into_stage_1_level_1()
    {
        Press(Key.Enter);
        Step(0.2f);
        MoveTo(Parts.SignIn.Guest);
        Press(Key.Enter);
        Step(0.2f);
        Assert.Equal(ePopupType.GradeSelect, Window.CurrentPopupType);

        MoveTo(Parts.GradeSelect.Tab);
        Press(Key.Enter);
        Step(0.2f);
        // The grade buttons are indexed from zero, so index 2 is grade 3.
        MoveTo(Parts.GradeSelect.Grades[2]);
        Press(Key.Enter);
        Step(0.2f);
        MoveTo(Parts.GradeSelect.Confirm);
        Press(Key.Enter);
        Step(0.2f);
        Assert.Equal((eGrade.Es3, ePopupType.Lobby), (VlNetDataCenter.Grade, Window.CurrentPopupType));

        MoveTo(Parts.Menu.Stages);
        Press(Key.Enter);
        Step(0.2f);
        MoveTo(Parts.StageSelect.Stages[0]);
        Press(Key.Enter);
        Step(0.2f);
        MoveTo(Parts.SubStageSelect.Levels[0]);
        Press(Key.Enter);

        StepUntilTheStageRuns();
        Assert.Equal((eMainStage.One, eSubStage.One), (VlNetDataCenter.MainStage, VlNetDataCenter.SubStage));
        Assert.Null(Focused);
        // Opening the grade tab and picking a grade send no label, so nine Enter presses leave six
        // entries.
        Assert.Equal(["Enter", "GuestLogin", "GradeSelect", "LobbyButton1", "MainStageSelect", "SubStageSelect"], Clicks);
    }

    [Fact]
    public void In_a_running_stage_the_arrows_steer_and_escape_pauses_and_continues()
    {
        // These handlers count from one, unlike the button arrays, where the first stage and level
        // have index 0.
        Window.OnClickMainStageSelect(1);
        Window.OnClickSubStageSelect(1);
        StepUntilTheStageRuns();

        Press(Key.Left);
        // An arrow in a running stage must not bring a focus back.
        Assert.Null(Focused);
        Press(Key.Escape);
        Assert.Equal(ePopupType.Pause, Scene.Window.CurrentPopupType);
        Assert.False(StageScene.Running);

        Press(Key.Escape);
        Assert.Equal(ePopupType.None, Scene.Window.CurrentPopupType);
        Assert.True(StageScene.Running);
    }

    [Fact]
    public void A_button_held_down_by_the_pointer_dips_and_comes_back_when_released()
    {
        var face = Parts.MainScreen.Exit.Face;
        var at = face.GetComponent<LayoutRect>()!.ScreenBounds.Center;
        Input.SetPointerPosition(at);
        Engine.Step(StageScene.Frame);
        Input.SetPointerButton(0, true);
        Engine.Step(StageScene.Frame);
        Assert.True(face.Transform.LocalScale.X < 1f);

        Input.SetPointerPosition(new Vector2(5f, 5f));
        Input.SetPointerButton(0, false);
        Engine.Step(StageScene.Frame);
        // A single frame after the release the scale must be exactly one, so a gradual return
        // would fail here.
        Assert.Equal(Vector3.One, face.Transform.LocalScale);
    }

    // Until the stage has been set up, started and runs (the lobby's time scale is 1 too, before the fade ends).
    private void StepUntilTheStageRuns() =>
        StageScene.StepUntil(() => Scene.Window.IsActiveAndEnabled && !Scene.Window.GuiSetting.BlockUI!.ActiveSelf && StageScene.Running, 12f);

    // Presses the arrow towards the target until it has the focus.
    private void MoveTo(Kesto.Vellora.Tools.content.ui.ButtonParts target)
    {
        // Stops as soon as the target has the focus and gives up after twelve presses, so an
        // unreachable control ends in the assertion below instead of an endless loop.
        for (var i = 0; i < 12 && Focused != target.Face; i++)
        {
            // Needs something focused that has a LayoutRect; without a focus this throws.
            var from = Focused!.GetComponent<LayoutRect>()!.ScreenBounds.Center;
            var to = target.Face.GetComponent<LayoutRect>()!.ScreenBounds.Center;
            var d = to - from;
            // A vertical gap above 20 goes first, and Y grows downwards. A distance of (300, 25)
            // presses Down, while (300, 10) counts as the same row and presses Right.
            var key = MathF.Abs(d.Y) > 20f ? (d.Y > 0 ? Key.Down : Key.Up) : d.X > 0 ? Key.Right : Key.Left;
            Press(key);
        }

        Assert.True(target.Face == Focused, "focus on " + Focused?.Transform.Parent?.SceneObject.Name + " instead of " + target.Root.Name);
    }
}
