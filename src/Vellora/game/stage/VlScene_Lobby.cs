namespace Kesto.Vellora;

/// <summary>
/// The lobby scene: when it becomes active it starts the lobby music, shows its window, hides the blur and fades
/// the screen in; when it becomes inactive it hides its window. Its scene object is named "VlScene_Lobby".
/// </summary>
public class VlScene_Lobby : KScene
{
    /// <summary>The lobby window, set in the editor; may be empty.</summary>
    public VlWindow_Lobby? Window;

    /// <summary>Music, current scene, window, blur off, fade in.</summary>
    protected override void OnActivate()
    {
        var root = VlRoot.Instance;
        root?.SoundManager?.PlayBGM(VlBase.LobbyBGMName, true, false);
        base.OnActivate();
        if (Window is not null && Orla.SceneObject.IsAlive(Window))
            Window.SceneObject.SetActive(true);
        if (root is not null)
        {
            root.SetUIBlur(false, null, 0, VlWindowBase.PopupBlurRadius);
            root.FadeIn(null);
        }
    }

    /// <summary>Hides the window.</summary>
    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        if (Window is not null && Orla.SceneObject.IsAlive(Window))
            Window.SceneObject.SetActive(false);
    }
}
