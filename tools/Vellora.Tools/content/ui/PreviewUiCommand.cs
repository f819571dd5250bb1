/*
 * Runs the preview command from its arguments to an exit code. Run answers help first, lets
 * TryParse turn the arguments into Options, finds the repository root, opens the host window and
 * only then registers and starts the scene. The scene's callback builds the chosen screen from
 * either the in-game window's or the lobby's set. Usage problems go to the error writer with code
 * 2, and a window that cannot open gives code 1.
 */
using System.Globalization;
using Orla;
using Kesto.Vellora.Tools.content.ui.lobby;
using Orla.Raylib.Platform;

namespace Kesto.Vellora.Tools.content.ui;

/// <summary>
/// "preview-ui &lt;screen&gt; [--size WxH] [--screenshot PATH] [--frames N] [--font PATH]": shows one screen of the
/// in-game window or of the lobby in a real window (under Xvfb without a monitor), over a sky and a track, with sample numbers;
/// with --screenshot it saves the last frame and quits. Icons are read from the repository's game resources.
/// </summary>
public static class PreviewUiCommand
{
    /// <summary>The command's name on the command line.</summary>
    public const string Name = "preview-ui";

    /// <summary>The usage line.</summary>
    public const string Usage = Name + " <screen> [--size WxH] [--screenshot PATH] [--frames N] [--font PATH]";

    private const string SceneName = "UiPreview";

    /// <summary>Every screen: the in-game window's and the lobby's.</summary>
    public static IReadOnlyList<string> Screens { get; } = UiPreviewScene.Screens.Concat(LobbyPreviewScene.Screens).ToArray();

    /// <summary>Runs the command: 0 after the preview (or "--help"), 1 when the window cannot open, 2 on bad arguments.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        // Help is looked for before parsing, so it wins wherever it stands, even beside arguments
        // that TryParse would refuse.
        if (args.Any(arg => arg is "-h" or "--help"))
        {
            output.WriteLine("usage: " + Usage);
            output.WriteLine("screens: " + string.Join(", ", Screens));
            output.WriteLine("--size WxH     window size in pixels (default 1280x720)");
            output.WriteLine("--screenshot   save the last frame there and quit (after --frames, default 8)");
            return 0;
        }

        if (!TryParse(args, out var options, out var problem))
        {
            error.WriteLine(problem);
            error.WriteLine("usage: " + Usage);
            return 2;
        }

        // The icons are loaded from the repository's resource folder, so without a root the
        // command ends here, before a window is opened.
        var root = UiContentPaths.DefaultRepositoryRoot();
        if (root == null)
        {
            error.WriteLine("not inside the repository: the icons are read from src/Vellora/Assets/Resources");
            return 2;
        }

        // An explicit --frames wins; otherwise a screenshot run stops after 8 frames, and a plain
        // preview gets no limit.
        using var host = new RaylibHost(new RaylibHostOptions
        {
            Window = new WindowOptions { Width = options.Width, Height = options.Height, Title = "Vellora UI preview: " + options.Screen, Resizable = true },
            FrameLimit = options.Frames ?? (options.Screenshot != null ? 8 : null),
            ScreenshotPath = options.Screenshot,
            FontPath = options.Font,
        });
        if (!host.Start(out var startError))
        {
            error.WriteLine("preview-ui: " + startError);
            return 1;
        }

        // The scene must be registered under this name before Engine.Start, which is given the
        // same name as its first scene.
        EngineScenes.Register(SceneName, () =>
        {
            // UiPreviewScene.Build returns false for a screen that is not its own, and the lobby
            // then builds it. TryParse has already checked the name against both lists.
            if (!UiPreviewScene.Build(options.Screen))
            {
                LobbyPreviewScene.Build(options.Screen);
            }
        });
        Engine.Start(new EngineOptions { ApplicationName = "Vellora UI preview", FirstScene = SceneName, ResourceRoot = UiContentPaths.GameResources(root) });
        Engine.Run(host);
        if (options.Screenshot != null)
        {
            output.WriteLine("Saved " + options.Screenshot);
        }

        return 0;
    }

    private sealed record Options(string Screen, int Width, int Height, string? Screenshot, int? Frames, string? Font);

    /// <summary>
    /// Reads the arguments from left to right; a repeated option overrides the earlier one. On
    /// false, problem holds the message and options may be only partly filled, so use options only
    /// after true.
    /// </summary>
    private static bool TryParse(IReadOnlyList<string> args, out Options options, out string? problem)
    {
        options = new Options(string.Empty, 1280, 720, null, null, null);
        problem = null;
        string? screen = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Null when the option is the last argument, which the option cases below treat as a
            // missing value.
            var value = i + 1 < args.Count ? args[i + 1] : null;
            switch (arg)
            {
                case "--size":
                    // "1280x720" splits into "1280" and "720". A missing value gives no parts, and
                    // "1280", "1280x" or "1280X720" fails as well, because the separator is a
                    // lower-case x and both sides must be positive.
                    var parts = value?.Split('x') ?? [];
                    if (parts.Length != 2 || !TryPositive(parts[0], out var width) || !TryPositive(parts[1], out var height))
                    {
                        problem = "--size needs WIDTHxHEIGHT, for example 1280x720";
                        return false;
                    }

                    options = options with { Width = width, Height = height };
                    // Steps over the value just used, so that the loop does not take it for the
                    // screen name.
                    i++;
                    break;
                case "--frames":
                    if (!TryPositive(value, out var frames))
                    {
                        problem = "--frames needs a positive whole number";
                        return false;
                    }

                    options = options with { Frames = frames };
                    i++;
                    break;
                case "--screenshot":
                case "--font":
                    // Refusing a value that starts with "--" catches a forgotten path: in
                    // "--screenshot --frames 3" the next option is not taken as the file name.
                    if (string.IsNullOrWhiteSpace(value) || value.StartsWith("--", StringComparison.Ordinal))
                    {
                        problem = arg + " needs a file path";
                        return false;
                    }

                    options = arg == "--screenshot" ? options with { Screenshot = value } : options with { Font = value };
                    i++;
                    break;
                default:
                    // Only one bare word is allowed, the screen; a second one is reported as
                    // unknown, like an unrecognised option.
                    if (arg.StartsWith('-') || screen != null)
                    {
                        problem = "unknown argument " + arg;
                        return false;
                    }

                    screen = arg;
                    break;
            }
        }

        // Checked after the loop because the screen may stand before, between or after the
        // options. The comparison is case-sensitive.
        if (screen == null || !Screens.Contains(screen))
        {
            problem = screen == null ? "a screen is needed" : "unknown screen " + screen + " (screens: " + string.Join(", ", Screens) + ")";
            return false;
        }

        options = options with { Screen = screen };
        return true;
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "+8", "-8", " 8" and "1,000" fail, as do null, zero
    /// and numbers too large for an int.
    /// </summary>
    private static bool TryPositive(string? text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;
}
