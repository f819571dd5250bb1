using System.Globalization;
using System.Text;

namespace Kesto;

/// <summary>
/// An ordered store of text keys and values, saved as UTF-8 lines of key "=" value. Keys are
/// exact and case-sensitive; <see cref="Set"/> keeps each key once.
/// </summary>
public class SimpleDictionary
{
    protected readonly List<string> keys;
    protected readonly List<string> values;

    public SimpleDictionary()
    {
        keys = new List<string>();
        values = new List<string>();
    }

    /// <summary>The number of entries.</summary>
    public int Count => keys.Count;

    /// <summary>The value of the key, or the empty text when there is none.</summary>
    public string Get(string key)
    {
        var index = keys.IndexOf(key);
        return index < 0 ? string.Empty : values[index];
    }

    /// <summary>The value as a 32-bit integer, 0 when it does not parse.</summary>
    public int GetInt(string key) => int.TryParse(Get(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>The value as a float, 0 when it does not parse.</summary>
    public float GetFloat(string key) => float.TryParse(Get(key), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;

    /// <summary>The value as a bool ("True"/"False" in any case), false when it does not parse.</summary>
    public bool GetBool(string key) => bool.TryParse(Get(key), out var v) && v;

    /// <summary>
    /// Single digits at every second position («1,2,3» gives [1, 2, 3]): an array of length
    /// (text length ÷ 2) + 1 whose element k is the digit at position 2k, 0 when it is not a digit
    /// or lies past the text.
    /// </summary>
    public int[] GetIntArray(string key)
    {
        var text = Get(key);
        var result = new int[text.Length / 2 + 1];
        for (var k = 0; k < result.Length; k++)
        {
            var position = 2 * k;
            if (position < text.Length && char.IsAsciiDigit(text[position]))
                result[k] = text[position] - '0';
        }
        return result;
    }

    /// <summary>
    /// One integer per piece between separators; an empty piece gives 0, a piece that is not an
    /// integer throws <see cref="FormatException"/>.
    /// </summary>
    public int[] GetIntArray(string key, string separator)
    {
        ArgumentException.ThrowIfNullOrEmpty(separator);
        return Array.ConvertAll(Get(key).Split(separator), piece =>
            piece.Length == 0 ? 0 : int.Parse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture));
    }

    /// <summary>One float per piece between separators; a piece that is not a float (an empty text too) throws <see cref="FormatException"/>.</summary>
    public float[] GetFloatArray(string key, char separator) =>
        Array.ConvertAll(Get(key).Split(separator), piece => float.Parse(piece, NumberStyles.Float, CultureInfo.InvariantCulture));

    /// <summary>Replaces the value of an existing key, or appends the entry.</summary>
    public void Set(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var index = keys.IndexOf(key);
        if (index >= 0)
        {
            values[index] = value ?? string.Empty;
            return;
        }
        keys.Add(key);
        values.Add(value ?? string.Empty);
    }

    /// <summary>Removes the key and its value; nothing when absent.</summary>
    public void Remove(string key)
    {
        var index = keys.IndexOf(key);
        if (index < 0)
            return;
        keys.RemoveAt(index);
        values.RemoveAt(index);
    }

    /// <summary>
    /// Writes every entry, in order, to the file named <paramref name="filename"/> under the
    /// application's persistent data folder (created or overwritten). File errors reach the caller.
    /// </summary>
    public void Save(string filename)
    {
        var path = Orla.Application.PersistentDataPath + "/" + filename;
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        using var writer = new StreamWriter(path, append: false, new UTF8Encoding(false));
        for (var i = 0; i < keys.Count; i++)
            writer.WriteLine(keys[i] + "=" + values[i]);
    }

    /// <summary>
    /// Empties the store, then reads the file at <paramref name="path"/> (as given, not under the data
    /// folder): each line with "=" after at least one character adds key → value (a later line with the
    /// same key wins). A missing or unreadable file leaves what was read so far, without error.
    /// </summary>
    public void Load(string path)
    {
        keys.Clear();
        values.Clear();
        try
        {
            using var reader = new StreamReader(path, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            while (reader.ReadLine() is { } line)
            {
                var equals = line.IndexOf('=');
                if (equals > 0)
                    Set(line[..equals], line[(equals + 1)..]);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The store keeps what was read; a missing settings file is normal.
        }
    }
}
