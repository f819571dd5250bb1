/*
 * Builds a complete PCM file, a 44-byte header followed by the samples, so tests can decode real
 * sound without asset files.
 */
namespace Orla.Raylib.Tests.Audio;

/// <summary>Small WAV files made in memory.</summary>
internal static class TestWaves
{
    /// <summary>A 16-bit mono sine tone of <paramref name="seconds"/> at 22050 Hz.</summary>
    public static byte[] Tone(float seconds, int sampleRate = 22050)
    {
        var samples = (int)(seconds * sampleRate);
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        // This size leaves out the first 8 bytes, so it is 36 header bytes plus the data. A
        // quarter second gives 5512 samples after truncation, 11024 data bytes and 11060 here.
        w.Write(36 + samples * 2);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples * 2);
        for (var i = 0; i < samples; i++)
        {
            w.Write((short)(Math.Sin(i * 2 * Math.PI * 440 / sampleRate) * 8000));
        }

        w.Flush();
        return stream.ToArray();
    }
}
