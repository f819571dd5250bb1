using System.Globalization;
using System.Text;

namespace SchoolServer;

/// <summary>
/// Makes text that came from a client safe to put into a log line: whatever it holds, it stays
/// on one line, draws nothing on a terminal and takes a bounded space.
/// </summary>
internal static class LogText
{
    /// <summary>The most characters of client text a log line shows.</summary>
    public const int MaxLength = 200;

    /// <summary>
    /// The text with control characters, line and paragraph separators and unpaired surrogates
    /// written as escapes ("\n", "\r", "\t", "\u001B" …) and backslashes doubled, so the escapes
    /// cannot be told apart from typed text. When the result would be longer than
    /// <paramref name="maxLength"/> characters it is cut there (never inside an escape or a
    /// surrogate pair) and "…(N more)" says how many characters of the original were left out.
    /// </summary>
    /// <param name="text">Client text; null reads as empty.</param>
    /// <param name="maxLength">The most characters of escaped text shown before the cut.</param>
    public static string Safe(string? text, int maxLength = MaxLength)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var safe = new StringBuilder(Math.Min(text.Length, maxLength) + 16);
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            bool pair = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            string piece = pair ? text.Substring(i, 2) : Escape(c);
            if (safe.Length + piece.Length > maxLength) break;
            safe.Append(piece);
            i += pair ? 2 : 1;
        }
        if (i < text.Length) safe.Append("…(").Append((text.Length - i).ToString(CultureInfo.InvariantCulture)).Append(" more)");
        return safe.ToString();
    }

    private static string Escape(char c) => c switch
    {
        '\\' => @"\\",
        '\n' => @"\n",
        '\r' => @"\r",
        '\t' => @"\t",
        // A lone surrogate here has no partner: a pair was taken whole above.
        _ when char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029' =>
            @"\u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture),
        _ => c.ToString(),
    };
}
