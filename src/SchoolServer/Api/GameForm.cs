using System.Globalization;

namespace SchoolServer.Api;

/// <summary>Typed access to the text fields of a game request's form.</summary>
internal sealed class GameForm(IFormCollection fields)
{
    /// <summary>The field's first value; false when the field is missing.</summary>
    public bool TryText(string name, out string value)
    {
        if (fields.TryGetValue(name, out var values) && values.Count > 0)
        {
            value = values[0] ?? "";
            return true;
        }
        value = "";
        return false;
    }

    /// <summary>The field's value, or empty when missing (for fields already checked as present).</summary>
    public string Text(string name) => TryText(name, out string value) ? value : "";

    /// <summary>The field as a decimal integer within [min, max]; false when missing, not a number or out of range.</summary>
    public bool TryRange(string name, int min, int max, out int value)
    {
        if (TryText(name, out string text) &&
            int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) &&
            value >= min && value <= max)
            return true;
        value = 0;
        return false;
    }
}
