using System.Buffers.Binary;

namespace Orla.Raylib.Text;

/// <summary>
/// Font collections (.ttc: Noto Sans CJK, Apple SD Gothic Neo) hold several fonts whose tables are
/// placed relative to the whole file; the rasteriser only reads a single font. This copies the
/// first font of a collection out into a standalone font file in memory.
/// </summary>
public static class FontCollection
{
    /// <summary>True when <paramref name="data"/> starts like a font collection.</summary>
    public static bool IsCollection(ReadOnlySpan<byte> data) => data.Length >= 16 && data[..4].SequenceEqual("ttcf"u8);

    /// <summary>
    /// The first font of a collection as a standalone font file; null when the collection is
    /// damaged (a table outside the file, no fonts).
    /// </summary>
    public static byte[]? ExtractFirst(ReadOnlySpan<byte> data)
    {
        if (!IsCollection(data) || BinaryPrimitives.ReadUInt32BigEndian(data[8..]) == 0)
        {
            return null;
        }

        var start = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data[12..]), int.MaxValue);
        if (start < 0 || start + 12 > data.Length)
        {
            return null;
        }

        var tables = BinaryPrimitives.ReadUInt16BigEndian(data[(start + 4)..]);
        var directory = 12 + 16 * tables;
        if (start + directory > data.Length)
        {
            return null;
        }

        var size = directory;
        for (var t = 0; t < tables; t++)
        {
            var record = data.Slice(start + 12 + 16 * t, 16);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + (ulong)length > (ulong)data.Length)
            {
                return null;
            }

            size += Align4((int)length);
        }

        var result = new byte[size];
        data.Slice(start, directory).CopyTo(result);
        var next = directory;
        for (var t = 0; t < tables; t++)
        {
            var record = result.AsSpan(12 + 16 * t, 16);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            data.Slice(offset, length).CopyTo(result.AsSpan(next));
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)next);
            next += Align4(length);
        }

        return result;
    }

    private static int Align4(int length) => (length + 3) & ~3;
}
