using System.Text;

namespace Orla;

/// <summary>A packaged text or binary file, loaded whole.</summary>
public sealed class TextAsset
{
    private string? _text;

    /// <summary>Wraps bytes read from a resource (or made in code).</summary>
    public TextAsset(string name, byte[] bytes)
    {
        Name = name ?? string.Empty;
        Bytes = bytes ?? throw new ArgumentNullException(nameof(bytes));
    }

    /// <summary>Wraps a text (stored as UTF-8 bytes).</summary>
    public TextAsset(string name, string text)
        : this(name, Encoding.UTF8.GetBytes(text ?? string.Empty)) => _text = text;

    /// <summary>The resource name (file name without extension).</summary>
    public string Name { get; }

    /// <summary>The file's bytes, as stored.</summary>
    public byte[] Bytes { get; }

    /// <summary>The bytes decoded as UTF-8 (a byte-order mark is dropped).</summary>
    public string Text => _text ??= new UTF8Encoding(false).GetString(Bytes).TrimStart('\uFEFF');

    /// <inheritdoc />
    public override string ToString() => Name;
}
