using System.Globalization;

namespace Kesto;

/// <summary>Tokenising and number parsing on texts; parsing never fails, it gives 0.</summary>
public static class StringExtensions
{
    private static readonly char[] s_TokenSeparators = { ' ', ',', '\t', '\n', '/' };

    /// <summary>
    /// The piece at position <paramref name="n"/> of the text split at ' ', ',', tab, line feed and
    /// '/', empty pieces kept; the empty text past the last piece.
    /// </summary>
    public static string GetToken(this string? text, int n)
    {
        if (text is null || n < 0)
            return string.Empty;
        var pieces = text.Split(s_TokenSeparators);
        return n < pieces.Length ? pieces[n] : string.Empty;
    }

    /// <summary>True for none or the empty text.</summary>
    public static bool IsEmpty(this string? text) => string.IsNullOrEmpty(text);

    /// <summary>The 16-bit value, 0 when it does not parse.</summary>
    public static short ToShort(this string? text) =>
        short.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : (short)0;

    /// <summary>The 32-bit value, 0 when it does not parse.</summary>
    public static int ToInt(this string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;

    /// <summary>The 64-bit value, 0 when it does not parse.</summary>
    public static long ToLong(this string? text) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0L;
}
