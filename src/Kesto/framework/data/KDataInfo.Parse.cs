using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Kesto;

public abstract partial class KDataInfo
{
    private static readonly CultureInfo s_invariant = CultureInfo.InvariantCulture;

    /// <summary>True for "True" in any letter case with surrounding white space; false for anything else.</summary>
    public static bool ParseBool(string? text) => bool.TryParse(text, out var value) && value;

    /// <summary>A 32-bit integer (optional sign, surrounding white space); 0 when the text is not one.</summary>
    public static int ParseInt(string? text) =>
        int.TryParse(text, NumberStyles.Integer, s_invariant, out var value) ? value : 0;

    /// <summary>A 64-bit integer (optional sign, surrounding white space); 0 when the text is not one.</summary>
    public static long ParseLong(string? text) =>
        long.TryParse(text, NumberStyles.Integer, s_invariant, out var value) ? value : 0;

    /// <summary>A 32-bit float in decimal or exponent notation; 0 when the text is not one.</summary>
    public static float ParseFloat(string? text) =>
        float.TryParse(text, NumberStyles.Float, s_invariant, out var value) ? value : 0f;

    /// <summary>A 64-bit float in decimal or exponent notation; 0 when the text is not one.</summary>
    public static double ParseDouble(string? text) =>
        double.TryParse(text, NumberStyles.Float, s_invariant, out var value) ? value : 0d;

    /// <summary>
    /// The member of <paramref name="enumType"/> whose name equals the text exactly (case-sensitive),
    /// or null. Digits are not names.
    /// </summary>
    public static object? ParseEnum(Type enumType, string? text)
    {
        ArgumentNullException.ThrowIfNull(enumType);
        if (!enumType.IsEnum || string.IsNullOrEmpty(text))
            return null;
        foreach (var name in Enum.GetNames(enumType))
        {
            if (string.Equals(name, text, StringComparison.Ordinal))
                return Enum.Parse(enumType, name);
        }
        return null;
    }

    /// <summary>The member named exactly by the text, or the enumeration's zero value.</summary>
    public static T ParseEnum<T>(string? text) where T : struct, Enum =>
        ParseEnum(typeof(T), text) is T value ? value : default;

    /// <summary>
    /// A vector from «x,y,z» (double quotes around it are trimmed). Fewer than three pieces give
    /// (0, 0, 0); a piece that is not a number throws <see cref="FormatException"/>.
    /// </summary>
    public static Vector3 ParseVector3(string? text)
    {
        var pieces = (text ?? string.Empty).Trim('"').Split(',');
        if (pieces.Length < 3)
            return Vector3.Zero;
        return new Vector3(
            float.Parse(pieces[0], NumberStyles.Float, s_invariant),
            float.Parse(pieces[1], NumberStyles.Float, s_invariant),
            float.Parse(pieces[2], NumberStyles.Float, s_invariant));
    }

    /// <summary>
    /// The pieces between every separator character (default: <see cref="s_defaultSeparator"/>),
    /// empty pieces kept; no pieces for empty or absent text.
    /// </summary>
    public static string[] SplitSeparator(string? text, char[]? separators = null)
    {
        if (string.IsNullOrEmpty(text))
            return Array.Empty<string>();
        return text.Split(separators ?? s_defaultSeparator);
    }

    /// <summary>One bool per piece (see <see cref="ParseBool"/>); empty for empty text.</summary>
    public static bool[] ParseBoolArray(string? text, char[]? separators = null) =>
        Array.ConvertAll(SplitSeparator(text, separators), ParseBool);

    /// <summary>One integer per piece, 0 for a piece that is not one; empty for empty text.</summary>
    public static int[] ParseIntArray(string? text, char[]? separators = null) =>
        Array.ConvertAll(SplitSeparator(text, separators), ParseInt);

    /// <summary>One 64-bit integer per piece, 0 for a piece that is not one; empty for empty text.</summary>
    public static long[] ParseLongArray(string? text, char[]? separators = null) =>
        Array.ConvertAll(SplitSeparator(text, separators), ParseLong);

    /// <summary>One float per piece, 0 for a piece that is not one; empty for empty text.</summary>
    public static float[] ParseFloatArray(string? text, char[]? separators = null) =>
        Array.ConvertAll(SplitSeparator(text, separators), ParseFloat);

    /// <summary>The pieces, empty ones included; empty for empty text.</summary>
    public static string[] ParseStringArray(string? text, char[]? separators = null) =>
        SplitSeparator(text, separators);

    /// <summary>
    /// One value of <paramref name="enumType"/> per piece: the named member, or the zero value for a
    /// piece that names none. The array is typed, so it can be stored into an enumeration-array field.
    /// </summary>
    public static Array ParseEnumArray(Type enumType, string? text, char[]? separators = null)
    {
        ArgumentNullException.ThrowIfNull(enumType);
        if (!enumType.IsEnum)
            throw new ArgumentException($"{enumType.FullName} is not an enumeration.", nameof(enumType));
        var pieces = SplitSeparator(text, separators);
        var result = Array.CreateInstance(enumType, pieces.Length);
        var zero = Enum.ToObject(enumType, 0);
        for (var i = 0; i < pieces.Length; i++)
            result.SetValue(ParseEnum(enumType, pieces[i]) ?? zero, i);
        return result;
    }

