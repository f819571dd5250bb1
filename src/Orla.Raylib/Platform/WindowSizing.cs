namespace Orla.Raylib.Platform;

/// <summary>
/// The size a game window opens at on a monitor: the largest 16:9 client area, at most the 1280 × 720 reference,
/// that fits the monitor's work area (the monitor less <see cref="ChromeReserve"/> for a task bar and the window's
/// title bar, which the native library does not report); full screen on a monitor no taller than the reference,
/// where a window with its frame would not fit at the reference size and a smaller one would waste the screen.
/// </summary>
public static class WindowSizing
{
    /// <summary>The largest window: the reference resolution of the layouts.</summary>
    public const int ReferenceWidth = 1280;

    /// <summary>Its height.</summary>
    public const int ReferenceHeight = 720;

    /// <summary>Pixels of height kept for a task bar and the title bar.</summary>
    public const int ChromeReserve = 72;

    /// <summary>
    /// The window for a monitor of <paramref name="monitorWidth"/> × <paramref name="monitorHeight"/> pixels: its
    /// client size, or full screen. A monitor the native library cannot measure (0 or less) gets the reference window.
    /// </summary>
    public static (int Width, int Height, bool FullScreen) Fit(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
            return (ReferenceWidth, ReferenceHeight, false);
        if (monitorHeight <= ReferenceHeight)
            return (monitorWidth, monitorHeight, true);
        var width = Math.Min(ReferenceWidth, monitorWidth);
        var height = Math.Min(ReferenceHeight, monitorHeight - ChromeReserve);
        // Keep 16:9: the side that does not fit decides.
        if (width * 9 > height * 16)
            width = height * 16 / 9;
        else
            height = width * 9 / 16;
        return (width, height, false);
    }
}
