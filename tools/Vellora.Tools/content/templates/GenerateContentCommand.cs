/*
 * Turns the "content generate" and "content check" arguments into a run of the template generator
 * against a resource root on disk. Run parses the arguments, settles the root and has all texts
 * made in memory, then passes them to Generate, which writes and deletes, or to Check, which only
 * reads and reports. Both map a template to its file and bytes through GameContent and find
 * leftovers through StaleFiles, so a check after a successful generate finds nothing to report as
 * long as the generator's output and the files stay the same.
 */
namespace Kesto.Vellora.Tools.content.templates;

/// <summary>
/// "content generate|check [--resources DIR]" (a part of <see cref="ContentCommand"/>): writes the game's generated templates (<see cref="GameContent"/>)
/// under the resource root, or checks that the files there are exactly what the generator makes. The resource root
/// is the game's "src/Vellora/Assets/Resources", found from the current folder upwards, unless given.
/// </summary>
public static class GenerateContentCommand
{
    /// <summary>The usage line.</summary>
    public const string Usage = ContentCommand.Name + " generate|check [--resources DIR]";

    /// <summary>Whether <paramref name="action"/> (the first argument after "content") is one of this command's.</summary>
    public static bool Handles(string action) => action is "generate" or "check";

    /// <summary>What <c>--help</c> prints.</summary>
    public static readonly IReadOnlyList<string> Help =
    [
        "usage: " + Usage,
        "generate  writes the game scene, the runner, the backgrounds and the effects as templates under",
        "          \"" + GameContent.Folder + "/\" of the resource root, and removes templates there it no longer makes",
        "check     compares the files there with what generate would write; names every difference",
        "  --resources DIR  the resource root (default: src/Vellora/Assets/Resources of the repository)",
        "Exit codes: 0 done or equal; 1 the files differ; 2 bad arguments or a file that cannot be written.",
    ];

    /// <summary>Runs the command; see <see cref="Help"/> for the exit codes.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        string? action = null;
        string? resources = null;
        // Arguments are taken strictly left to right, so a bad one before "--help" still ends in a
        // usage error. A second action, or "--resources" as the last argument with no folder after
        // it, fails its guard and lands in the default case. When "--resources" is repeated, the
        // last folder wins.
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "-h" or "--help":
                    foreach (var line in Help)
                        output.WriteLine(line);
                    return 0;
                case "--resources" when i + 1 < args.Count:
                    resources = args[++i];
                    break;
                case "generate" or "check" when action is null:
                    action = args[i];
                    break;
                default:
                    return UsageError(error, "unexpected argument \"" + args[i] + "\"");
            }
        }

        if (action is null)
            return UsageError(error, "generate or check is needed");
        // The search runs only when no folder was given. It yields null only if no parent folder
        // holds the solution file; whether the resource folder itself exists is not tested here.
        resources ??= FindResourceRoot();
        if (resources is null)
            return UsageError(error, "no src/Vellora/Assets/Resources above the current folder; give --resources");

        // The templates refer to pictures (the UI's icons) by their resource paths: they are read from this root.
        Orla.ResourceStore.AddRoot(resources);
        // Every text is made before the first file is written or removed, so an exception from the
        // generator leaves the templates on disk as they were.
        var files = GameContent.Generate();
        return action == "generate" ? Generate(files, resources, output, error) : Check(files, resources, output);
    }

    /// <summary>Paths of generated-folder templates under <paramref name="resources"/> that the generator does not make.</summary>
    public static IEnumerable<string> StaleFiles(IReadOnlyList<(string Path, string Text)> files, string resources)
    {
        var folder = Path.Combine(resources, GameContent.Folder);
        // A root without the generated folder has nothing stale; without this test GetFiles would
        // throw, and a first run on an empty root has to get through.
        if (!Directory.Exists(folder))
            return [];
        // Both sides are made full paths before they are compared, since a relative "--resources"
        // would otherwise never match. The comparison is ordinal, so a file whose name differs
        // only in case counts as stale.
        var made = files.Select(f => Path.GetFullPath(GameContent.FileOf(resources, f.Path))).ToHashSet(StringComparer.Ordinal);
        return Directory.GetFiles(folder, "*" + GameContent.Extension, SearchOption.AllDirectories)
            .Select(Path.GetFullPath).Where(f => !made.Contains(f)).Order(StringComparer.Ordinal).ToList();
    }

    private static int Generate(IReadOnlyList<(string Path, string Text)> files, string resources, TextWriter output, TextWriter error)
    {
        try
        {
            foreach (var (path, text) in files)
            {
                var file = GameContent.FileOf(resources, path);
                var bytes = GameContent.Bytes(text);
                // Files that already hold the right bytes are left alone, which keeps their
                // timestamps and limits the "wrote" lines to real changes.
                if (File.Exists(file) && File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes))
                    continue;
                AtomicFileWriter.Write(file, stream => stream.Write(bytes));
                output.WriteLine("wrote " + Path.GetRelativePath(resources, file));
            }

            // Leftovers go only after all writes have succeeded. A failed write skips this step,
            // and the next run passes over the files already written and carries on.
            foreach (var stale in StaleFiles(files, resources))
            {
                File.Delete(stale);
                output.WriteLine("removed " + Path.GetRelativePath(resources, stale));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine(ContentCommand.Name + ": " + e.Message);
            return 2;
        }

        output.WriteLine(files.Count + " templates up to date under " + Path.Combine(resources, GameContent.Folder));
        return 0;
    }

    private static int Check(IReadOnlyList<(string Path, string Text)> files, string resources, TextWriter output)
    {
        var problems = 0;
        foreach (var (path, text) in files)
        {
            var file = GameContent.FileOf(resources, path);
            // The existence test must come first, because reading a missing file would throw
            // instead of being reported as a difference.
            if (!File.Exists(file))
                output.WriteLine(Problem(ref problems, "missing " + Path.GetRelativePath(resources, file)));
            else if (!File.ReadAllBytes(file).AsSpan().SequenceEqual(GameContent.Bytes(text)))
                output.WriteLine(Problem(ref problems, "differs " + Path.GetRelativePath(resources, file)));
        }

        foreach (var stale in StaleFiles(files, resources))
            output.WriteLine(Problem(ref problems, "not generated " + Path.GetRelativePath(resources, stale)));
        if (problems > 0)
        {
            output.WriteLine(problems + " problem(s): run \"content generate\"");
            return 1;
        }

        output.WriteLine(files.Count + " templates are what the generator makes");
        return 0;
    }

    /// <summary>
    /// Counts and hands back the line in one step, so the total matches the lines printed: two
    /// missing files and one stale file give "3 problem(s)" and exit code 1.
    /// </summary>
    private static string Problem(ref int problems, string line)
    {
        problems++;
        return line;
    }

    private static string? FindResourceRoot()
    {
        // Climbs from the current folder until Parent is null at the top of the drive; the nearest
        // folder with the solution file wins. Started in tools/Vellora.Tools, the third folder
        // tested is the repository's own, and the result is its src/Vellora/Assets/Resources.
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vellora.slnx")))
                return Path.Combine(dir.FullName, "src", "Vellora", "Assets", "Resources");
        }

        return null;
    }

    /// <summary>
    /// Returns the exit code for bad arguments, so that Run can report and leave in one statement.
    /// </summary>
    private static int UsageError(TextWriter error, string problem)
    {
        error.WriteLine(ContentCommand.Name + ": " + problem);
        error.WriteLine("usage: " + Usage);
        return 2;
    }
}
