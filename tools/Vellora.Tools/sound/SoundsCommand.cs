/*
 * Turns command-line arguments into one run over the packaged sound clips and an exit code. Run
 * settles the action and the two folders first, then has SoundBuild render the scores in memory,
 * prints the table through Report, and hands the same clip list to Build or Check. Rendering comes
 * before either of them, so a score that fails ends the run before Build touches the sound folder.
 * Problems go to the error writer, the table and the success lines to the output writer.
 */
using System.Globalization;

namespace Kesto.Vellora.Tools.sound;

/// <summary>
/// "sounds build" renders every score of content/sound into the packaged sound folder and reports each clip's
/// length, size, peak and loudness; "sounds check" renders them and only compares, for a quick look whether the
/// shipped clips are up to date.
/// </summary>
public static class SoundsCommand
{
    /// <summary>The command's name on the command line.</summary>
    public const string Name = "sounds";

    /// <summary>The usage line.</summary>
    public const string Usage = Name + " build|check [--content <score folder>] [--out <sound folder>]";

    /// <summary>
    /// Runs the command. Returns 0 when written (build) or up to date (check) and after "-h" or "--help", 1 when
    /// check finds a clip out of date, 2 on bad arguments, a score with a problem or files that cannot be read or written.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        // Looked for among all the arguments before anything is validated, so "sounds build --out
        // -h" prints the help too instead of taking "-h" as a folder.
        if (args.Any(arg => arg is "-h" or "--help"))
        {
            output.WriteLine("usage: " + Usage);
            output.WriteLine("  build   render every score (content/sound/*.score) into the sound folder and report the clips");
            output.WriteLine("  check   render every score and compare with the sound folder, writing nothing");
            output.WriteLine("Without options the folders are found from the current folder's repository.");
            output.WriteLine("Exit codes: 0 written or up to date, 1 out of date (check), 2 bad arguments, scores or files.");
            return 0;
        }

        // The count is tested first because args[0] would throw on an empty list. The match is
        // case-sensitive: "Build" is an unknown action.
        if (args.Count == 0 || args[0] is not ("build" or "check"))
        {
            error.WriteLine(args.Count == 0 ? "sounds: build or check?" : "sounds: unknown action \"" + args[0] + "\"");
            error.WriteLine("usage: " + Usage);
            return 2;
        }

        string? content = null, outFolder = null;
        for (var i = 1; i < args.Count; i++)
        {
            // An option counts only with a non-empty value after it, so a trailing "--out" falls
            // to the error below. The value is taken whatever it looks like: "--content --out"
            // makes "--out" the score folder. The extra ++i steps over the value, and a repeated
            // option keeps its last one.
            if (args[i] is "--content" or "--out" && i + 1 < args.Count && args[i + 1].Length > 0)
            {
                if (args[i] == "--content")
                {
                    content = args[++i];
                }
                else
                {
                    outFolder = args[++i];
                }
            }
            else
            {
                error.WriteLine("sounds: unknown or incomplete option \"" + args[i] + "\"");
                error.WriteLine("usage: " + Usage);
                return 2;
            }
        }

        var root = FindRepository(Directory.GetCurrentDirectory());
        // The repository matters only when a folder has to be defaulted; with both options given
        // the command runs from anywhere.
        if ((content == null || outFolder == null) && root == null)
        {
            error.WriteLine("sounds: not inside the repository (no Vellora.slnx above the current folder); give --content and --out");
            return 2;
        }

        // The check above guarantees a root whenever either folder is still null, which is what
        // makes root! hold here.
        content ??= Path.Combine(root!, SoundBuild.ContentFolder);
        outFolder ??= Path.Combine(root!, SoundBuild.OutputFolder);

        IReadOnlyList<RenderedClip> clips;
        try
        {
            clips = SoundBuild.RenderAll(content);
        }
        catch (ScoreException e)
        {
            error.WriteLine(e.Message);
            return 2;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine("sounds: cannot read the scores: " + e.Message);
            return 2;
        }

