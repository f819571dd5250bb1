namespace Orla;

/// <summary>
/// A picture. Headless, it holds the encoded file and the size read from its header; the desktop backend
/// registers a loader that decodes pictures into a subclass holding its GPU texture.
/// </summary>
public class Texture
{
    /// <summary>A picture of a known size with its encoded bytes (may be empty for pictures made in code).</summary>
    public Texture(string name, int width, int height, byte[]? encoded = null, string? format = null)
    {
        Name = name ?? string.Empty;
        Width = width;
        Height = height;
        EncodedBytes = encoded ?? Array.Empty<byte>();
        Format = format ?? string.Empty;
    }

    /// <summary>The resource name.</summary>
    public string Name { get; }

    /// <summary>Width in pixels (0 when unknown).</summary>
    public int Width { get; protected set; }

    /// <summary>Height in pixels (0 when unknown).</summary>
    public int Height { get; protected set; }

    /// <summary>The file as stored (e.g. PNG bytes).</summary>
    public byte[] EncodedBytes { get; }

    /// <summary>The file extension it came from, with the dot (".png"); empty when made in code.</summary>
    public string Format { get; }

    /// <summary>Reads the size from a PNG header; (0, 0) when the bytes are not a PNG.</summary>
    public static (int Width, int Height) ReadPngSize(ReadOnlySpan<byte> bytes)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (bytes.Length < 24 || !bytes[..8].SequenceEqual(signature))
        {
            return (0, 0);
        }

        int w = (bytes[16] << 24) | (bytes[17] << 16) | (bytes[18] << 8) | bytes[19];
        int h = (bytes[20] << 24) | (bytes[21] << 16) | (bytes[22] << 8) | bytes[23];
        return (Math.Max(0, w), Math.Max(0, h));
    }

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Width}x{Height})";
}
