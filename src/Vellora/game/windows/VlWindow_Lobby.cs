namespace Kesto.Vellora;

/// <summary>
/// The lobby window: entry, sign-in, grade and stage choice. So far it is the bare popup window: the lobby
/// scene shows it, and the in-game window's exit opens its sub-stage choice through the popup list.
/// </summary>
public class VlWindow_Lobby : VlWindowBase
{
}
