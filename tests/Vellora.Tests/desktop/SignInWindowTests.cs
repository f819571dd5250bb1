using Kesto.Vellora;
using Kesto.Vellora.Desktop;
using Orla;
using Orla.Raylib.Platform;
using Orla.UI;
using Vellora.Tests.game;
using Vellora.Tests.server;

namespace Vellora.Tests.desktop;

/// <summary>
/// The school-server sign-in and the confirmation popup of the shipped game in a real 1280 × 720 window, reached with
/// the keyboard against the reference school server: a wrong password on the login panel, Escape closing it, then a refused session.
/// A picture of each is saved for a person to look at (to the folder in VELLORA_SHOTS when set, else beside the test).
/// </summary>
[Collection(StageCollection.Name)]
public sealed class SignInWindowTests : IClassFixture<ReferenceSchoolServer>
{
    private readonly ReferenceSchoolServer _school;
    private StageWindow _window = null!;

    public SignInWindowTests(ReferenceSchoolServer school) => _school = school;

    private static SceneObject? Focused => EventSystem.Current?.CurrentSelected;

    [WindowFact]
    public void The_login_panel_shows_a_refused_password_and_the_popup_a_refused_session()
    {
        var folder = Environment.GetEnvironmentVariable("VELLORA_SHOTS") is { Length: > 0 } shots ? shots : AppContext.BaseDirectory;
        var (loginId, password) = _school.AddPupil();
        Engine.Reset();
        NetworkManager.ResetForTests();
        PopupManager.ResetForTests();
        StarDataManager.ResetForTests();
        try
        {
            using var window = StageWindow.Open(null, seed: 1, new WindowOptions { VSync = false, Resizable = false }, out var error);
            Assert.True(window is not null, error);
            _window = window!;
            NetworkManager.serverUrl = _school.Url;
            var lobby = window!.Root.Scene_Lobby!.Window!;
            window.Step(30);
            Press(Key.Enter);
            Assert.True(window.StepUntil(() => !FadeInOutManager.IsShowing, 120));
            window.Step(20);

            Press(Key.Enter);
            var panel = lobby.SceneObject.GetComponentsInChildren<LogInPanel>(includeInactive: true).Single();
            Assert.True(panel.SceneObject.ActiveInHierarchy);
            Assert.Equal("IdField", Focused?.Transform.Parent?.SceneObject.Name);
            panel.idInput!.Text = loginId;
            panel.passwordInput!.Text = password + "x";
            MoveTo("LoginButton");
            Press(Key.Enter);
            Assert.True(StepUntilReal(() => panel.errorObject!.ActiveSelf));
            window.Step(10);
            Shot(folder, "signin_1_refused_password.png");

            Press(Key.Escape);
            Assert.False(panel.SceneObject.ActiveSelf);
            NetworkManager.uuid = "no-such-session";
            MoveTo("StartButton");
            Press(Key.Enter);
            var popup = PopupManager.Instance;
            Assert.True(StepUntilReal(() => popup.IsOpen));
            window.Step(10);
            Assert.Equal("OkButton", Focused?.Transform.Parent?.SceneObject.Name);
            Shot(folder, "signin_2_refused_session.png");
        }
        finally
        {
            NetworkManager.ResetForTests();
            PopupManager.ResetForTests();
            StarDataManager.ResetForTests();
        }
    }

    // Replies come on real time: frames with a short real pause between them.
    private bool StepUntilReal(Func<bool> done) => _window.StepUntil(() =>
    {
        Thread.Sleep(2);
        return done();
    }, 3000);

    private void Shot(string folder, string name)
    {
        var path = Path.Combine(folder, name);
        Assert.True(_window.Screenshot(path), path);
    }

    private void Press(Key key)
    {
        Input.SetKey(key, true);
        _window.Step();
        Input.SetKey(key, false);
        _window.Step(12);
    }

    // Presses the arrow towards the named control until it has the focus.
    private void MoveTo(string name)
    {
        var target = UiSelectable.All.FirstOrDefault(s => s.Transform.Parent?.SceneObject.Name == name && s.IsInteractable
            && s.SceneObject.ActiveInHierarchy);
        Assert.True(target is not null, "no control " + name + " is shown");
        for (var i = 0; i < 12 && Focused != target!.SceneObject; i++)
        {
            var from = Focused!.GetComponent<LayoutRect>()!.ScreenBounds.Center;
            var to = target.GetComponent<LayoutRect>()!.ScreenBounds.Center;
            var d = to - from;
            Press(MathF.Abs(d.Y) > 20f ? (d.Y > 0 ? Key.Down : Key.Up) : d.X > 0 ? Key.Right : Key.Left);
        }

        Assert.True(Focused == target!.SceneObject, "the focus is on " + Focused?.Transform.Parent?.SceneObject.Name + ", not on " + name);
    }
}