    /// <summary>One <typeparamref name="T"/> per piece, the default value for a piece that names no member.</summary>
    public static T[] ParseEnumArray<T>(string? text, char[]? separators = null) where T : struct, Enum =>
        Array.ConvertAll(SplitSeparator(text, separators), ParseEnum<T>);

    /// <summary>A new list of <paramref name="listType"/> with every piece that is an integer; null when there are no pieces.</summary>
    public static IList? ParseIntList(Type listType, string? text, char[]? separators = null) =>
        ParseList(listType, text, separators, piece =>
            int.TryParse(piece, NumberStyles.Integer, s_invariant, out var v) ? v : null);

    /// <summary>A new list of <paramref name="listType"/> with every piece that is a 64-bit integer; null when there are no pieces.</summary>
    public static IList? ParseLongList(Type listType, string? text, char[]? separators = null) =>
        ParseList(listType, text, separators, piece =>
            long.TryParse(piece, NumberStyles.Integer, s_invariant, out var v) ? v : null);

    /// <summary>A new list of <paramref name="listType"/> with every piece that is a float; null when there are no pieces.</summary>
    public static IList? ParseFloatList(Type listType, string? text, char[]? separators = null) =>
        ParseList(listType, text, separators, piece =>
            float.TryParse(piece, NumberStyles.Float, s_invariant, out var v) ? v : null);

    /// <summary>A new list of <paramref name="listType"/> with the non-empty pieces; null when there are no pieces.</summary>
    public static IList? ParseStringList(Type listType, string? text, char[]? separators = null) =>
        ParseList(listType, text, separators, piece => piece.Length > 0 ? piece : null);

    /// <summary>
    /// A new list of <paramref name="listType"/> with the pieces that name a member of its element
    /// enumeration, in order; null when there are no pieces.
    /// </summary>
    public static IList? ParseEnumList(Type listType, string? text, char[]? separators = null)
    {
        ArgumentNullException.ThrowIfNull(listType);
        var element = ListElementType(listType);
        return ParseList(listType, text, separators, piece => ParseEnum(element, piece));
    }

    /// <summary>
    /// The value of <paramref name="enumType"/> whose integer is the bitwise OR of the pieces
    /// (default separators), each read as by <c>ParseEnumArray</c>.
    /// </summary>
    public static object ParseEnumMask(Type enumType, string? text)
    {
        long mask = 0;
        foreach (var value in ParseEnumArray(enumType, text))
            mask |= Convert.ToInt64(value, s_invariant);
        return Enum.ToObject(enumType, mask);
    }

    /// <summary>The bitwise OR of the members named by the pieces, as <typeparamref name="T"/>.</summary>
    public static T ParseEnumMask<T>(string? text, char[]? separators = null) where T : struct, Enum
    {
        long mask = 0;
        foreach (var value in ParseEnumArray<T>(text, separators))
            mask |= Convert.ToInt64(value, s_invariant);
        return (T)Enum.ToObject(typeof(T), mask);
    }

    /// <summary>
    /// A new dictionary from «k,v#k,v»: each entry that splits at <paramref name="pairSeparator"/>
    /// into exactly two parts adds key → value (a repeated key overwrites); other entries are skipped.
    /// A part that does not convert to its type throws.
    /// </summary>
    public static Dictionary<TKey, TValue> ParseDictionary<TKey, TValue>(string? text, char entrySeparator = '#', char pairSeparator = ',')
        where TKey : notnull
    {
        var result = new Dictionary<TKey, TValue>();
        foreach (var (key, value) in SplitPairs(text, entrySeparator, pairSeparator))
            result[(TKey)ConvertPart(key, typeof(TKey))!] = (TValue)ConvertPart(value, typeof(TValue))!;
        return result;
    }

    /// <summary>
    /// Fills <paramref name="dictionary"/> from «k,v#k,v» as the generic form does, except that a
    /// repeated key throws <see cref="ArgumentException"/>.
    /// </summary>
    public static void ParseDictionary(string? text, IDictionary dictionary, Type keyType, Type valueType, char entrySeparator = '#', char pairSeparator = ',')
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        foreach (var (key, value) in SplitPairs(text, entrySeparator, pairSeparator))
            dictionary.Add(ConvertPart(key, keyType)!, ConvertPart(value, valueType));
    }

    private static IEnumerable<(string Key, string Value)> SplitPairs(string? text, char entrySeparator, char pairSeparator)
    {
        if (string.IsNullOrEmpty(text))
            yield break;
        foreach (var entry in text.Split(entrySeparator))
        {
            var parts = entry.Split(pairSeparator);
            if (parts.Length == 2)
                yield return (parts[0], parts[1]);
        }
    }

    private static object? ConvertPart(string part, Type type) => Convert.ChangeType(part, type, s_invariant);

    private static IList? ParseList(Type listType, string? text, char[]? separators, Func<string, object?> parse)
    {
        ArgumentNullException.ThrowIfNull(listType);
        var pieces = SplitSeparator(text, separators);
        if (pieces.Length == 0)
            return null;
        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (var piece in pieces)
        {
            var value = parse(piece);
            if (value is not null)
                list.Add(value);
        }
        return list;
    }

    private static Type ListElementType(Type listType)
    {
        foreach (var candidate in listType.GetInterfaces().Prepend(listType))
        {
            if (candidate.IsGenericType && candidate.GetGenericTypeDefinition() == typeof(IList<>))
                return candidate.GetGenericArguments()[0];
        }
        throw new ArgumentException($"{listType.FullName} is not a generic list.", nameof(listType));
    }
}
