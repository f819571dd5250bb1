/*
 * Compares the shipped title picture with what GameLogo paints now, first by its size and then by
 * its inflated pixel rows, so a change to the drawing also needs a newly generated GameTitle.png.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Kesto.Vellora.Tools.content.ui;

namespace Vellora.Tools.Tests.content.ui;

public class GameLogoTests
{
    [Fact]
    public void The_shipped_title_is_the_picture_the_generator_draws()
    {
        var file = Path.Combine(RepoPaths.Root, "src", "Vellora", "Assets", "Resources", "Textures", "Logo", "GameTitle.png");
        var bytes = File.ReadAllBytes(file);

        Assert.Equal((GameLogo.Width, GameLogo.Height), Orla.Texture.ReadPngSize(bytes));
        Assert.Equal(PngWriter.RawScanlines(GameLogo.Width, GameLogo.Height, GameLogo.Paint()), Inflate(bytes));
    }

    // The concatenated IDAT chunks, inflated: pixels, not bytes, since another zlib may compress them differently.
    private static byte[] Inflate(byte[] png)
    {
        using var data = new MemoryStream();
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            if (System.Text.Encoding.ASCII.GetString(png, at + 4, 4) == "IDAT")
                data.Write(png, at + 8, length);
            // The 12 covers the length, type and checksum around the data, so chunks of other
            // types are stepped over whole.
            at += 12 + length;
        }

        // Writing left the position at the end; without the rewind the inflater would find no
        // data.
        data.Position = 0;
        using var zlib = new ZLibStream(data, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        zlib.CopyTo(raw);
        return raw.ToArray();
    }
}
