namespace Orla.Raylib.Platform;

/// <summary>Full screen for the desktop window: borderless full screen on the current monitor, as F11 gives it.</summary>
public sealed class RaylibWindowModeController : IWindowModeController
{
    /// <inheritdoc />
    public bool IsFullScreen => RaylibWindow.IsFullscreen;

    /// <inheritdoc />
    public void SetFullScreen(bool fullScreen)
    {
        if (fullScreen != RaylibWindow.IsFullscreen)
        {
            RaylibWindow.ToggleFullscreen();
        }
    }
}
