/*
 * Builds and parses mono WAV files as byte arrays in memory. Both writers fill a format chunk by
 * hand and pass it with the sample data to one shared routine, which lays the chunks out in the
 * order given. Reading walks the chunks in file order, keeps the fields of the format chunk and
 * returns as soon as it meets the data chunk, so the format chunk has to come first. The ADPCM
 * coding itself is left to ImaAdpcm; the code here deals with the container and the block size.
 */
using System.Buffers.Binary;

namespace Kesto.Vellora.Tools.sound;

/// <summary>
/// Mono WAV files as the game ships them: 16-bit PCM, or IMA ADPCM with its "fact" chunk. Reading gives the
/// samples a player would play, so that tests and reports measure what is heard.
/// </summary>
public static class WavFile
{
    /// <summary>Format tag of 16-bit PCM.</summary>
    public const int PcmFormat = 1;

    /// <summary>Format tag of IMA ADPCM.</summary>
    public const int ImaAdpcmFormat = 0x11;

    /// <summary>A 16-bit PCM file of <paramref name="samples"/>.</summary>
    public static byte[] WritePcm16(ReadOnlySpan<short> samples, int sampleRate)
    {
        var data = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(2 * i), samples[i]);
        }

        var format = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(format.AsSpan(0), PcmFormat);
        BinaryPrimitives.WriteUInt16LittleEndian(format.AsSpan(2), 1);
        BinaryPrimitives.WriteInt32LittleEndian(format.AsSpan(4), sampleRate);
        // Bytes per second: one channel of two-byte samples, so 44100 Hz gives 88200. The next
        // field, 2, is the size of one sample frame.
        BinaryPrimitives.WriteInt32LittleEndian(format.AsSpan(8), sampleRate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(format.AsSpan(12), 2);
        BinaryPrimitives.WriteUInt16LittleEndian(format.AsSpan(14), 16);
        return Riff(("fmt ", format), ("data", data));
    }

    /// <summary>An IMA ADPCM file of <paramref name="samples"/> in blocks of <paramref name="samplesPerBlock"/> samples.</summary>
    public static byte[] WriteImaAdpcm(ReadOnlySpan<short> samples, int sampleRate, int samplesPerBlock)
    {
        // The first sample of a block sits in its 4-byte header and the others take half a byte
        // each: 505 samples need 504 / 2 + 4 = 256 bytes.
        var blockBytes = (samplesPerBlock - 1) / 2 + 4;
        var data = ImaAdpcm.Encode(samples, samplesPerBlock);
        var format = new byte[20];
        BinaryPrimitives.WriteUInt16LittleEndian(format.AsSpan(0), ImaAdpcmFormat);
        BinaryPrimitives.WriteUInt16LittleEndian(format.AsSpan(2), 1);
        BinaryPrimitives.WriteInt32LittleEndian(format.AsSpan(4), sampleRate);
        // Average bytes per second, rounded down: 44100 * 256 / 505 gives 22355. The product is
        // taken as a long because a high rate times a large block can exceed an int.
        BinaryPrimitives.WriteInt32LittleEndian(format.AsSpan(8), (int)((long)sampleRate * blockBytes / samplesPerBlock));
        BinaryPrimitives.WriteUInt16LittleEndian(format.AsSpan(12), (ushort)blockBytes);
        BinaryPrimitives.WriteUInt16LittleEndian(format.AsSpan(14), 4);
        // Two more bytes of format data follow the 16 common ones: the samples per block, which a
        // decoder needs.
        BinaryPrimitives.WriteUInt16LittleEndian(format.AsSpan(16), 2);
        BinaryPrimitives.WriteUInt16LittleEndian(format.AsSpan(18), (ushort)samplesPerBlock);
        var fact = new byte[4];
        // The true sample count, which whole blocks alone can't express. Read skips this chunk and
        // takes its count from the blocks.
        BinaryPrimitives.WriteInt32LittleEndian(fact, samples.Length);
        return Riff(("fmt ", format), ("fact", fact), ("data", data));
    }

    /// <summary>
    /// The samples of a mono PCM16 or IMA ADPCM file and its sample rate, as a player decodes them (ADPCM: every
    /// sample of every whole block).
    /// </summary>
    /// <exception cref="InvalidDataException">Not a WAV file of those kinds.</exception>
    public static (short[] Samples, int SampleRate, int Format) Read(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file[8..12].SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("not a WAV file");
        }

        // Zeros mean that no format chunk has been seen; a data chunk met in that state fails the
        // mono check below.
        int format = 0, channels = 0, rate = 0, blockBytes = 0, bits = 0;
        var pos = 12;
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(file[(pos + 4)..]);
            // Chunk sizes are unsigned in the file, so one above int.MaxValue shows up here as
            // negative.
            if (size < 0 || pos + 8 + size > file.Length)
            {
                throw new InvalidDataException("a chunk runs past the end of the file");
            }

            var body = file.Slice(pos + 8, size);
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                blockBytes = BinaryPrimitives.ReadUInt16LittleEndian(body[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels != 1)
                {
                    throw new InvalidDataException("not a mono WAV file");
                }

                if (format == PcmFormat && bits == 16)
                {
                    // An odd last byte is dropped, and an empty chunk gives an empty array.
                    var samples = new short[size / 2];
                    for (var i = 0; i < samples.Length; i++)
                    {
                        samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i)..]);
                    }

                    return (samples, rate, format);
                }

                // A block needs its 4-byte header and at least one byte of codes.
                if (format == ImaAdpcmFormat && blockBytes >= 5)
                {
                    return (ImaAdpcm.Decode(body, blockBytes), rate, format);
                }

                throw new InvalidDataException("neither 16-bit PCM nor IMA ADPCM");
            }

            // Chunks start at even offsets, so a body of 5 bytes moves on by 8 + 5 + 1 = 14.
            // Unknown chunks, and format chunks under 16 bytes, are passed over here.
            pos += 8 + size + (size & 1);
        }

        throw new InvalidDataException("no data chunk");
    }

    /// <summary>
    /// Each id must have at least four characters, ASCII ones, as each is cut to a byte.
    /// </summary>
    private static byte[] Riff(params (string Id, byte[] Body)[] chunks)
    {
        // Must match the steps of pos below. PCM without samples gives 12 + (8 + 16) + 8 = 44
        // bytes.
        var length = 12 + chunks.Sum(c => 8 + c.Body.Length + (c.Body.Length & 1));
        var file = new byte[length];
        "RIFF"u8.CopyTo(file);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), length - 8);
        "WAVE"u8.CopyTo(file.AsSpan(8));
        var pos = 12;
        foreach (var (id, body) in chunks)
        {
            for (var i = 0; i < 4; i++)
            {
                file[pos + i] = (byte)id[i];
            }

            // The size leaves out the pad byte, which stays zero from the array's creation.
            BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(pos + 4), body.Length);
            body.CopyTo(file.AsSpan(pos + 8));
            pos += 8 + body.Length + (body.Length & 1);
        }

        return file;
    }
}
