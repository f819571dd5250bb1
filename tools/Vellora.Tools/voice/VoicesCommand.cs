/*
 * Parses the arguments, takes the word list from the quizzes, then runs either a build followed by
 * a check or the check alone. That word list decides which clips are wanted, so a build pointed
 * with --quiz at only some of the quizzes deletes the clips of the others. Build hands no result
 * to Check, which goes back to the sound folder with the same words. Expected failures become exit
 * codes with a message on the error writer; exceptions that no catch filter names reach the
 * caller.
 */
using System.Globalization;
using Kesto.Vellora.Tools.quiz;
using Kesto.Vellora.Tools.sound;

namespace Kesto.Vellora.Tools.voice;

/// <summary>
/// "voices build" speaks every English word a pupil reads in the quizzes with the synthesiser (Flite's "slt") into
/// "99. Sound/Voice/&lt;word&gt;.wav", removes the clips no word needs any more and reports each clip; "voices check"
/// lists the words without a clip and the clips without a word, and the clips that break the sounds' limits,
/// without the synthesiser.
/// </summary>
public static class VoicesCommand
{
    /// <summary>The command's name on the command line.</summary>
    public const string Name = "voices";

    /// <summary>The usage line.</summary>
    public const string Usage = Name + " build|check [--quiz <quiz source folder>] [--out <sound folder>] [--respellings <file>]";

    /// <summary>The quiz source, relative to the repository.</summary>
    public static readonly string QuizFolder = Path.Combine("content", "quiz");

    /// <summary>
    /// Runs the command with Flite. Returns 0 when written (build) or complete (check) and after "-h" or "--help",
    /// 1 when check finds a word without a clip, a clip without a word or a clip out of bounds, 2 on bad arguments,
    /// files that cannot be read or written, or a synthesiser that is missing or fails.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error) =>
        Run(args, output, error, new FliteSynthesiser());

    /// <summary>As <see cref="Run(IReadOnlyList{string}, TextWriter, TextWriter)"/> with another synthesiser.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, ISpeechSynthesiser synthesiser)
    {
        // Help is looked for in every position before anything is validated, so "voices build
        // --out -h" prints the usage and returns 0 instead of taking "-h" as a folder.
        if (args.Any(arg => arg is "-h" or "--help"))
        {
            output.WriteLine("usage: " + Usage);
            output.WriteLine("  build   speak every English word of the quizzes into <sound folder>/Voice/<word>.wav (needs Flite)");
            output.WriteLine("  check   list words without a clip and clips without a word, writing nothing");
            output.WriteLine("--respellings: how the synthesiser is to say words that read two ways (content/voice/respellings.tsv)");
            output.WriteLine("Without options the folders are found from the current folder's repository.");
            output.WriteLine("Exit codes: 0 written or complete, 1 incomplete (check), 2 bad arguments, files or synthesiser.");
            return 0;
        }

        // The action must come first, because the option loop below starts at index 1.
        if (args.Count == 0 || args[0] is not ("build" or "check"))
        {
            error.WriteLine(args.Count == 0 ? "voices: build or check?" : "voices: unknown action \"" + args[0] + "\"");
            error.WriteLine("usage: " + Usage);
            return 2;
        }

        string? quiz = null, soundFolder = null, respellings = null;
        for (var i = 1; i < args.Count; i++)
        {
            // The pattern's three names are tested as one group, so each option needs a following,
            // non-empty value. In "build --quiz q --out s", i = 1 takes "q" through ++i, and the
            // loop's own i++ then lands on "--out" at 3. An option given twice keeps its last
            // value.
            if (args[i] is "--quiz" or "--out" or "--respellings" && i + 1 < args.Count && args[i + 1].Length > 0)
            {
                if (args[i] == "--quiz")
                    quiz = args[++i];
                else if (args[i] == "--out")
                    soundFolder = args[++i];
                else
                    respellings = args[++i];
            }
            else
            {
                error.WriteLine("voices: unknown or incomplete option \"" + args[i] + "\"");
                error.WriteLine("usage: " + Usage);
                return 2;
            }
        }

        // The repository is looked up even when both folders are given, since the default
        // respellings file also depends on it. Having none is an error only if a folder is still
        // missing, which is what makes root! valid below.
        var root = SoundsCommand.FindRepository(Directory.GetCurrentDirectory());
        if ((quiz == null || soundFolder == null) && root == null)
        {
            error.WriteLine("voices: not inside the repository (no Vellora.slnx above the current folder); give --quiz and --out");
            return 2;
        }

        quiz ??= Path.Combine(root!, QuizFolder);
        soundFolder ??= Path.Combine(root!, SoundBuild.OutputFolder);
        // With both folders given outside a repository there is no default file, and the empty
        // path tells the build to speak each word as it is spelt.
        respellings ??= root is null ? string.Empty : Path.Combine(root, VoiceRespellings.DefaultFile);

        IReadOnlyList<string> words;
        try
        {
            // Texts that cannot be spoken are only noted on the output; they do not change the
            // exit code.
            var (found, unspeakable) = VoiceWords.Of(QuizTsvSource.ReadFolder(quiz));
            words = found;
            foreach (var text in unspeakable)
                output.WriteLine("note: \"" + text + "\" is not one word of letters a to z; it gets no clip (the game stays silent for it)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine("voices: cannot read the quizzes: " + e.Message);
            return 2;
        }

        if (args[0] == "build")
        {
            // Respellings are read for a build only, so a bad file cannot fail a plain check.
            IReadOnlyDictionary<string, string> spoken;
            try
            {
                spoken = respellings.Length == 0 ? new Dictionary<string, string>() : VoiceRespellings.Read(respellings);
            }
            catch (Exception e) when (e is VoiceException or IOException or UnauthorizedAccessException)
            {
                error.WriteLine("voices: " + e.Message);
                return 2;
            }

            var code = Build(words, spoken, soundFolder, synthesiser, output, error);
            if (code != 0)
                return code;
        }

        // A build that succeeded ends here too, so its exit code is the check's and can be 1. A
        // failed build has already returned its 2.
        return Check(words, soundFolder, output, error);
    }

    /// <summary>
    /// Works in three steps: render every clip in memory, write them and delete stale ones, then
    /// print statistics.
    /// </summary>
    private static int Build(IReadOnlyList<string> words, IReadOnlyDictionary<string, string> respellings, string soundFolder,
        ISpeechSynthesiser synthesiser, TextWriter output, TextWriter error)
    {
        // One slot per word: each parallel step writes only its own index, so no lock is needed
        // and the clips keep the order of the words.
        var clips = new VoiceClip[words.Count];
        try
        {
            // Each word is spoken by a process of its own; a few at a time keep the build short on a shared machine.
            var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 4) };
            // The limit is half the processors, held between 1 and 4: 1 processor gives 0, raised
            // to 1; 6 give 3; 16 give 8, cut to 4.
            Parallel.For(0, words.Count, options, i =>
            {
                // The one synthesiser is called from several threads at once, so an implementation
                // must allow that. A respelling changes only what is spoken; the clip keeps the
                // quiz's word, which names its file.
                var (samples, rate) = synthesiser.Speak(respellings.GetValueOrDefault(words[i], words[i]));
                clips[i] = VoiceRenderer.Render(words[i], samples, rate);
            });
        }
        catch (AggregateException e) when (e.InnerExceptions.OfType<VoiceException>().FirstOrDefault() is { } problem)
        {
            // Parallel.For wraps the failures of its steps in an AggregateException. Only the
            // first VoiceException is reported, and an aggregate without one is not caught.
            error.WriteLine("voices: " + problem.Message);
            return 2;
        }

