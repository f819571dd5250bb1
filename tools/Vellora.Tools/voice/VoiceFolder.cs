using Kesto.Vellora.Tools.sound;

namespace Kesto.Vellora.Tools.voice;

/// <summary>
/// The shipped clips under "99. Sound/Voice/" against the words that need one: which words have no clip, which
/// clips no word needs, and which clips break the limits of the game's sounds (mono IMA ADPCM at 22.05 kHz, at
/// most <see cref="MaxClipBytes"/> each and <see cref="MaxTotalBytes"/> in all). Needs no synthesiser.
/// </summary>
public static class VoiceFolder
{
    /// <summary>The folder of the clips under the packaged sound folder.</summary>
    public const string Name = "Voice";

    /// <summary>The largest clip, bytes.</summary>
    public const int MaxClipBytes = 100 * 1024;

    /// <summary>The most all clips may take together, bytes.</summary>
    public const long MaxTotalBytes = 12L * 1024 * 1024;

    /// <summary>What the check found; <see cref="Passed"/> when nothing is missing, left over or out of bounds.</summary>
    /// <param name="Missing">Words without a clip.</param>
    /// <param name="Orphans">Clips (by word) that no word needs.</param>
    /// <param name="Problems">Clips that break a limit, with the reason.</param>
    /// <param name="Clips">Clips found.</param>
    /// <param name="TotalBytes">Their size in all.</param>
    public sealed record Report(IReadOnlyList<string> Missing, IReadOnlyList<string> Orphans, IReadOnlyList<string> Problems, int Clips, long TotalBytes)
    {
        /// <summary>True when every word has a clip, every clip a word and every clip keeps the limits.</summary>
        public bool Passed => Missing.Count == 0 && Orphans.Count == 0 && Problems.Count == 0;
    }

    /// <summary>The file of <paramref name="word"/> under <paramref name="soundFolder"/>.</summary>
    public static string PathOf(string soundFolder, string word) => Path.Combine(soundFolder, Name, word + ".wav");

    /// <summary>The words of the WAV files in the voice folder of <paramref name="soundFolder"/> (none when it is missing).</summary>
    public static IReadOnlyList<string> ClipWords(string soundFolder)
    {
        var folder = Path.Combine(soundFolder, Name);
        return Directory.Exists(folder)
            ? [.. Directory.GetFiles(folder, "*.wav").Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal)]
            : [];
    }

    /// <summary>Compares the clips under <paramref name="soundFolder"/> with <paramref name="words"/>.</summary>
    public static Report Check(IReadOnlyList<string> words, string soundFolder)
    {
        var clips = ClipWords(soundFolder);
        var clipSet = clips.ToHashSet(StringComparer.Ordinal);
        var wordSet = words.ToHashSet(StringComparer.Ordinal);
        var problems = new List<string>();
        long total = 0;
        foreach (var clip in clips)
        {
            var path = PathOf(soundFolder, clip);
            var bytes = File.ReadAllBytes(path);
            total += bytes.Length;
            if (bytes.Length > MaxClipBytes)
                problems.Add(clip + ".wav: " + bytes.Length / 1024 + " KiB, more than " + MaxClipBytes / 1024 + " KiB");
            var format = FormatProblem(bytes);
            if (format is not null)
                problems.Add(clip + ".wav: " + format);
        }

        if (total > MaxTotalBytes)
            problems.Add("all clips: " + total / (1024 * 1024.0) + " MiB, more than " + MaxTotalBytes / (1024 * 1024) + " MiB");
        return new Report([.. words.Where(w => !clipSet.Contains(w))], [.. clips.Where(c => !wordSet.Contains(c))], problems, clips.Count, total);
    }

    // Why a file is not a clip as the game's sounds are (mono IMA ADPCM at the game's rate), or null.
    private static string? FormatProblem(byte[] bytes)
    {
        try
        {
            var (samples, rate, format) = WavFile.Read(bytes);
            if (format != WavFile.ImaAdpcmFormat)
                return "not IMA ADPCM";
            if (rate != VoiceRenderer.SampleRate)
                return rate + " Hz, not " + VoiceRenderer.SampleRate + " Hz";
            return samples.Length == 0 ? "no samples" : null;
        }
        catch (InvalidDataException e)
        {
            return e.Message;
        }
    }
}
