/*
 * Checks each icon in UiIconSet.All twice: the shipped PNG must hold the pixels that UiIconPainter
 * draws now, and the drawn pixels must have sensible coverage and colour. Both tests go through
 * the whole set, so a new icon needs its PNG in Resources/Textures/Icons to pass.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Kesto.Vellora.Tools.content.ui;

namespace Vellora.Tools.Tests.content.ui;

public class UiIconSetTests
{
    public static TheoryData<UiIcon> Icons => new(UiIconSet.All);

    [Theory]
    [MemberData(nameof(Icons))]
    public void Each_shipped_icon_is_the_picture_the_generator_draws(UiIcon icon)
    {
        var file = Path.Combine(RepoPaths.Root, "src", "Vellora", "Assets", "Resources", "Textures", "Icons", icon + ".png");
        var size = UiIconPainter.SizeOf(icon);
        var bytes = File.ReadAllBytes(file);

        Assert.Equal((size, size), Orla.Texture.ReadPngSize(bytes));
        // Pixels, not bytes: another zlib may compress the same rows differently.
        Assert.Equal(PngWriter.RawScanlines(size, size, UiIconPainter.Paint(icon)), InflateImageData(bytes));
    }

    [Fact]
    public void Icons_are_not_empty_and_glyphs_are_white_for_tinting()
    {
        foreach (var icon in UiIconSet.All)
        {
            var rgba = UiIconPainter.Paint(icon);
            var covered = 0;
            var allWhite = true;
            for (var i = 0; i < rgba.Length; i += 4)
            {
                // Fully transparent pixels are skipped, as their colour cannot be seen and must
                // not decide whether the icon counts as white.
                if (rgba[i + 3] == 0)
                    continue;
                covered++;
                allWhite &= rgba[i] == 255 && rgba[i + 1] == 255 && rgba[i + 2] == 255;
            }

            // Dividing by 4.0 gives the pixel count and keeps the division from truncating to 0.
            // For a 64x64 icon, 4096 pixels, the lower limit of 0.08 means at least 328 covered
            // pixels.
            var share = covered / (rgba.Length / 4.0);
            Assert.InRange(share, 0.08, 0.95);
            // Works in both directions: a glyph must be pure white wherever it is visible, and an
            // icon that is not a glyph must have some visible pixel of another colour.
            Assert.Equal(UiIconPainter.IsGlyph(icon), allWhite);
        }
    }

    // The concatenated IDAT chunks, inflated.
    private static byte[] InflateImageData(byte[] png)
    {
        using var data = new MemoryStream();
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            if (type == "IDAT")
                data.Write(png, at + 8, length);
            // Steps over the length, type, data and checksum, whether or not the chunk was copied.
            at += 12 + length;
        }

        data.Position = 0;
        using var zlib = new ZLibStream(data, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        zlib.CopyTo(raw);
        return raw.ToArray();
    }
}
