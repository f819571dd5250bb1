namespace Kesto.Vellora.Tools.sound;

/// <summary>A score that cannot be read or rendered; the message names the file and the line.</summary>
public sealed class ScoreException : Exception
{
    /// <summary>A problem at <paramref name="line"/> (1-based; 0 when it concerns the whole file) of <paramref name="file"/>.</summary>
    public ScoreException(string file, int line, string problem)
        : base(line > 0 ? file + ":" + line + ": " + problem : file + ": " + problem)
    {
        File = file;
        Line = line;
        Problem = problem;
    }

    /// <summary>The score's file name.</summary>
    public string File { get; }

    /// <summary>The line, 1-based; 0 for the whole file.</summary>
    public int Line { get; }

    /// <summary>The problem without the place.</summary>
    public string Problem { get; }
}
