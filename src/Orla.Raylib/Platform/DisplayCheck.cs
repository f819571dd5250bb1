namespace Orla.Raylib.Platform;

/// <summary>
/// Tells whether a window can be opened at all. Opening a window without a display ends the
/// process inside the native library, so the check has to happen before any window call.
/// </summary>
public static class DisplayCheck
{
    /// <summary>The start-up error shown when there is no display to open a window on.</summary>
    public const string NoDisplayMessage = "no display: run under Xvfb, or use --headless";

    /// <summary>
    /// True when a window can be opened: on Linux and the BSDs a <c>DISPLAY</c> or
    /// <c>WAYLAND_DISPLAY</c> must be set; other desktop systems always have a display.
    /// </summary>
    public static bool HasDisplay() => HasDisplay(Environment.GetEnvironmentVariable);

    /// <summary>Same as <see cref="HasDisplay()"/>, reading variables through <paramref name="getVariable"/>.</summary>
    public static bool HasDisplay(Func<string, string?> getVariable)
    {
        ArgumentNullException.ThrowIfNull(getVariable);
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        return !string.IsNullOrWhiteSpace(getVariable("DISPLAY"))
            || !string.IsNullOrWhiteSpace(getVariable("WAYLAND_DISPLAY"));
    }
}
