using System.Globalization;
using System.Numerics;

namespace Kesto;

public static partial class KUtil
{
    /// <summary>
    /// Splits <paramref name="text"/> at <paramref name="separator"/> and reads the first three pieces
    /// as x, y and z (a piece that does not parse gives 0). Fewer than three pieces: false and the
    /// vector is left as it was.
    /// </summary>
    public static bool TryParse(string? text, ref Vector3 vector, char separator = ' ')
    {
        if (text is null)
            return false;
        var pieces = text.Split(separator);
        if (pieces.Length < 3)
            return false;
        vector = new Vector3(ParseFloat(pieces[0]), ParseFloat(pieces[1]), ParseFloat(pieces[2]));
        return true;
    }

    /// <summary>
    /// Splits <paramref name="text"/> at ' ' and parses the piece at position <paramref name="count"/> − 1
    /// (0 when it is missing or does not parse). False only when the text has no pieces, that is when
    /// it is null: the empty text is one (empty) piece.
    /// </summary>
    public static bool Sscanf(string? text, int count, out int value)
    {
        value = 0;
        var piece = PieceAt(text, count, out var any);
        if (piece is not null)
            int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
        return any;
    }

    /// <summary>As the integer form, for a float.</summary>
    public static bool Sscanf(string? text, int count, out float value)
    {
        value = 0f;
        var piece = PieceAt(text, count, out var any);
        if (piece is not null)
            value = ParseFloat(piece);
        return any;
    }

    /// <summary>As the integer form, for a 64-bit integer, without a result.</summary>
    public static void Sscanf(string? text, int count, out long value)
    {
        value = 0L;
        var piece = PieceAt(text, count, out _);
        if (piece is not null)
            long.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    private static string? PieceAt(string? text, int count, out bool any)
    {
        any = text is not null;
        if (text is null)
            return null;
        var pieces = text.Split(' ');
        var index = count - 1;
        return index >= 0 && index < pieces.Length ? pieces[index] : null;
    }

    private static float ParseFloat(string piece) =>
        float.TryParse(piece, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : 0f;
}
