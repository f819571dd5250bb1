namespace Orla;

/// <summary>
/// A sound. Headless, it holds the encoded file (and the length for WAV files); the desktop backend registers a
/// loader that decodes sounds into a subclass it can play. Without a sound device sounds play as silence.
/// </summary>
public class AudioClip
{
    /// <summary>A sound with its encoded bytes and duration in seconds (0 when unknown).</summary>
    public AudioClip(string name, float durationSeconds, byte[]? encoded = null, string? format = null)
    {
        Name = name ?? string.Empty;
        Length = durationSeconds;
        EncodedBytes = encoded ?? Array.Empty<byte>();
        Format = format ?? string.Empty;
    }

    /// <summary>The resource name.</summary>
    public string Name { get; }

    /// <summary>Length in seconds (0 when unknown).</summary>
    public float Length { get; protected set; }

    /// <summary>The file as stored.</summary>
    public byte[] EncodedBytes { get; }

    /// <summary>The file extension it came from, with the dot (".wav"); empty when made in code.</summary>
    public string Format { get; }

    /// <summary>Length in seconds of a PCM WAV file from its header; 0 when it cannot be read.</summary>
    public static float ReadWavLength(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || bytes[0] != 'R' || bytes[1] != 'I' || bytes[2] != 'F' || bytes[3] != 'F' || bytes[8] != 'W' || bytes[9] != 'A')
        {
            return 0f;
        }

        int byteRate = 0;
        int pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            int size = BitConverter.ToInt32(bytes.Slice(pos + 4, 4));
            if (size < 0)
            {
                return 0f;
            }

            if (bytes[pos] == 'f' && bytes[pos + 1] == 'm' && bytes[pos + 2] == 't' && pos + 20 <= bytes.Length)
            {
                byteRate = BitConverter.ToInt32(bytes.Slice(pos + 16, 4));
            }
            else if (bytes[pos] == 'd' && bytes[pos + 1] == 'a' && bytes[pos + 2] == 't' && bytes[pos + 3] == 'a')
            {
                return byteRate > 0 ? (float)size / byteRate : 0f;
            }

            pos += 8 + size + (size & 1);
        }

        return 0f;
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
