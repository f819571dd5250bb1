using Kesto.Vellora;

namespace Vellora.Tests.game.windows;

/// <summary>A school-server session for the lobby tests: its answers are set by the test, its calls counted.</summary>
public sealed class FakeLobbySession : IVlLobbySession
{
    public bool IsLogin { get; set; }

    public bool IsGuestLogin { get; set; }

    public bool HasIdentifier { get; set; }

    public string PlayerName { get; set; } = string.Empty;

    public int PlayerGrade { get; set; }

    public bool HasOwnSignIn { get; set; }

    public int LoginCalls { get; private set; }

    public int QuitCalls { get; private set; }

    public int SignInCalls { get; private set; }

    public void Login() => LoginCalls++;

    public void QuitGame(bool isQuit) => QuitCalls++;

    public bool OpenSignIn()
    {
        SignInCalls++;
        return HasOwnSignIn;
    }
}
