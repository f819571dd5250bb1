namespace Orla.Raylib.Platform;

/// <summary>How <see cref="RaylibHost"/> runs.</summary>
public sealed record RaylibHostOptions
{
    /// <summary>The window to open.</summary>
    public WindowOptions Window { get; init; } = new();

    /// <summary>Quit after this many drawn frames (null: run until closed).</summary>
    public int? FrameLimit { get; init; }

    /// <summary>Save the last frame of a <see cref="FrameLimit"/> run here (null: no picture).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Where F12 saves pictures.</summary>
    public string ScreenshotFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "screenshots");

    /// <summary>A font file to use instead of the search (see <see cref="Text.FontLocator"/>).</summary>
    public string? FontPath { get; init; }

    /// <summary>Folders of fonts shipped with the game, searched before the installed ones.</summary>
    public IReadOnlyList<string> FontFolders { get; init; } = [];

    /// <summary>Longest frame time the clock reports, so that a stalled window does not make the game jump.</summary>
    public double MaxFrameSeconds { get; init; } = 0.1;
}
