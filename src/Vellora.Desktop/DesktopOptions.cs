using System.Globalization;

namespace Kesto.Vellora.Desktop;

/// <summary>The command line of the desktop executable.</summary>
public sealed record DesktopOptions
{
    /// <summary>Run the game loop without a window.</summary>
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames (null: run until closed).</summary>
    public int? Frames { get; init; }

    /// <summary>Save the last frame of a <see cref="Frames"/> run here.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>A font file to use instead of the search.</summary>
    public string? FontPath { get; init; }

    /// <summary>Turn vertical sync off (measuring).</summary>
    public bool NoVSync { get; init; }

    /// <summary>
    /// Reads <c>--headless</c>, <c>--frames N</c>, <c>--screenshot PATH</c>, <c>--font PATH</c> and
    /// <c>--no-vsync</c>. Returns null with <paramref name="error"/> set for anything else.
    /// </summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new DesktopOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            string? Value()
            {
                if (i + 1 < args.Count)
                {
                    return args[++i];
                }

                return null;
            }

            switch (args[i])
            {
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--no-vsync":
                    options = options with { NoVSync = true };
                    break;
                case "--frames":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    {
                        error = "--frames needs a whole number of frames, at least 1";
                        return null;
                    }

                    options = options with { Frames = frames };
                    break;
                case "--screenshot":
                    var path = Value();
                    if (string.IsNullOrWhiteSpace(path))
                    {
                        error = "--screenshot needs a file path";
                        return null;
                    }

                    options = options with { ScreenshotPath = path };
                    break;
                case "--font":
                    var font = Value();
                    if (string.IsNullOrWhiteSpace(font))
                    {
                        error = "--font needs a file path";
                        return null;
                    }

                    options = options with { FontPath = font };
                    break;
                default:
                    error = "unknown option '" + args[i] + "' (known: --headless, --frames N, --screenshot PATH, --font PATH, --no-vsync)";
                    return null;
            }
        }

        if (options.ScreenshotPath != null && options.Headless)
        {
            error = "--screenshot needs a window; leave out --headless";
            return null;
        }

        return options;
    }
}
