using Kesto;
using Kesto.Vellora;
using Kesto.Vellora.Desktop;
using Orla;
using Orla.Raylib.Platform;
using Orla.UI;
using Vellora.Tests.game;
using Vellora.Tests.server;

namespace Vellora.Tests.desktop;

/// <summary>
/// The shipped game in a real 1280 × 720 window from the splash to a stage's result and back home, driven by keys
/// through the engine's input and played by the autopilot (which steers through the same input): once as a guest,
/// once as a pupil signed in on the reference school server, whose own admin progress must then show the stars.
/// Each screen is saved as a picture (to the folder in VELLORA_SHOTS when set, else to TestResults/e2e beside the
/// test) and checked for being drawn; an error in the log fails the run.
/// </summary>
[Collection(StageCollection.Name)]
public sealed class EndToEndTests : IClassFixture<ReferenceSchoolServer>
{
    private static readonly (byte R, byte G, byte B) Panel = (0xFF, 0xF9, 0xEE);

    private readonly ReferenceSchoolServer _school;
    private readonly List<string> _errors = new();
    private StageWindow _window = null!;
    private string _folder = null!;

    public EndToEndTests(ReferenceSchoolServer school) => _school = school;

    private static SceneObject? Focused => EventSystem.Current?.CurrentSelected;

    [WindowFact]
    public void A_guest_plays_stage_1_1_to_its_result_with_stars_and_goes_home()
    {
        Run("guest", lobby =>
        {
            // With a school server the lobby's start opens its login panel, which has the guest entry too.
            Press(Key.Enter);
            var panel = lobby.SceneObject.GetComponentsInChildren<LogInPanel>(includeInactive: true).Single();
            Assert.True(panel.SceneObject.ActiveInHierarchy);
            MoveTo("GuestButton");
            Shot("2_signin");
            Press(Key.Enter);
            Assert.True(StepUntilReal(() => NetworkManager.uuid != null || panel.errorObject!.ActiveSelf), "no answer to the guest login");
            Assert.False(panel.errorObject!.ActiveSelf, panel.errorText?.Text);
            // One Start in all: the lobby logs the session in by itself and, for a guest, asks for the grade.
            AwaitSession(lobby, ePopupType.GradeSelect);
            Assert.True(NetworkManager.isGuestLogin);
        });
    }

    [WindowFact]
    public void A_pupil_signs_in_plays_stage_1_1_and_the_server_stores_the_stars()
    {
        var (loginId, password) = _school.AddPupil();
        var stars = Run("pupil", lobby =>
        {
            Press(Key.Enter);
            var panel = lobby.SceneObject.GetComponentsInChildren<LogInPanel>(includeInactive: true).Single();
            Assert.True(panel.SceneObject.ActiveInHierarchy);
            Assert.Equal("IdField", FocusedButton());
            Type(loginId);
            MoveTo("PasswordField");
            Type(password);
            Assert.Equal((loginId, password), (panel.idInput!.Text, panel.passwordInput!.Text));
            Shot("2_signin");
            MoveTo("LoginButton");
            Press(Key.Enter);
            Assert.True(StepUntilReal(() => NetworkManager.uuid != null || panel.errorObject!.ActiveSelf), "no answer to the login");
            Assert.False(panel.errorObject!.ActiveSelf, panel.errorText?.Text);
            // A pupil goes straight on to the stages of the class's grade, greeted by name.
            AwaitSession(lobby, ePopupType.StageSelect);
            Assert.False(NetworkManager.isGuestLogin);
            Assert.Equal(VlWindow_Lobby.GreetingFor(NetworkManager.userName), lobby.GreetingText!.Text);
        });

        // The upload of the new record runs on real time after the result.
        var progress = "";
        Assert.True(StepUntilReal(() => (progress = Progress(loginId)).Contains(stars + "00000", StringComparison.Ordinal)), progress);
        var row = progress.Split('\n').Single(l => l.Contains(loginId, StringComparison.Ordinal));
        var cells = row.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(stars + "00000", cells[cells.ToList().IndexOf(loginId) + 1]);
    }

    // After the sign-in the lobby logs the session in by itself and goes on to the next choice.
    private void AwaitSession(VlWindow_Lobby lobby, ePopupType next)
    {
        Assert.True(StepUntilReal(() => NetworkManager.isLogin), "the session login did not succeed");
        Assert.True(StepUntilReal(() => lobby.CurrentPopupType == next), "the session login did not go on to " + next + " but to " + lobby.CurrentPopupType);
        _window.Step(12);
    }

