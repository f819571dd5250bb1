namespace Kesto.Vellora;

// The settings, reachable from the pause popup.
public partial class VlWindow_MainGame
{
    /// <summary>Opens the settings popup over the pause popup (the stage stays paused); nothing when the game has none.</summary>
    public void OnClick_Settings() => VlSettingsPopup.Instance?.Open();
}
