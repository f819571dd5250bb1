namespace Kesto.Vellora;

/// <summary>
/// The school-server session as the lobby sees it: whether it is signed in, whether an identifier to sign in with
/// has arrived (from a link or from the login panel), the session login and report, the session's own sign-in
/// screen. Whose stars the choices show follows from it (a signed-in pupil's). The lobby holds one in <see cref="VlWindow_Lobby.Session"/>; without a
/// server connection an offline session answers (never signed in, no identifier). Main thread only.
/// </summary>
public interface IVlLobbySession
{
    /// <summary>True once the session login has been accepted by the server.</summary>
    bool IsLogin { get; }

    /// <summary>True when the signed-in session is a guest session (guests have no stars).</summary>
    bool IsGuestLogin { get; }

    /// <summary>The signed-in pupil's name, for the lobby's greeting; empty for a guest or before the session login.</summary>
    string PlayerName { get; }

    /// <summary>The signed-in pupil's grade (1 to 6) from the school's records; 0 when unknown (a guest chooses one).</summary>
    int PlayerGrade { get; }

    /// <summary>True when an identifier to sign in with is known, so that <see cref="Login"/> can be sent.</summary>
    bool HasIdentifier { get; }

    /// <summary>
    /// Starts the session login with the known identifier and returns at once. The lobby calls it only while
    /// <see cref="IsLogin"/> is false and <see cref="HasIdentifier"/> is true, at most once per visit of the lobby.
    /// </summary>
    void Login();

    /// <summary>Reports the end of the session to the server (nothing when no session was signed in); returns at once.</summary>
    void QuitGame(bool isQuit);

    /// <summary>
    /// Shows the session's own sign-in (the school server's login panel) and returns true; false when the session
    /// has none, in which case the lobby opens its own sign-in popup.
    /// </summary>
    bool OpenSignIn();
}
