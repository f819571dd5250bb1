using Raylib_cs;

namespace Orla.Raylib.Platform;

/// <summary>
/// The one desktop window of the process. Opening checks for a display first (the native
/// library ends the process when there is none), turns off the native library's own
/// close-on-Escape and screenshot keys, and keeps the native log to warnings and errors.
/// Main thread only.
/// </summary>
public static class RaylibWindow
{
    /// <summary>True between a successful <see cref="Open"/> and <see cref="Close"/>.</summary>
    public static bool IsOpen { get; private set; }

    /// <summary>
    /// Opens the window. Returns false with <paramref name="error"/> set when there is no display
    /// or no usable OpenGL 3.3 context; nothing is opened then.
    /// </summary>
    public static bool Open(WindowOptions options, out string? error)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (IsOpen)
        {
            error = null;
            return true;
        }

        if (!DisplayCheck.HasDisplay())
        {
            error = DisplayCheck.NoDisplayMessage;
            return false;
        }

        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var multisample = options.Multisample;
        var probe = multisample && !options.MultisampleOnSoftware;
        if (!Init(options, multisample && !probe, hidden: options.Hidden || probe))
        {
            error = "the window could not be opened: OpenGL 3.3 is needed";
            return false;
        }

        IsOpen = true;
        RendererName = GlDriver.RendererName;
        if (probe)
        {
            if (GlDriver.IsSoftware(RendererName))
            {
                multisample = false;
                if (!options.Hidden)
                    Raylib_cs.Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            }
            else
            {
                // The samples of the window's picture are fixed when it is made: a graphics chip gets a new one.
                Close();
                if (!Init(options, multisample: true, options.Hidden))
                {
                    error = "the window could not be opened: OpenGL 3.3 is needed";
                    return false;
                }

                IsOpen = true;
                RendererName = GlDriver.RendererName;
            }
        }

        Multisampled = multisample;
        Orla.Rendering.RenderQuality.Multisampled = multisample;
        Orla.Rendering.RenderQuality.SoftwareRenderer = GlDriver.IsSoftware(RendererName);
        // Escape belongs to the game (pause, back), F12 to our own screenshot.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetWindowMinSize(320, 180);
        if (options.FitToMonitor)
            FitToMonitor();
        error = null;
        return true;
    }

    private static bool Init(WindowOptions options, bool multisample, bool hidden)
    {
        var flags = (ConfigFlags)0;
        if (options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (multisample)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        // Keeps running (and drawing) while another window has the focus.
        flags |= ConfigFlags.AlwaysRunWindow;
        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(options.Width, options.Height, options.Title);
        return Raylib_cs.Raylib.IsWindowReady();
    }

    /// <summary>The OpenGL renderer's name of the open window ("llvmpipe (…)", a chip's name), empty when closed or unknown.</summary>
    public static string RendererName { get; private set; } = string.Empty;

    /// <summary>Whether the open window was made with multisampling (see <see cref="WindowOptions.MultisampleOnSoftware"/>).</summary>
    public static bool Multisampled { get; private set; }

    // The monitor is known only once the window is open: resize and centre it there, or go full screen.
    private static void FitToMonitor()
    {
        var monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        var (width, height, fullScreen) = WindowSizing.Fit(Raylib_cs.Raylib.GetMonitorWidth(monitor), Raylib_cs.Raylib.GetMonitorHeight(monitor));
        if (fullScreen)
        {
            ToggleFullscreen();
            return;
        }

        Raylib_cs.Raylib.SetWindowSize(width, height);
        var origin = Raylib_cs.Raylib.GetMonitorPosition(monitor);
        var x = (int)origin.X + (Raylib_cs.Raylib.GetMonitorWidth(monitor) - width) / 2;
        var y = (int)origin.Y + Math.Max(0, (Raylib_cs.Raylib.GetMonitorHeight(monitor) - WindowSizing.ChromeReserve - height) / 2);
        Raylib_cs.Raylib.SetWindowPosition(x, y);
    }

    /// <summary>Client width in pixels (0 when closed).</summary>
    public static int Width => IsOpen ? Raylib_cs.Raylib.GetScreenWidth() : 0;

    /// <summary>Client height in pixels (0 when closed).</summary>
    public static int Height => IsOpen ? Raylib_cs.Raylib.GetScreenHeight() : 0;

    /// <summary>True when the player asked to close the window.</summary>
    public static bool CloseRequested => IsOpen && Raylib_cs.Raylib.WindowShouldClose();

    /// <summary>True while the window has the keyboard focus.</summary>
    public static bool IsFocused => IsOpen && Raylib_cs.Raylib.IsWindowFocused();

    /// <summary>True while the window is in borderless full screen.</summary>
    public static bool IsFullscreen => IsOpen && Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// Switches between the window and borderless full screen on the current monitor, restoring
    /// the windowed size afterwards.
    /// </summary>
    public static void ToggleFullscreen()
    {
        if (IsOpen)
        {
            Raylib_cs.Raylib.ToggleBorderlessWindowed();
        }
    }

    /// <summary>Starts a frame's drawing and clears it to <paramref name="clear"/>.</summary>
    public static void BeginFrame(RColor clear)
    {
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(clear);
    }

    /// <summary>Presents the frame; the native library reads input events here.</summary>
    public static void EndFrame() => Raylib_cs.Raylib.EndDrawing();

    /// <summary>Closes the window; nothing happens when none is open.</summary>
    public static void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        Raylib_cs.Raylib.CloseWindow();
        GlDriver.Reset();
        IsOpen = false;
        RendererName = string.Empty;
        Multisampled = false;
    }
}
