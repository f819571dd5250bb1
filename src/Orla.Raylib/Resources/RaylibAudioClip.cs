using Orla.Raylib.Audio;

namespace Orla.Raylib.Resources;

/// <summary>A sound decoded for the native mixer; plays silently when there is no sound device.</summary>
public sealed class RaylibAudioClip : AudioClip, IDisposable
{
    private RaylibAudioClip(DecodedClip decoded, byte[] encoded, string format)
        : base(decoded.Name, decoded.LengthSeconds, encoded, format)
    {
        Decoded = decoded;
    }

    internal DecodedClip Decoded { get; }

    /// <summary>Decodes a WAV or OGG file; null (and an error line) when it is neither or is damaged.</summary>
    public static RaylibAudioClip? Decode(string name, string extension, byte[] bytes)
    {
        var decoded = DecodedClip.Decode(name, extension, bytes);
        return decoded == null ? null : new RaylibAudioClip(decoded, bytes, extension);
    }

    /// <summary>Releases the native sound (main thread).</summary>
    public void Dispose() => Decoded.Dispose();
}
