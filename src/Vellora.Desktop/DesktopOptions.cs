using System.Globalization;
using Orla.Raylib.Platform;

namespace Kesto.Vellora.Desktop;

/// <summary>The desktop executable's command-line options.</summary>
public sealed class DesktopOptions
{
    /// <summary>The environment variable a launcher script sets to the command the user typed (e.g. "./play.sh").</summary>
    public const string CommandVariable = "VELLORA_COMMAND";

    /// <summary>The command the usage names when no launcher set <see cref="CommandVariable"/>.</summary>
    public const string DefaultCommand = "Vellora.Desktop";

    /// <summary>
    /// The usage text naming the command in <see cref="CommandVariable"/>; else, for the installed program (published
    /// as "Vellora"), the command a player types ("vellora", "Vellora.exe"); else <see cref="DefaultCommand"/>.
    /// </summary>
    public static string Usage => UsageFor(Environment.GetEnvironmentVariable(CommandVariable) ?? InstalledCommand(Environment.ProcessPath));

    /// <summary>"vellora" (or "Vellora.exe" on Windows) when <paramref name="processPath"/> is the installed program "Vellora"; else null.</summary>
    public static string? InstalledCommand(string? processPath) =>
        Path.GetFileNameWithoutExtension(processPath) == "Vellora" ? (OperatingSystem.IsWindows() ? "Vellora.exe" : "vellora") : null;

    /// <summary>The options and the keys, the usage line naming <paramref name="command"/> (blank: <see cref="DefaultCommand"/>).</summary>
    public static string UsageFor(string? command) =>
        "usage: " + (string.IsNullOrWhiteSpace(command) ? DefaultCommand : command.Trim()) +
        " [--stage M-S] [--grade G] [--seed N] [--headless] [--frames N] [--screenshot PATH] [--font PATH] [--no-vsync] [--autoplay correct|wrong|idle] [--edit M-S] [--server URL] [--uuid ID | vellora://open?uuid=ID] [--login ID | --guest] [--version] [--help]\n" +
        "  --stage M-S  start main stage M, sub-stage S (1 to 6 each) directly; with --headless run it to its result and print \"result {json}\"\n" +
        "  --grade G    school grade 3 to 6 (default 3)\n" +
        "  --seed N     make every random draw repeatable\n" +
        "  --headless   run without a window\n" +
        "  --frames N   stop after N frames\n" +
        "  --screenshot PATH  save the last frame of a --frames run as a PNG (window only)\n" +
        "  --font PATH  a font file with Hangul to use (else VELLORA_FONT, then the fonts found on the machine)\n" +
        "  --no-vsync   draw as fast as possible instead of waiting for the display\n" +
        "  --autoplay correct|wrong|idle  steer the runner by itself: into the correct answer, into a wrong one, or not at all\n" +
        "  --edit M-S   open that stage's layout on the edit background (window only; the keys are shown on screen)\n" +
        "  --server URL the school server to use: scheme, host and port (HTTPS, or plain HTTP on this machine only); without it the built-in one starts\n" +
        "  --uuid ID    the session identifier (or a link vellora://open?uuid=ID as the first argument)\n" +
        "  --login ID   with --headless and --stage: sign in with this ID and the password in " + PasswordVariable + "\n" +
        "  --guest      with --headless: sign in as the guest\n" +
        "  --version    print the name and the version (" + VlVersion.Line + ")\n" +
        "  --help, -h   show this text\n" +
        "keys:\n" +
        "  Left/Right or A/D   steer the runner between the lanes\n" +
        "  Space               eat a candy (or click the candy icon)\n" +
        "  Escape              pause the stage, close a window or popup\n" +
        "  V                   on the result, say the reviewed word again\n" +
        "  Enter               press the focused button\n" +
        "  Tab, arrow keys     move the focus between buttons\n" +
        "  F11                 full screen on and off\n" +
        "  F12                 save a screenshot\n" +
        "the mouse (or a touch) presses any button; the log of each run is kept under logs/ in the data folder";

    /// <summary>The environment variable that carries the password of <c>--login</c>; it is never taken on the command line.</summary>
    public const string PasswordVariable = "VELLORA_PASSWORD";

