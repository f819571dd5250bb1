namespace Orla.Raylib.Platform;

/// <summary>How the desktop window is opened.</summary>
public sealed record WindowOptions
{
    /// <summary>Initial client width in pixels.</summary>
    public int Width { get; init; } = 1280;

    /// <summary>Initial client height in pixels.</summary>
    public int Height { get; init; } = 720;

    /// <summary>Window title.</summary>
    public string Title { get; init; } = "Vellora";

    /// <summary>Wait for the display's refresh between frames.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Ask for 4x multisampling; ignored where the driver has none.</summary>
    public bool Multisample { get; init; } = true;

    /// <summary>
    /// Keep <see cref="Multisample"/> on a software rasteriser too (false by default: there every sample costs
    /// processor time, and the frame time nearly doubles). When multisampling is asked for without this, the window
    /// first opens hidden and without it to read the renderer's name, and opens again with it only on a graphics chip.
    /// </summary>
    public bool MultisampleOnSoftware { get; init; }

    /// <summary>Let the player resize the window.</summary>
    public bool Resizable { get; init; } = true;

    /// <summary>Open the window hidden (tests and benchmarks that only read pixels back).</summary>
    public bool Hidden { get; init; }

    /// <summary>
    /// Size the window for the monitor it opens on (<see cref="WindowSizing.Fit"/>) instead of <see cref="Width"/> ×
    /// <see cref="Height"/>: the largest 16:9 window up to 1280 × 720 that fits, or full screen on a small monitor.
    /// </summary>
    public bool FitToMonitor { get; init; }
}
