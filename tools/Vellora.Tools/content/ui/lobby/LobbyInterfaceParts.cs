using Orla;

namespace Kesto.Vellora.Tools.content.ui.lobby;

/// <summary>What <see cref="LobbyInterfaceBuilder.Build"/> puts on the game's canvas.</summary>
/// <param name="Lobby">The lobby window (inactive until the lobby scene shows it).</param>
/// <param name="Settings">The settings popup (its holder active, its popup hidden).</param>
/// <param name="Splash">The start-up splash, last on the canvas.</param>
/// <param name="Navigation">The keyboard navigation on the canvas.</param>
/// <param name="SignIn">The school-server sign-in, last in the lobby window (hidden).</param>
/// <param name="Confirm">The confirmation popup on its own canvas beside the game's (its box hidden).</param>
public sealed record LobbyInterfaceParts(LobbyWindowParts Lobby, SettingsPopupParts Settings, SplashParts Splash, VlKeyboardNavigation Navigation,
    LogInPanelParts SignIn, ConfirmPopupParts Confirm);