        // Printed for both actions and before any writing, so the figures appear even when Build
        // then fails.
        Report(clips, output);
        return args[0] == "build" ? Build(clips, outFolder, output, error) : Check(clips, outFolder, output, error);
    }

    private static int Build(IReadOnlyList<RenderedClip> clips, string outFolder, TextWriter output, TextWriter error)
    {
        try
        {
            // The loop stays inside the try, so a failure while the removed names are being
            // enumerated is also reported as exit code 2.
            foreach (var removed in SoundBuild.Write(clips, outFolder))
            {
                output.WriteLine("Removed " + removed + " (no score makes it)");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            error.WriteLine("sounds: cannot write under " + outFolder + ": " + e.Message);
            return 2;
        }

        output.WriteLine("Wrote " + clips.Count + " clips under " + outFolder);
        return 0;
    }

    private static int Check(IReadOnlyList<RenderedClip> clips, string outFolder, TextWriter output, TextWriter error)
    {
        var outdated = 0;
        foreach (var clip in clips)
        {
            var path = Path.Combine(outFolder, clip.RelativePath);
            // Compares whole files byte for byte, so one differing byte makes a clip out of date;
            // this relies on a score rendering to the same bytes each time. A missing file counts
            // as out of date without being read.
            if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(clip.FileBytes))
            {
                error.WriteLine(clip.RelativePath + " is out of date");
                outdated++;
            }
        }

        // The loop above looks only at rendered clips, so files left behind by a deleted or
        // renamed score have to be sought separately. They fail the check as well.
        foreach (var stale in SoundBuild.Stale(clips, outFolder))
        {
            error.WriteLine(stale + " is made by no score");
            outdated++;
        }

        if (outdated > 0)
        {
            error.WriteLine("run \"sounds build\"");
            return 1;
        }

        output.WriteLine("All " + clips.Count + " clips are up to date.");
        return 0;
    }

    private static void Report(IReadOnlyList<RenderedClip> clips, TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        // Column widths must match the row format below, where the unit is part of the column:
        // length is 8 here and 6 plus " s" there, size 10 against 6 plus " KiB".
        output.WriteLine(string.Format(c, "{0,-18} {1,-6} {2,8} {3,10} {4,10} {5,10}  {6}", "clip", "kind", "length", "size", "peak", "loudness", "format"));
        foreach (var clip in clips)
        {
            var format = clip.Kind == SoundKind.Music
                ? string.Format(c, "IMA ADPCM (SNR {0:0.0} dB), {1:0.00} bpm", clip.CodingSnr, clip.Tempo)
                : "16-bit PCM";
            output.WriteLine(string.Format(
                c,
                "{0,-18} {1,-6} {2,6:0.00} s {3,6:0.0} KiB {4,5:0.0} dBFS {5,7:0.0} LU  {6}",
                clip.Name,
                clip.Kind == SoundKind.Music ? "music" : "effect",
                clip.Seconds,
                clip.FileBytes.Length / 1024.0,
                clip.PeakDecibels,
                clip.Loudness,
                format));
        }

        // Dividing by 1024.0 keeps the fraction: 1536 bytes print as 1.5 KiB, where integer
        // division would give 1.
        output.WriteLine(string.Format(c, "{0} clips, {1:0.0} KiB in all", clips.Count, clips.Sum(x => x.FileBytes.Length) / 1024.0));
    }

    /// <summary>
    /// Climbs from start itself to the drive's root and returns the nearest folder holding
    /// Vellora.slnx, or null when Parent runs out. With the file in /a, a start of /a/b/c tests
    /// /a/b/c, /a/b and then /a.
    /// </summary>
    internal static string? FindRepository(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vellora.slnx")))
            {
                return dir.FullName;
            }
        }

        return null;
    }
}
