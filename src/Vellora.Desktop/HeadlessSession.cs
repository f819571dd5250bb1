using System.Globalization;
using Orla;
using Orla.UI;

namespace Kesto.Vellora.Desktop;

/// <summary>
/// The sign-in of a run without a window, through the game's own flows: <see cref="NetworkManager.AndroidLogin"/>
/// with an ID and password (typed into a sign-in panel made for the run) or as the guest, then the session login
/// <see cref="NetworkManager.Login"/>; and, after the stage, the wait for the server to acknowledge what the result
/// popup sent. Every wait is bounded by <see cref="ReplyWait"/> of real time. A failure is one line for the user.
/// Main thread, after <c>Engine.Start</c>.
/// </summary>
public static class HeadlessSession
{
    /// <summary>The longest real time waited for the server at each step.</summary>
    public static readonly TimeSpan ReplyWait = TimeSpan.FromSeconds(10);

    /// <summary>Exit code of a run the server refused, closed, or did not answer.</summary>
    public const int ServerExitCode = 3;

    /// <summary>
    /// Signs in as <paramref name="options"/> ask (<c>--login</c> with <paramref name="password"/>, <c>--guest</c>,
    /// or the identifier of <c>--uuid</c>/the link alone); with none of them there is nothing to do. False with the
    /// line to print when the server refuses, does not answer in time, or the play period is closed.
    /// </summary>
    public static bool SignIn(DesktopOptions options, string? password, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(options);
        problem = null;
        if (options.LoginId == null && !options.Guest && NetworkManager.uuid == null)
            return true;

        var popup = CreatePopup();
        if (options.LoginId != null || options.Guest)
        {
            NetworkManager.uuid = null;
            var panel = options.Guest ? null : CreatePanel(options.LoginId!, password ?? string.Empty);
            NetworkManager.AndroidLogin(options.Guest);
            bool answered = StepUntil(() => NetworkManager.uuid != null || !NetworkManager.isLoginning || popup.IsOpen);
            if (NetworkManager.uuid == null)
            {
                problem = popup.IsOpen ? "the school server refused the sign-in: " + popup.message?.Text
                    : panel?.errorText is { Text.Length: > 0 } error ? "the school server refused the sign-in: " + error.Text
                    : Unreachable(answered);
                return false;
            }
        }

        NetworkManager.Login();
        bool signedIn = StepUntil(() => NetworkManager.isLogin || popup.IsOpen || NetworkManager.RequestsUnderWay == 0);
        if (!NetworkManager.isLogin)
        {
            problem = popup.IsOpen ? "the school server refused the session: " + popup.message?.Text : Unreachable(signedIn);
            return false;
        }

        if (NetworkManager.IsShutDownTime(NetworkManager.Clock.GetLocalNow().DateTime))
        {
            problem = string.Format(CultureInfo.InvariantCulture, "{0} (play is closed from {1:HH:mm} to {2:HH:mm})",
                NetworkManager.ShutDownMessage, NetworkManager.shutDownStartDateTime, NetworkManager.shutDownEndDateTime);
            return false;
        }

        // The stars fetched at sign-in must be in before the stage's stars are compared with them.
        return WaitForAcknowledgement(out problem);
    }

    /// <summary>
    /// Waits until every request the game sent (the stage result, the stars, the session reports) is answered.
    /// False with the line to print when that takes longer than <see cref="ReplyWait"/>.
    /// </summary>
    public static bool WaitForAcknowledgement(out string? problem)
    {
        problem = StepUntil(() => NetworkManager.RequestsUnderWay == 0)
            ? null
            : string.Format(CultureInfo.InvariantCulture, "the school server at {0} did not acknowledge the result within {1:0} s{2}",
                NetworkManager.serverUrl, ReplyWait.TotalSeconds, NetworkManager.LastFailure is { } last ? ": it " + last.Describe() : string.Empty);
        return problem == null;
    }

    /// <summary>
    /// The line of a refused result: "the school server refused the result (…)" with the reason, or null when
    /// everything the stage sent was saved.
    /// </summary>
    public static string? ResultRefused() =>
        NetworkManager.ResultRefusal is { } reason ? "the school server refused the result (" + reason + ")" : null;

    // What the last failed attempt met tells an error status, a certificate and a refused connection apart; with no
    // failure at all the server simply never answered.
    private static string Unreachable(bool answered)
    {
        var server = "the school server at " + NetworkManager.serverUrl;
        if (NetworkManager.LastFailure is { } last && last.Kind != Orla.WebRequestFailure.Timeout)
            return server + " " + last.Describe();
        return answered
            ? server + " did not accept the sign-in (see the log above)"
            : string.Format(CultureInfo.InvariantCulture, "{0} cannot be reached (no answer within {1:0} s)", server, ReplyWait.TotalSeconds);
    }

    // Still frames, with real time between them for the replies; true when the condition held in time.
    private static bool StepUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + ReplyWait;
        while (!condition())
        {
            if (DateTime.UtcNow >= deadline || Engine.IsQuitting)
                return false;
            Engine.Step(0f);
            if (!condition())
                Thread.Sleep(2);
        }

        return true;
    }

    // The confirmation popup with a message line, so that a refusal can be printed; it has nothing to draw.
    private static PopupManager CreatePopup()
    {
        if (PopupManager.HasInstance)
            return PopupManager.Instance;
        // Made inactive and filled in first, so that the popup hides its box when it is created.
        var root = SceneObject.Create(nameof(PopupManager));
        root.SetActive(false);
        SceneObject.KeepAcrossScenes(root);
        var box = SceneObject.Create("Box", root.Transform);
        var popup = root.AddComponent<PopupManager>();
        popup.popupBox = box;
        popup.message = SceneObject.Create("Message", box.Transform).AddComponent<TextLabel>();
        root.SetActive(true);
        return popup;
    }

    // The sign-in panel the ID/password login reads, with the texts typed in once it is active (activation empties them).
    private static LogInPanel CreatePanel(string loginId, string password)
    {
        var root = SceneObject.Create(nameof(LogInPanel));
        root.SetActive(false);
        var panel = root.AddComponent<LogInPanel>();
        panel.idInput = SceneObject.Create("Id", root.Transform).AddComponent<TextInput>();
        panel.passwordInput = SceneObject.Create("Password", root.Transform).AddComponent<TextInput>();
        panel.errorObject = SceneObject.Create("Error", root.Transform);
        panel.errorText = SceneObject.Create("ErrorText", panel.errorObject.Transform).AddComponent<TextLabel>();
        root.SetActive(true);
        panel.idInput.Text = loginId;
        panel.passwordInput.Text = password;
        return panel;
    }
}
