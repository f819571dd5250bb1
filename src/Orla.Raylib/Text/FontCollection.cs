using System.Buffers.Binary;

namespace Orla.Raylib.Text;

/// <summary>
/// Font collections (.ttc: Noto Sans CJK, Apple SD Gothic Neo) hold several fonts whose tables are
/// placed relative to the whole file; the rasteriser only reads a single font. This copies the
/// first font of a collection out into a standalone font file in memory.
/// </summary>
public static class FontCollection
{
    private const int HeaderSize = 12;

    /// <summary>True when <paramref name="data"/> starts like a font collection.</summary>
    public static bool IsCollection(ReadOnlySpan<byte> data) => data.Length >= 4 && data[..4].SequenceEqual("ttcf"u8);

    /// <summary>
    /// The first font of a collection as a standalone font file. Null with
    /// <paramref name="problem"/> set when the collection is damaged: its list of fonts, or the
    /// table directory of any of its fonts (see <see cref="FontValidator.ValidateDirectory"/>),
    /// reaches past the end of the file. The copy itself is checked by the caller like any font.
    /// </summary>
    public static byte[]? ExtractFirst(ReadOnlySpan<byte> data, out string? problem)
    {
        if (!IsCollection(data) || data.Length < HeaderSize)
        {
            problem = "it does not start like a font collection";
            return null;
        }

        var fonts = BinaryPrimitives.ReadUInt32BigEndian(data[8..]);
        if (fonts == 0)
        {
            problem = "the collection holds no fonts";
            return null;
        }

        if (HeaderSize + 4L * fonts > data.Length)
        {
            problem = $"the collection's list of {fonts} fonts runs past the end of the file ({data.Length} bytes)";
            return null;
        }

        for (var f = 0; f < fonts; f++)
        {
            var start = BinaryPrimitives.ReadUInt32BigEndian(data[(HeaderSize + 4 * f)..]);
            if (FontValidator.ValidateDirectory(data, start) is { } damaged)
            {
                problem = $"font {f + 1} of the collection: {damaged}";
                return null;
            }
        }

        var font = CopyFont(data, (int)BinaryPrimitives.ReadUInt32BigEndian(data[HeaderSize..]));
        problem = font == null ? "the tables of font 1 of the collection overlap" : null;
        return font;
    }

    // The directory at start is known to be whole and every table inside the file.
    private static byte[]? CopyFont(ReadOnlySpan<byte> data, int start)
    {
        var tables = BinaryPrimitives.ReadUInt16BigEndian(data[(start + 4)..]);
        var directory = 12 + 16 * tables;
        long size = directory;
        for (var t = 0; t < tables; t++)
        {
            size += Align4(BinaryPrimitives.ReadUInt32BigEndian(data[(start + 12 + 16 * t + 12)..]));
        }

        // One font's tables never share bytes, so they fit in the file; a damaged directory could ask for far more.
        if (size > data.Length + 4L * tables)
        {
            return null;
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
            next += (int)Align4((uint)length);
        }

        return result;
    }

    private static long Align4(uint length) => (length + 3L) & ~3L;
}
