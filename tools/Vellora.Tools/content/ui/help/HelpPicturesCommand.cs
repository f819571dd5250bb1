using Orla;
using Orla.Raylib.Platform;

namespace Kesto.Vellora.Tools.content.ui.help;

/// <summary>
/// "help-pictures [--out FOLDER] [--font PATH]": takes the five help pictures from the game's own parts
/// (<see cref="HelpPictureScenes"/>), each drawn in a real window of the picture's size (under Xvfb without a
/// monitor) and saved as "HelpPage1.png" … "HelpPage5.png", by default into the game's help picture folder. Run it
/// again whenever the HUD or the stage objects change their look.
/// </summary>
public static class HelpPicturesCommand
{
    /// <summary>The command's name on the command line.</summary>
    public const string Name = "help-pictures";

    /// <summary>The usage line.</summary>
    public const string Usage = Name + " [--out FOLDER] [--font PATH]";

    /// <summary>Frames drawn before a picture is taken (textures and the glyph atlas settle in the first ones).</summary>
    public const int Frames = 6;

    /// <summary>Runs the command: 0 when all five are written (or after "--help"), 1 when a window cannot open, 2 on bad arguments.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (args.Any(arg => arg is "-h" or "--help"))
        {
            output.WriteLine("usage: " + Usage);
            output.WriteLine("Draws the help pages' pictures in a window and writes HelpPage1.png … HelpPage5.png;");
            output.WriteLine("without --out into src/Vellora/Assets/Resources/" + HelpWindowBuilder.PictureFolder + " of the repository.");
            return 0;
        }

        string? folder = null;
        string? font = null;
        for (var i = 0; i < args.Count; i++)
        {
            var value = i + 1 < args.Count ? args[i + 1] : null;
            if (args[i] is "--out" or "--font" && !string.IsNullOrWhiteSpace(value) && !value.StartsWith("--", StringComparison.Ordinal))
            {
                if (args[i] == "--out")
                    folder = value;
                else
                    font = value;
                i++;
                continue;
            }

            error.WriteLine(args[i] is "--out" or "--font" ? args[i] + " needs a path" : "unknown argument " + args[i]);
            error.WriteLine("usage: " + Usage);
            return 2;
        }

        var root = UiContentPaths.DefaultRepositoryRoot();
        if (root == null)
        {
            error.WriteLine("not inside the repository: the HUD's icons are read from src/Vellora/Assets/Resources");
            return 2;
        }

        folder ??= Path.Combine(UiContentPaths.GameResources(root), HelpWindowBuilder.PictureFolder.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(folder);
        for (var page = 0; page < HelpPictureScenes.PageCount; page++)
        {
            var path = Path.Combine(folder, "HelpPage" + (page + 1) + ".png");
            var temporary = path + ".tmp.png";
            if (!TakePicture(page, temporary, font, root, error))
                return 1;
            File.Move(temporary, path, overwrite: true);
            output.WriteLine("Wrote " + path + " (" + HelpPictureScenes.Subjects[page] + ")");
        }

        return 0;
    }

    private static bool TakePicture(int page, string path, string? font, string root, TextWriter error)
    {
        var size = HelpPictureScenes.PictureSize;
        using var host = new RaylibHost(new RaylibHostOptions
        {
            Window = new WindowOptions { Width = (int)size.X, Height = (int)size.Y, Title = "Vellora help picture " + (page + 1), Resizable = false },
            FrameLimit = Frames,
            ScreenshotPath = path,
            FontPath = font,
        });
        if (!host.Start(out var startError))
        {
            error.WriteLine(Name + ": " + startError);
            return false;
        }

        var scene = "HelpPicture" + (page + 1);
        EngineScenes.Register(scene, () => HelpPictureScenes.Build(page));
        Engine.Start(new EngineOptions { ApplicationName = "Vellora help pictures", FirstScene = scene, ResourceRoot = UiContentPaths.GameResources(root) });
        try
        {
            Engine.Run(host);
        }
        finally
        {
            Engine.Reset();
        }

        if (File.Exists(path))
            return true;
        error.WriteLine(Name + ": the picture of page " + (page + 1) + " was not saved");
        return false;
    }
}
