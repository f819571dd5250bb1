/*
 * Writes a minimal PNG by hand, so tests need no picture files: the signature, then the IHDR, IDAT
 * and IEND chunks in that order. Chunk frames each part and Crc32 supplies its checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Orla.Raylib.Tests.Rendering;

/// <summary>Small PNG files made in memory.</summary>
internal static class TestPictures
{
    /// <summary>A <paramref name="size"/> × <paramref name="size"/> PNG of one opaque colour.</summary>
    public static byte[] Solid(int size, byte r, byte g, byte b)
    {
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Width, height, depth and colour type fill bytes 0 to 9; the last three stay zero for
        // standard compression, standard filtering and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), size);
        header[8] = 8; // bits per channel
        header[9] = 2; // RGB
        Chunk(png, "IHDR", header);
        using var raw = new MemoryStream();
        // The inner block disposes the compressor, which writes the end of its data before raw is
        // read; leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (var y = 0; y < size; y++)
            {
                // Each row starts with its filter type, 0 for unfiltered, so size 8 gives 8 × (1 +
                // 24) = 200 bytes before compression.
                z.WriteByte(0);
                for (var x = 0; x < size; x++)
                {
                    z.Write([r, g, b]);
                }
            }
        }

        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers the type and the data. The type
    /// must be four ASCII letters.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        png.Write(length);
        var typed = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        png.Write(typed);
        Span<byte> crc = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typed));
        png.Write(crc);
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked bit by bit from the lowest bit, with the register inverted
    /// at the start and at the end.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        return ~crc;
    }
}
