namespace Orla;

/// <summary>What a backend with a window implements so that the game can switch full screen (see <see cref="WindowMode"/>). Main thread only.</summary>
public interface IWindowModeController
{
    /// <summary>True while the window fills the screen.</summary>
    bool IsFullScreen { get; }

    /// <summary>Switches to full screen or back to the window; nothing when it is already so.</summary>
    void SetFullScreen(bool fullScreen);
}