        try
        {
            // Writing starts only once every word has rendered, so a synthesiser failure leaves
            // the folder untouched. A failure while writing can leave some clips new and others
            // old.
            foreach (var clip in clips)
                AtomicFileWriter.Write(VoiceFolder.PathOf(soundFolder, clip.Word), stream => stream.Write(clip.FileBytes));
            // Ordinal comparison makes case count: a clip named "Cat" is stale when the quizzes
            // have only "cat".
            var wanted = words.ToHashSet(StringComparer.Ordinal);
            foreach (var stale in VoiceFolder.ClipWords(soundFolder).Where(w => !wanted.Contains(w)))
            {
                File.Delete(VoiceFolder.PathOf(soundFolder, stale));
                output.WriteLine("Removed " + stale + ".wav (no quiz has the word)");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            error.WriteLine("voices: cannot write under " + soundFolder + ": " + e.Message);
            return 2;
        }

        // The invariant culture keeps the decimal point the same whatever the machine's language.
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(c, "Spoke {0} words with {1}:", clips.Length, synthesiser.Name));
        output.WriteLine(string.Format(c, "  length  {0:0.00} s mean, {1:0.00} to {2:0.00} s", Mean(clips, x => x.Seconds),
            clips.Min(x => x.Seconds), clips.Max(x => x.Seconds)));
        output.WriteLine(string.Format(c, "  peak    {0:0.0} to {1:0.0} dBFS", clips.Min(x => x.PeakDecibels), clips.Max(x => x.PeakDecibels)));
        output.WriteLine(string.Format(c, "  loudness {0:0.0} dB mean, {1:0.0} to {2:0.0} dB (effects: {3:0} dB)", Mean(clips, x => x.Loudness),
            clips.Min(x => x.Loudness), clips.Max(x => x.Loudness), ScoreRenderer.EffectLoudness));
        // The sizes are summed as long because LINQ's int sum throws above 2,147,483,647. As an
        // example of the scale, 1,572,864 bytes print as 1.50 MiB.
        output.WriteLine(string.Format(c, "  size    {0:0.0} KiB largest ({1}), {2:0.00} MiB in all", clips.Max(x => x.FileBytes.Length) / 1024.0,
            clips.MaxBy(x => x.FileBytes.Length)!.Word, clips.Sum(x => (long)x.FileBytes.Length) / (1024.0 * 1024.0)));
        return 0;
    }

    /// <summary>
    /// Prints every finding before returning, so one run shows all there is to mend. Findings go to
    /// the error writer and only the success line to the output.
    /// </summary>
    private static int Check(IReadOnlyList<string> words, string soundFolder, TextWriter output, TextWriter error)
    {
        VoiceFolder.Report report;
        try
        {
            report = VoiceFolder.Check(words, soundFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine("voices: cannot read " + soundFolder + ": " + e.Message);
            return 2;
        }

        foreach (var word in report.Missing)
            error.WriteLine("no clip for \"" + word + "\"");
        foreach (var word in report.Orphans)
            error.WriteLine(word + ".wav: no quiz has the word");
        foreach (var problem in report.Problems)
            error.WriteLine(problem);
        // The verdict is the report's own and is not worked out again from the three lists above.
        if (!report.Passed)
        {
            error.WriteLine("run \"voices build\" (README, Voices)");
            return 1;
        }

        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "All {0} words have a clip ({1:0.00} MiB).", words.Count,
            report.TotalBytes / (1024.0 * 1024.0)));
        return 0;
    }

    /// <summary>
    /// Average throws on an empty sequence of doubles, hence the 0 for no clips.
    /// </summary>
    private static double Mean(VoiceClip[] clips, Func<VoiceClip, double> value) => clips.Length == 0 ? 0 : clips.Average(value);
}
