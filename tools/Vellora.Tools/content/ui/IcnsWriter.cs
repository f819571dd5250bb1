using System.Buffers.Binary;
using System.Text;

namespace Kesto.Vellora.Tools.content.ui;

/// <summary>
/// Writes macOS icon files (.icns) from PNG pictures: the "icns" header with the file's length, then one element per
/// picture, a four-letter type naming its size and the element's length (both big-endian) followed by the PNG file.
/// </summary>
public static class IcnsWriter
{
    // The element types that hold a PNG of each size (the Retina "@2x" types repeat sizes and are left out).
    private static readonly Dictionary<int, string> s_types = new()
    {
        [16] = "icp4", [32] = "icp5", [64] = "icp6", [128] = "ic07", [256] = "ic08", [512] = "ic09", [1024] = "ic10",
    };

    /// <summary>True when an .icns file has a PNG element for pictures of <paramref name="size"/> pixels.</summary>
    public static bool HasType(int size) => s_types.ContainsKey(size);

    /// <summary>The element type of pictures of <paramref name="size"/> pixels ("ic07" for 128).</summary>
    /// <exception cref="ArgumentException">No element type holds that size.</exception>
    public static string TypeOf(int size) =>
        s_types.TryGetValue(size, out var type) ? type : throw new ArgumentException($"No .icns element holds {size}-pixel pictures.", nameof(size));

    /// <summary>The .icns file holding <paramref name="pictures"/> (square PNG files of the sizes <see cref="HasType"/> takes), in the order given.</summary>
    public static byte[] Encode(IReadOnlyList<(int Size, byte[] Png)> pictures)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        var file = new byte[8 + pictures.Sum(p => 8 + p.Png.Length)];
        var span = file.AsSpan();
        Encoding.ASCII.GetBytes("icns", span);
        BinaryPrimitives.WriteUInt32BigEndian(span[4..], (uint)file.Length);
        var offset = 8;
        foreach (var (size, png) in pictures)
        {
            Encoding.ASCII.GetBytes(TypeOf(size), span[offset..]);
            BinaryPrimitives.WriteUInt32BigEndian(span[(offset + 4)..], (uint)(8 + png.Length));
            png.CopyTo(span[(offset + 8)..]);
            offset += 8 + png.Length;
        }

        return file;
    }
}
