using Orla;

namespace Kesto.Vellora.Tools.content.ui.lobby;

/// <summary>What <see cref="LobbyInterfaceBuilder.Build"/> puts on the game's canvas.</summary>
/// <param name="Lobby">The lobby window (inactive until the lobby scene shows it).</param>
/// <param name="Settings">The settings popup (its holder active, its popup hidden).</param>
/// <param name="Splash">The start-up splash, last on the canvas.</param>
/// <param name="Navigation">The keyboard navigation on the canvas.</param>
public sealed record LobbyInterfaceParts(LobbyWindowParts Lobby, SettingsPopupParts Settings, SplashParts Splash, VlKeyboardNavigation Navigation);
