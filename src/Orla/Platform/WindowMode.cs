namespace Orla;

/// <summary>
/// Full screen or window, for game code: the backend installs its <see cref="Controller"/> when its window opens;
/// without one (headless, tests) the requested mode is only remembered, so settings can still be shown and stored.
/// Main thread only.
/// </summary>
public static class WindowMode
{
    private static bool s_requested;

    /// <summary>The backend's switch, or null when there is no window.</summary>
    public static IWindowModeController? Controller { get; set; }

    /// <summary>True when the mode can really change (a window is there).</summary>
    public static bool CanChange => Controller is not null;

    /// <summary>The window's mode, or without a window the last one asked for.</summary>
    public static bool IsFullScreen => Controller?.IsFullScreen ?? s_requested;

    /// <summary>Asks for full screen or the window; a backend failure is logged, never thrown.</summary>
    public static void SetFullScreen(bool fullScreen)
    {
        s_requested = fullScreen;
        try
        {
            Controller?.SetFullScreen(fullScreen);
        }
        catch (Exception e)
        {
            Log.Exception(e, "WindowMode: switching full screen failed");
        }
    }

    /// <summary>Switches between full screen and the window.</summary>
    public static void Toggle() => SetFullScreen(!IsFullScreen);
}
