using Orla;

namespace Kesto.Vellora;

/// <summary>
/// The lobby's session over the school-server connection (<see cref="NetworkManager"/>): signed in and guest as the
/// session state says, an identifier once one has arrived (a link or the login panel), the session login and
/// report, and the login panel as the sign-in.
/// Set it as <see cref="VlWindow_Lobby.Session"/> where the game starts. Main thread only.
/// </summary>
public sealed class VlNetworkLobbySession : IVlLobbySession
{
    /// <inheritdoc />
    public bool IsLogin => NetworkManager.isLogin;

    /// <inheritdoc />
    public bool IsGuestLogin => NetworkManager.isGuestLogin;

    /// <inheritdoc />
    public string PlayerName => NetworkManager.isLogin ? NetworkManager.userName : string.Empty;

    /// <inheritdoc />
    public int PlayerGrade => NetworkManager.isLogin ? NetworkManager.userGrade : 0;

    /// <inheritdoc />
    public bool HasIdentifier => !string.IsNullOrEmpty(NetworkManager.uuid);

    /// <inheritdoc />
    public void Login() => NetworkManager.Login();

    /// <inheritdoc />
    public void QuitGame(bool isQuit) => NetworkManager.QuitGame(isQuit);

    /// <summary>Shows the login panel of the loaded scenes (also a hidden one); false when there is none.</summary>
    public bool OpenSignIn()
    {
        var panel = SceneObject.FindFirst<LogInPanel>(includeInactive: true);
        if (panel is null)
            return false;
        panel.SceneObject.SetActive(true);
        return true;
    }
}