    // Splash, sign-in (as given), grade 3, main stage 1, sub-stage 1, the stage by the autopilot, its result, home.
    // Returns the stars of the result.
    private int Run(string who, Action<VlWindow_Lobby> signIn)
    {
        _folder = Environment.GetEnvironmentVariable("VELLORA_SHOTS") is { Length: > 0 } shots
            ? shots
            : Path.Combine(AppContext.BaseDirectory, "TestResults", "e2e");
        _folder = Path.Combine(_folder, who);
        Directory.CreateDirectory(_folder);
        Engine.Reset();
        NetworkManager.ResetForTests();
        PopupManager.ResetForTests();
        StarDataManager.ResetForTests();
        Log.MessageLogged += OnLog;
        try
        {
            using var window = StageWindow.Open(null, seed: 1, new WindowOptions { VSync = false, Resizable = false }, out var error);
            Assert.True(window is not null, error);
            _window = window!;
            NetworkManager.serverUrl = _school.Url;
            SessionResultReporter.Install();
            var lobby = window!.Root.Scene_Lobby!.Window!;

            window.Step(30);
            Assert.True(FadeInOutManager.IsShowing);
            Shot("0_splash");
            Press(Key.Enter);
            Assert.True(window.StepUntil(() => !FadeInOutManager.IsShowing, 120));
            window.Step(20);
            Assert.Equal("StartButton", FocusedButton());
            Shot("1_lobby");

            signIn(lobby);
            if (lobby.CurrentPopupType == ePopupType.GradeSelect)
            {
                MoveTo("GradeTab");
                Press(Key.Enter);
                MoveTo("Grade3");
                Press(Key.Enter);
                MoveTo("ConfirmButton");
                Shot("3_grade");
                Press(Key.Enter);
                Assert.Equal((eGrade.Es3, ePopupType.Lobby), (VlNetDataCenter.Grade, lobby.CurrentPopupType));
                MoveTo("StagesButton");
                Press(Key.Enter);
            }

            Assert.Equal((eGrade.Es3, ePopupType.StageSelect), (VlNetDataCenter.Grade, lobby.CurrentPopupType));
            MoveTo("Stage1");
            Shot("4_stages");
            Press(Key.Enter);
            MoveTo("Level1");
            Shot("5_levels");
            Press(Key.Enter);

            Assert.True(window.StepUntil(() => window.Running, 60 * 10), "the stage did not start");
            Assert.Equal((eMainStage.One, eSubStage.One), (VlNetDataCenter.MainStage, VlNetDataCenter.SubStage));
            VlAutoPilot.Attach(window.Stage, eAutoPilotMode.Correct);
            window.Step(60 * 4);
            var game = window.Stage.Window!;
            var running = Shot("6_running");
            Assert.StartsWith("2 : 5", game.TimerInfo.TimerText!.Text);
            AssertDrawn(running, Bounds(game.TimerInfo.TimerText.SceneObject), 4, "the timer");

            Assert.True(window.StepUntil(() => game.CurrentPopupType == ePopupType.Result, 60 * 60 * 5), "the stage did not end");
            window.Step(90);
            var result = game.ResultInfo;
            var stars = result.Stars.Count(s => s!.ActiveSelf);
            Assert.InRange(stars, 1, 3);
            Assert.True(result.Succeeded!.ActiveInHierarchy);
            var picture = Shot("7_result");
            var panel = Bounds(result.Succeeded.Transform.Parent!.SceneObject);
            Assert.True(Share(picture, panel, Panel) > 0.2f, "no result panel at " + panel);

            // The review of wrong answers: the autopilot answered all correctly, so there is nothing to page through:
            // the review says so, and its arrows are not offered to the keyboard or the mouse.
            Assert.Equal("0", result.WrongAnswerText!.Text);
            Assert.Equal(string.Empty, result.ListCountText!.Text);
            Assert.Equal(result.NoWrongAnswersText, result.QuestionText!.Text);
            Assert.All(result.ReviewParts, part => Assert.False(part!.ActiveInHierarchy));
            Assert.DoesNotContain(UiSelectable.All, s => s.SceneObject.ActiveInHierarchy
                && s.Transform.Parent?.SceneObject.Name is "NextQuestionButton" or "PrevQuestionButton");
            Assert.Equal(string.Empty, result.ListCountText.Text);

            MoveTo("HomeButton");
            Press(Key.Enter);
            Assert.True(StepUntilReal(() => KScene.Current is VlScene_Lobby && !FadeInOutManager.IsShowing && Focused is not null), "home did not reach the lobby");
            window.Step(30);
            var home = Shot("8_home");
            AssertDrawn(home, new PixelRect(0, 0, 1280, 720), 40, "the lobby");
            Assert.Empty(_errors);
            return stars;
        }
        finally
        {
            Log.MessageLogged -= OnLog;
            NetworkManager.ResetForTests();
            PopupManager.ResetForTests();
            StarDataManager.ResetForTests();
        }
    }