    private const string EditProblem = "--edit needs a main stage and a sub-stage from 1 to 6 as M-S, for example --edit 1-1";

    private const string StageProblem = "--stage needs a main stage and a sub-stage from 1 to 6 as M-S, for example --stage 1-1";

    /// <summary>Run without a window.</summary>
    public bool Headless { get; private set; }

    /// <summary>Stop after this many frames; null runs until quit.</summary>
    public int? Frames { get; private set; }

    /// <summary>Save the last frame of a <see cref="Frames"/> run in a window here.</summary>
    public string? ScreenshotPath { get; private set; }

    /// <summary>A Hangul-capable font file to use instead of the search.</summary>
    public string? FontPath { get; private set; }

    /// <summary>Draw as fast as possible instead of waiting for the display's refresh.</summary>
    public bool NoVSync { get; private set; }

    /// <summary>The stage to start directly, or null for the lobby.</summary>
    public StageChoice? Stage { get; private set; }

    /// <summary>The school grade, 3 to 6 (default 3).</summary>
    public int Grade { get; private set; } = StageChoice.MinGrade;

    /// <summary>The seed of every random draw, or null for a different game each time.</summary>
    public int? Seed { get; private set; }

    /// <summary>The school server address given with <c>--server</c>, or null to use the settings.</summary>
    public string? ServerUrl { get; private set; }

    /// <summary>The session identifier from <c>--uuid</c> or a link given as the first argument, or null.</summary>
    public string? Uuid { get; private set; }

    /// <summary>The login ID of a headless sign-in (<c>--login</c>), or null.</summary>
    public string? LoginId { get; private set; }

    /// <summary>A headless sign-in as the guest (<c>--guest</c>).</summary>
    public bool Guest { get; private set; }

    /// <summary>How the autopilot steers the runner, or null to leave it to the player.</summary>
    public eAutoPilotMode? AutoPlay { get; private set; }

    /// <summary>The stage whose layout to edit in the window, or null.</summary>
    public StageChoice? Edit { get; private set; }

    /// <summary>Print the usage and stop.</summary>
    public bool ShowHelp { get; private set; }

    /// <summary>Print the version line and stop.</summary>
    public bool ShowVersion { get; private set; }

    /// <summary>
    /// Reads the options; false with a message for an unknown option, a frame count that is not a positive whole
    /// number or too large, a screenshot name that cannot be a picture file, or a bad stage, grade or seed.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string? problem)
    {
        options = new DesktopOptions();
        problem = null;
        string? stageText = null;
        options.Uuid = DeepLinkManager.ReadCommandLine(args);
        string? editText = null;
        for (int i = 0; i < args.Count; i++)
        {
            // The link that opens the game comes first, as the system's link handler passes it.
            if (i == 0 && args[0].StartsWith(DeepLinkManager.LinkScheme + ":", StringComparison.OrdinalIgnoreCase))
                continue;
            switch (args[i])
            {
                case "--server":
                case "--uuid":
                case "--login":
                    if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]) || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        problem = args[i] + (args[i] == "--server" ? " needs an address" : " needs a value");
                        return false;
                    }

