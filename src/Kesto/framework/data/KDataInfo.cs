using System.Collections;
using System.Numerics;

namespace Kesto;

/// <summary>
/// Base of the records of a data table. A record maps to one spreadsheet row through
/// <see cref="KColumnIndexAttribute"/> on its fields and, optionally,
/// <see cref="KIgnoreRowsAttribute"/> on its class. The class-level helpers turn cell text into
/// values; like every parsing helper of the framework they never fail on bad numbers.
/// </summary>
[Serializable]
public abstract partial class KDataInfo : KNetData
{
    /// <summary>The default separators of list cells: '#', ',' and ' ', in that order.</summary>
    public static readonly char[] s_defaultSeparator = { '#', ',', ' ' };

    /// <summary>Whether the record is kept after its fields are filled from a sheet row. The base says yes.</summary>
    public virtual bool IsValid => true;

    /// <summary>Hook for records that read a row themselves; the sheet loader does not call it.</summary>
    public virtual bool ParseExcelSheet(KExcelRow row) => true;

    /// <summary>Called by the game's manager on every record after a load; the base does nothing.</summary>
    public virtual void OnDeserialized()
    {
    }

    /// <summary>Validation hook; the base accepts every record.</summary>
    public virtual bool CheckValidation() => true;

    /// <summary>
    /// Converts one cell's text to a value of <paramref name="type"/>, or null when the field is
    /// to keep what the constructor gave it (an unknown enumeration name, an unsupported type,
    /// an empty list cell). Malformed vector pieces and repeated dictionary keys throw.
    /// </summary>
    public virtual object? AutoConvert(Type type, string? text)
    {
        ArgumentNullException.ThrowIfNull(type);
        text ??= string.Empty;

        if (type == typeof(bool)) return ParseBool(text);
        if (type == typeof(int)) return ParseInt(text);
        if (type == typeof(long)) return ParseLong(text);
        if (type == typeof(float)) return ParseFloat(text);
        if (type == typeof(double)) return ParseDouble(text);
        if (type == typeof(string)) return text;
        if (type.IsEnum) return ParseEnum(type, text);
        if (type == typeof(Vector3)) return ParseVector3(text);

        if (type.IsArray)
        {
            if (type.GetArrayRank() != 1)
                return null;
            var element = type.GetElementType()!;
            if (element == typeof(bool)) return ParseBoolArray(text);
            if (element == typeof(int)) return ParseIntArray(text);
            if (element == typeof(long)) return ParseLongArray(text);
            if (element == typeof(float)) return ParseFloatArray(text);
            if (element == typeof(string)) return ParseStringArray(text);
            // Typed, so that it can be stored straight into the field.
            if (element.IsEnum) return ParseEnumArray(element, text);
            return null;
        }

        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            if (definition == typeof(List<>))
            {
                var element = type.GetGenericArguments()[0];
                if (element.IsEnum) return ParseEnumList(type, text);
                if (element == typeof(int)) return ParseIntList(type, text);
                if (element == typeof(long)) return ParseLongList(type, text);
                if (element == typeof(float)) return ParseFloatList(type, text);
                if (element == typeof(string)) return ParseStringList(type, text);
                return null;
            }

            if (definition == typeof(Dictionary<,>))
            {
                var arguments = type.GetGenericArguments();
                var dictionary = (IDictionary)Activator.CreateInstance(type)!;
                ParseDictionary(text, dictionary, arguments[0], arguments[1], '#', ',');
                return dictionary;
            }
        }

        return null;
    }
}