    private void OnLog(LogLevel level, string text)
    {
        if (level == LogLevel.Error)
        {
            lock (_errors)
                _errors.Add(text);
        }
    }

    // The server's own report of class 3-1.
    private string Progress(string loginId)
    {
        var output = new StringWriter();
        var previous = Console.Out;
        Console.SetOut(output);
        try
        {
            _school.Admin("progress", "--school", ReferenceSchoolServer.School, "--grade", "3", "--class", "1");
        }
        finally
        {
            Console.SetOut(previous);
        }

        return output.ToString();
    }

    private ScreenPixels Shot(string name)
    {
        var path = Path.Combine(_folder, name + ".png");
        Assert.True(_window.Screenshot(path), path);
        var pixels = _window.Capture()!;
        Assert.Equal((1280, 720), (pixels.Width, pixels.Height));
        AssertDrawn(pixels, new PixelRect(0, 0, 1280, 720), 6, name);
        return pixels;
    }

    private static PixelRect Bounds(SceneObject obj) => obj.GetComponent<LayoutRect>()!.ScreenBounds;

    // At least the given number of distinct colours (in steps of 16) inside the area.
    private static void AssertDrawn(ScreenPixels pixels, PixelRect area, int colours, string what)
    {
        var seen = new HashSet<(int, int, int)>();
        foreach (var p in Sample(pixels, area))
            seen.Add((p.R / 16, p.G / 16, p.B / 16));
        Assert.True(seen.Count >= colours, what + ": " + seen.Count + " colours in " + area);
    }

    // The share of the area's pixels close to the colour.
    private static float Share(ScreenPixels pixels, PixelRect area, (byte R, byte G, byte B) colour)
    {
        int all = 0, near = 0;
        foreach (var p in Sample(pixels, area))
        {
            all++;
            if (Math.Abs(p.R - colour.R) + Math.Abs(p.G - colour.G) + Math.Abs(p.B - colour.B) < 24)
                near++;
        }

        return all == 0 ? 0f : (float)near / all;
    }

    private static IEnumerable<(byte R, byte G, byte B, byte A)> Sample(ScreenPixels pixels, PixelRect area)
    {
        int x0 = Math.Max(0, (int)area.X), y0 = Math.Max(0, (int)area.Y);
        int x1 = Math.Min(pixels.Width, (int)(area.X + area.Width)), y1 = Math.Min(pixels.Height, (int)(area.Y + area.Height));
        for (var y = y0; y < y1; y += 2)
        {
            for (var x = x0; x < x1; x += 2)
                yield return pixels[x, y];
        }
    }

    // Replies come on real time: frames with a short real pause between them.
    private bool StepUntilReal(Func<bool> done) => _window.StepUntil(() =>
    {
        Thread.Sleep(2);
        return done();
    }, 3000);

    private void Type(string text)
    {
        Input.AddTypedText(text);
        _window.Step(2);
    }

    private void Press(Key key)
    {
        Input.SetKey(key, true);
        _window.Step();
        Input.SetKey(key, false);
        _window.Step(12);
    }

    private static string? FocusedButton() => Focused?.Transform.Parent?.SceneObject.Name;

    // Presses the arrow towards the named control until it has the focus.
    private void MoveTo(string name)
    {
        var target = UiSelectable.All.FirstOrDefault(s => s.Transform.Parent?.SceneObject.Name == name && s.IsInteractable
            && s.SceneObject.ActiveInHierarchy);
        Assert.True(target is not null, "no control " + name + " is shown");
        for (var i = 0; i < 12 && Focused != target!.SceneObject; i++)
        {
            Assert.True(Focused is not null, "nothing has the focus on the way to " + name);
            var from = Focused!.GetComponent<LayoutRect>()!.ScreenBounds.Center;
            var to = target.GetComponent<LayoutRect>()!.ScreenBounds.Center;
            var d = to - from;
            Press(MathF.Abs(d.Y) > 20f ? (d.Y > 0 ? Key.Down : Key.Up) : d.X > 0 ? Key.Right : Key.Left);
        }

        Assert.True(Focused == target!.SceneObject, "the focus is on " + FocusedButton() + ", not on " + name);
    }
}
