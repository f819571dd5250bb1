using Orla;

namespace Kesto.Vellora.Tools.content.ui.lobby;

/// <summary>
/// What the game scene's generator calls for the lobby and the ways around it: <see cref="Build"/> puts the lobby
/// window, the settings popup, the splash and the keyboard navigation on the canvas; <see cref="WireMainGame"/>
/// makes the in-game window's help popup the help window and gives its pause popup the settings button.
/// </summary>
public static class LobbyInterfaceBuilder
{
    /// <summary>
    /// Builds on <paramref name="canvas"/>, in this order: the lobby window (set as <paramref name="lobbyScene"/>'s
    /// window when given) with the school-server sign-in (<see cref="LogInPanelBuilder"/>) last in it, the settings
    /// popup and the splash, beside the canvas the confirmation popup on a canvas of its own
    /// (<see cref="ConfirmPopupBuilder"/>), and adds the keyboard navigation to the canvas unless it has one. With a <paramref name="world"/> (a stage's background template) the lobby scene gets a
    /// <see cref="VlLobbyBackdrop"/> showing it and the main screen lets it show through; otherwise the main screen
    /// draws its own sky. Build the in-game window before it, or let the splash be moved last afterwards: the splash
    /// must draw over everything.
    /// </summary>
    public static LobbyInterfaceParts Build(SceneObject canvas, VlScene_Lobby? lobbyScene = null, SceneObject? world = null)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var lobby = LobbyWindowBuilder.Build(canvas, drawnBackdrop: world is null);
        if (lobbyScene is not null)
        {
            lobbyScene.Window = lobby.Window;
            if (world is not null)
                (lobbyScene.GetComponent<VlLobbyBackdrop>() ?? lobbyScene.SceneObject.AddComponent<VlLobbyBackdrop>()).Template = world;
        }

        // The school-server sign-in opens over the lobby's own popups.
        var signIn = LogInPanelBuilder.Build(lobby.Root);
        var settings = SettingsPopupBuilder.Build(canvas);
        var splash = SplashBuilder.Build(canvas);
        var navigation = canvas.GetComponent<VlKeyboardNavigation>() ?? canvas.AddComponent<VlKeyboardNavigation>();
        var confirm = ConfirmPopupBuilder.Build(canvas.Transform.Parent?.SceneObject ?? canvas);
        return new LobbyInterfaceParts(lobby, settings, splash, navigation, signIn, confirm);
    }

    /// <summary>
    /// Attaches the help window to the in-game window's help popup (<see cref="HelpWindowBuilder.Attach"/>), adds the
    /// settings button to its pause popup (<see cref="SettingsPopupBuilder.AddToPausePopup"/>), both bound to
    /// <paramref name="window"/>, and marks where the keyboard focus starts on each popup: continue on the pause,
    /// next page on the help, the stage choice on the result. The help's close calls <paramref name="helpClose"/> of the
    /// window (continue by default; going back to the pause popup when the help is opened over it).
    /// </summary>
    public static VlWindow_Help WireMainGame(MainGameWindowParts parts, VlWindow_MainGame window,
        string helpClose = nameof(VlWindow_MainGame.OnClick_Continue))
    {
        ArgumentNullException.ThrowIfNull(parts);
        ArgumentNullException.ThrowIfNull(window);
        SettingsPopupBuilder.AddToPausePopup(parts.Pause, window);
        foreach (var first in new[] { parts.Pause.Continue, parts.Help.Next, parts.Result.Exit })
        {
            if (first.Face.GetComponent<VlDefaultFocus>() is null)
                first.Face.AddComponent<VlDefaultFocus>();
        }

        return HelpWindowBuilder.Attach(parts.Help, window, helpClose);
    }
}