                    if (args[i] == "--server")
                        options.ServerUrl = args[i + 1].Trim().TrimEnd('/');
                    else if (args[i] == "--login")
                        options.LoginId = args[i + 1];
                    i++;
                    break;
                case "--guest":
                    options.Guest = true;
                    break;
                case "--password":
                    // A password on the command line shows in the process list and the shell's history.
                    problem = "--password is not taken on the command line; put the password in the environment variable " + PasswordVariable;
                    return false;
                case "--headless":
                    options.Headless = true;
                    break;
                case "--frames":
                    if (i + 1 >= args.Count || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
                    {
                        problem = i + 1 < args.Count && IsWholeNumberAboveZero(args[i + 1])
                            ? $"--frames {args[i + 1]} is too large: at most {int.MaxValue}"
                            : "--frames needs a positive whole number";
                        return false;
                    }

                    options.Frames = n;
                    i++;
                    break;
                case "--screenshot":
                case "--font":
                    if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]) || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        problem = args[i] + " needs a file path";
                        return false;
                    }

                    if (args[i] == "--screenshot")
                    {
                        // Refused before the window opens, not after the run has drawn its frames.
                        if (Screenshot.CheckPath(args[i + 1]) is { } refused)
                        {
                            problem = "--screenshot: " + refused;
                            return false;
                        }

                        options.ScreenshotPath = args[i + 1];
                    }
                    else
                    {
                        options.FontPath = args[i + 1];
                    }

                    i++;
                    break;
                case "--no-vsync":
                    options.NoVSync = true;
                    break;
                case "--stage":
                    if (i + 1 >= args.Count)
                    {
                        problem = StageProblem;
                        return false;
                    }

                    stageText = args[++i];
                    break;
                case "--grade":
                    if (i + 1 >= args.Count || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int grade)
                        || grade is < StageChoice.MinGrade or > StageChoice.MaxGrade)
                    {
                        problem = "--grade needs a school grade from 3 to 6";
                        return false;
                    }

                    options.Grade = grade;
                    i++;
                    break;
                case "--seed":
                    if (i + 1 >= args.Count || !int.TryParse(args[i + 1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    {
                        problem = "--seed needs a whole number";
                        return false;
                    }

                    options.Seed = seed;
                    i++;
                    break;
                case "--autoplay":
                    if (i + 1 >= args.Count || ParseAutoPlay(args[i + 1]) is not { } mode)
                    {
                        problem = "--autoplay needs correct, wrong or idle" + (i + 1 < args.Count ? " (got \"" + args[i + 1] + "\")" : string.Empty);
                        return false;
                    }

                    options.AutoPlay = mode;
                    i++;
                    break;
                case "--edit":
                    if (i + 1 >= args.Count)
                    {
                        problem = EditProblem;
                        return false;
                    }

                    editText = args[++i];
                    break;
                case "--help":
                case "-h":
                    options.ShowHelp = true;
                    break;
                case "--version":
                    options.ShowVersion = true;
                    break;
                default:
                    problem = $"unknown option \"{args[i]}\"";
                    return false;
            }
        }

        if (stageText != null)
        {
            if (!StageChoice.TryParse(stageText, options.Grade, out var stage))
            {
                problem = StageProblem + " (got \"" + stageText + "\")";
                return false;
            }

            options.Stage = stage;
        }

        if (editText != null)
        {
            if (!StageChoice.TryParse(editText, options.Grade, out var edit))
            {
                problem = EditProblem + " (got \"" + editText + "\")";
                return false;
            }

            options.Edit = edit;
            if (options.Headless || options.Stage != null || options.AutoPlay != null)
            {
                problem = "--edit opens a window on its own; leave out --headless, --stage and --autoplay";
                return false;
            }
        }

        if (options.AutoPlay != null && options.Stage == null)
        {
            problem = "--autoplay steers a stage; give it with --stage M-S";
            return false;
        }

        if (options.ServerUrl != null && !ServerAddress.IsAllowedBase(options.ServerUrl, out var addressProblem))
        {
            problem = "--server: " + addressProblem;
            return false;
        }

        if (options.LoginId != null && options.Guest)
        {
            problem = "--login and --guest are two ways to sign in; give one";
            return false;
        }

        if (options.LoginId != null && options.Headless && options.Stage == null)
        {
            problem = "--login signs in for a stage; give it with --stage M-S";
            return false;
        }

        if ((options.LoginId != null || options.Guest) && !options.Headless)
        {
            problem = (options.Guest ? "--guest" : "--login") + " signs in a run without a window; add --headless (in a window the sign-in panel does it)";
            return false;
        }

        if (options.Headless && options.ScreenshotPath != null)
        {
            problem = "--screenshot needs a window; leave out --headless";
            return false;
        }

        return true;
    }

    private static eAutoPilotMode? ParseAutoPlay(string text) => text switch
    {
        "correct" => eAutoPilotMode.Correct,
        "wrong" => eAutoPilotMode.Wrong,
        "idle" => eAutoPilotMode.Idle,
        _ => null,
    };

    // Asked about a count that did not parse: a whole number above zero that did not is too large for a frame count.
    private static bool IsWholeNumberAboveZero(string text) =>
        text.Length > 0 && text.All(char.IsAsciiDigit) && text.TrimStart('0').Length > 0;
}
