using Orla;

namespace Kesto.Vellora.Tools.content.ui;

/// <summary>
/// The in-game window built by <see cref="MainGameWindowBuilder"/>: "VlWindow_MainGame" filling its canvas, with
/// the HUD (the post-window object) and the four popups as children: help, pause and result in the order of their
/// popup numbers, then the ranking notice, which is shown over the result popup and so draws last.
/// </summary>
/// <param name="Root">"VlWindow_MainGame".</param>
/// <param name="Hud">"VlWindow_MainGame/HUD".</param>
/// <param name="RankInfo">"VlWindow_MainGame/RankInfoPopup".</param>
/// <param name="Help">"VlWindow_MainGame/HelpPopup".</param>
/// <param name="Pause">"VlWindow_MainGame/PausePopup".</param>
/// <param name="Result">"VlWindow_MainGame/ResultPopup".</param>
public sealed record MainGameWindowParts(SceneObject Root, HudParts Hud, RankInfoPopupParts RankInfo, HelpPopupParts Help, PausePopupParts Pause, ResultPopupParts Result);
