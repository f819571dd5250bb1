using System.Runtime.InteropServices;

namespace Orla.Raylib.Platform;

/// <summary>
/// Tells whether a window can be opened at all. Opening a window without a display ends the
/// process inside the native library (it goes on after its own start-up failed), so the check
/// has to happen before any window call: a display variable alone is not enough, since a stale
/// or mistyped one names a display nobody serves.
/// </summary>
public static class DisplayCheck
{
    /// <summary>The start-up error shown when there is no display to open a window on.</summary>
    public const string NoDisplayMessage = "no display: run under Xvfb, or use --headless";

    // The native window library talks to X11 through this library, loaded at run time, and connects the same way.
    private const string XlibName = "libX11.so.6";
    private const int ConnectAttempts = 3;
    private static readonly TimeSpan s_retryPause = TimeSpan.FromMilliseconds(25);

    private static readonly Lock s_gate = new();
    private static nint s_held;
    private static string? s_heldName;

    /// <summary>
    /// True when a window can be opened: on Linux and the BSDs the X display named by
    /// <c>DISPLAY</c> must answer (the native library has no Wayland support, so a Wayland
    /// session needs its X11 server); other desktop systems always have a display.
    /// </summary>
    public static bool HasDisplay()
    {
        if (!NeedsX11())
        {
            return true;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        return !string.IsNullOrWhiteSpace(display) && CanConnect(display);
    }

    /// <summary>
    /// The first half of <see cref="HasDisplay()"/>, reading variables through
    /// <paramref name="getVariable"/>: true when a display is named at all (always true off
    /// Linux and the BSDs).
    /// </summary>
    public static bool HasDisplayVariable(Func<string, string?> getVariable)
    {
        ArgumentNullException.ThrowIfNull(getVariable);
        return !NeedsX11() || !string.IsNullOrWhiteSpace(getVariable("DISPLAY"));
    }

    /// <summary>
    /// True when the X display <paramref name="display"/> (a <c>DISPLAY</c> value such as ":0")
    /// accepts a connection. False when it does not, or when the X11 client library the window
    /// needs is not installed. Only meaningful where windows go through X11 (Linux, the BSDs).
    /// The first connection that succeeds stays open for the rest of the process, and later
    /// questions about the same display are answered from it: an X server sometimes drops a
    /// client that connects just as another one leaves, which would be the window's own
    /// connection right after this probe closed.
    /// </summary>
    public static bool CanConnect(string display)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(display);
        lock (s_gate)
        {
            if (s_held != 0 && s_heldName == display)
            {
                return true;
            }

            // A refused connection may be that same hiccup rather than a display nobody serves: ask again.
            for (var attempt = 1; attempt <= ConnectAttempts; attempt++)
            {
                var connection = Connect(display);
                if (connection != 0)
                {
                    Disconnect(s_held);
                    s_held = connection;
                    s_heldName = display;
                    return true;
                }

                if (attempt < ConnectAttempts)
                {
                    Thread.Sleep(s_retryPause);
                }
            }

            return false;
        }
    }

    private static unsafe nint Connect(string display)
    {
        if (!TryLoadXlib(out var xlib) || !NativeLibrary.TryGetExport(xlib, "XOpenDisplay", out var open))
        {
            return 0;
        }

        // The window library turns on Xlib's thread support before its first connection; it has
        // to be the first Xlib call of the process, so this probe makes it too.
        if (NativeLibrary.TryGetExport(xlib, "XInitThreads", out var initThreads))
        {
            ((delegate* unmanaged<int>)initThreads)();
        }

        var name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            return ((delegate* unmanaged<nint, nint>)open)(name);
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }

    private static unsafe void Disconnect(nint connection)
    {
        if (connection != 0 && TryLoadXlib(out var xlib) && NativeLibrary.TryGetExport(xlib, "XCloseDisplay", out var close))
        {
            ((delegate* unmanaged<nint, int>)close)(connection);
        }
    }

    private static bool TryLoadXlib(out nint xlib) => NativeLibrary.TryLoad(XlibName, out xlib);

    private static bool NeedsX11() => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();
}
