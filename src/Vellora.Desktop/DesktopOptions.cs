using System.Globalization;

namespace Kesto.Vellora.Desktop;

/// <summary>The desktop executable's command-line options.</summary>
public sealed class DesktopOptions
{
    public const string Usage = "usage: Vellora.Desktop [--headless] [--frames N]";

    /// <summary>Run without a window.</summary>
    public bool Headless { get; private set; }

    /// <summary>Stop after this many frames; null runs until quit.</summary>
    public int? Frames { get; private set; }

    /// <summary>Print the usage and stop.</summary>
    public bool ShowHelp { get; private set; }

    /// <summary>Reads the options; false with a message for an unknown option or a bad frame count.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string? problem)
    {
        options = new DesktopOptions();
        problem = null;
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--headless":
                    options.Headless = true;
                    break;
                case "--frames":
                    if (i + 1 >= args.Count || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
                    {
                        problem = "--frames needs a positive whole number";
                        return false;
                    }

                    options.Frames = n;
                    i++;
                    break;
                case "--help":
                case "-h":
                    options.ShowHelp = true;
                    break;
                default:
                    problem = $"unknown option \"{args[i]}\"";
                    return false;
            }
        }

        return true;
    }
}
