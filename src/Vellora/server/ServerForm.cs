using System.Collections;
using System.Globalization;

namespace Kesto.Vellora;

/// <summary>The text fields of a form post to the game server, sent in the order they were added.</summary>
public sealed class ServerForm : IEnumerable<KeyValuePair<string, string>>
{
    private readonly List<KeyValuePair<string, string>> _fields = new();

    /// <summary>Number of fields.</summary>
    public int Count => _fields.Count;

    /// <summary>Adds a text field; an absent value is sent as the empty text.</summary>
    public ServerForm AddField(string name, string? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _fields.Add(new KeyValuePair<string, string>(name, value ?? string.Empty));
        return this;
    }

    /// <summary>Adds an integer field, written in decimal.</summary>
    public ServerForm AddField(string name, int value) => AddField(name, value.ToString(CultureInfo.InvariantCulture));

    /// <inheritdoc />
    public IEnumerator<KeyValuePair<string, string>> GetEnumerator() => _fields.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
