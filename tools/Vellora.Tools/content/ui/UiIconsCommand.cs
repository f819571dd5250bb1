namespace Kesto.Vellora.Tools.content.ui;

/// <summary>
/// "ui-icons [--out FOLDER]": draws the UI icons and the game's title picture and writes them as PNG files (by default
/// into the game's resources), and the program's icon for the packages (by default into packaging/icons).
/// </summary>
public static class UiIconsCommand
{
    /// <summary>The command's name on the command line.</summary>
    public const string Name = "ui-icons";

    /// <summary>The usage line.</summary>
    public const string Usage = Name + " [--out FOLDER]";

    /// <summary>Runs the command: 0 when written (or after "--help"), 1 when the files cannot be written, 2 on bad arguments.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (args.Any(arg => arg is "-h" or "--help"))
        {
            output.WriteLine("usage: " + Usage);
            output.WriteLine("Draws the UI icons (" + string.Join(", ", UiIconSet.All) + ") and writes one PNG each;");
            output.WriteLine("without --out into src/Vellora/Assets/Resources/" + UiIconSet.ResourceFolder + " of the repository;");
            output.WriteLine("and the game's title picture (GameTitle.png) beside them with --out, else into Textures/Logo;");
            output.WriteLine("and the program's icon (" + AppIcon.Name + "-SIZE.png, .ico, .icns) beside them with --out, else into packaging/icons.");
            return 0;
        }

        string? folder = null;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Count && args[i + 1].Length > 0)
            {
                folder = args[++i];
                continue;
            }

            error.WriteLine(args[i] == "--out" ? "--out needs a folder" : "unknown argument " + args[i]);
            error.WriteLine("usage: " + Usage);
            return 2;
        }

        string? logoFolder = folder;
        string? appIconFolder = folder;
        if (folder == null)
        {
            var root = UiContentPaths.DefaultRepositoryRoot();
            if (root == null)
            {
                error.WriteLine("not inside the repository: give --out FOLDER");
                error.WriteLine("usage: " + Usage);
                return 2;
            }

            folder = UiContentPaths.IconFolder(root);
            logoFolder = UiContentPaths.LogoFolder(root);
            appIconFolder = UiContentPaths.AppIconFolder(root);
        }

        try
        {
            var written = UiIconSet.WriteAll(folder);
            output.WriteLine("Wrote " + written.Count + " icons to " + folder);
            output.WriteLine("Wrote the game's title to " + GameLogo.Write(logoFolder!));
            output.WriteLine("Wrote the program's icon (" + AppIcon.WriteAll(appIconFolder!).Count + " files) to " + appIconFolder);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine("icons not written: " + e.Message);
            return 1;
        }
    }
}
