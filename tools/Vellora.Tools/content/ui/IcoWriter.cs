using System.Buffers.Binary;

namespace Kesto.Vellora.Tools.content.ui;

/// <summary>
/// Writes Windows icon files (.ico) whose pictures are stored as PNG, which Windows reads since Vista: the 6-byte
/// header, one 16-byte directory entry per picture, then the PNG files one after another.
/// </summary>
public static class IcoWriter
{
    /// <summary>The .ico file holding <paramref name="pictures"/> (square, 1 to 256 pixels a side, as PNG files), in the order given.</summary>
    /// <exception cref="ArgumentException">No pictures, or a size outside 1 to 256.</exception>
    public static byte[] Encode(IReadOnlyList<(int Size, byte[] Png)> pictures)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        if (pictures.Count == 0)
            throw new ArgumentException("An icon needs at least one picture.", nameof(pictures));

        var headerLength = 6 + 16 * pictures.Count;
        var file = new byte[headerLength + pictures.Sum(p => p.Png.Length)];
        var span = file.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1); // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)pictures.Count);
        var offset = headerLength;
        for (var i = 0; i < pictures.Count; i++)
        {
            var (size, png) = pictures[i];
            if (size is < 1 or > 256)
                throw new ArgumentException($"An icon picture is 1 to 256 pixels a side, not {size}.", nameof(pictures));
            var entry = span.Slice(6 + 16 * i, 16);
            // 0 stands for 256 in the one-byte width and height.
            entry[0] = (byte)(size == 256 ? 0 : size);
            entry[1] = (byte)(size == 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            png.CopyTo(span[offset..]);
            offset += png.Length;
        }

        return file;
    }
}
