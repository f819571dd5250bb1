namespace Kesto.Vellora.Tools.voice;

/// <summary>
/// The respellings of content/voice/respellings.tsv: for a word that reads two ways (the verb "close" against the
/// adjective, "read" now against "read" yesterday), the text the synthesiser is given so that it says the quiz's
/// meaning. One "word&lt;tab&gt;text" a line; blank lines and lines beginning with '#' are skipped.
/// </summary>
public static class VoiceRespellings
{
    /// <summary>The file, relative to the repository.</summary>
    public static readonly string DefaultFile = Path.Combine("content", "voice", "respellings.tsv");

    /// <summary>The respellings of <paramref name="path"/>; none when the file does not exist.</summary>
    /// <exception cref="VoiceException">A line is not a word and its text.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static IReadOnlyDictionary<string, string> Read(string path)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path))
            return map;
        var number = 0;
        foreach (var line in File.ReadAllLines(path))
        {
            number++;
            if (line.Trim().Length == 0 || line.TrimStart().StartsWith('#'))
                continue;
            var cells = line.Split('\t');
            if (cells.Length != 2 || !VlVoice.IsClipName(cells[0].Trim()) || cells[1].Trim().Length == 0)
                throw new VoiceException(path + " line " + number + ": not \"word<tab>text\"");
            map[cells[0].Trim()] = cells[1].Trim();
        }

        return map;
    }
}
