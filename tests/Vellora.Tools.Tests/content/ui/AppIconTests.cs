/*
 * Holds the icon files in packaging/icons to what AppIcon generates now, and parses the PNG, ICO
 * and ICNS layouts by hand so that the containers are checked independently of the code that
 * writes them. Single PNG files are compared by their inflated rows, while the two containers are
 * compared byte for byte and then walked entry by entry. After a change to the drawing, the files
 * in that folder have to be generated again or these tests fail.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Kesto.Vellora.Tools.content.ui;

namespace Vellora.Tools.Tests.content.ui;

public class AppIconTests
{
    private static string Folder => Path.Combine(RepoPaths.Root, "packaging", "icons");

    public static TheoryData<int> Sizes => new(AppIcon.Sizes);

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_shipped_pictures_are_the_icon_the_generator_draws(int size)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Folder, $"{AppIcon.Name}-{size}.png"));

        Assert.Equal((size, size), Orla.Texture.ReadPngSize(bytes));
        // Inflated PNG data still has a filter byte ahead of each row, so RawScanlines must give
        // its rows in that same form.
        Assert.Equal(PngWriter.RawScanlines(size, size, AppIcon.Paint(size)), Inflate(bytes));
    }

    // Windows reads the directory: sizes (0 for 256), and each entry's length and offset must land on a whole PNG.
    [Fact]
    public void The_windows_icon_holds_each_size_as_the_shipped_picture()
    {
        var ico = File.ReadAllBytes(Path.Combine(Folder, AppIcon.Name + ".ico"));

        Assert.Equal(AppIcon.EncodeIco(), ico);
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        Assert.Equal(AppIcon.IcoSizes.Count, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        // Picture data starts right after the 6-byte header and one 16-byte entry per size; four
        // sizes would put the first picture at 6 + 64 = 70.
        var end = 6 + 16 * AppIcon.IcoSizes.Count;
        for (var i = 0; i < AppIcon.IcoSizes.Count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            var size = AppIcon.IcoSizes[i];
            Assert.Equal(size % 256, entry[0]);
            Assert.Equal(size % 256, entry[1]);
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            // Each picture must begin where the one before it ended, which rules out gaps and
            // overlaps; the check after the loop does the same for trailing bytes.
            Assert.Equal(end, offset);
            Assert.Equal(File.ReadAllBytes(Path.Combine(Folder, $"{AppIcon.Name}-{size}.png")), ico.AsSpan(offset, length).ToArray());
            end = offset + length;
        }

        Assert.Equal(ico.Length, end);
    }

    [Fact]
    public void The_macos_icon_holds_16_to_1024_pixels_in_elements_of_their_types()
    {
        var icns = File.ReadAllBytes(Path.Combine(Folder, AppIcon.Name + ".icns"));

        Assert.Equal(AppIcon.EncodeIcns(), icns);
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var found = new List<(string Type, int Size)>();
        for (var at = 8; at < icns.Length;)
        {
            var type = Encoding.ASCII.GetString(icns, at, 4);
            // An element's length counts its own 8-byte header, so the picture takes length - 8
            // bytes and the next element starts at at + length.
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            var png = icns.AsSpan(at + 8, length - 8).ToArray();
            var (width, height) = Orla.Texture.ReadPngSize(png);
            Assert.Equal(width, height);
            found.Add((type, width));
            at += length;
        }

        Assert.Equal([("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)], found);
    }

    /// <summary>
    /// The directory stores a size in one byte, with 0 standing for 256. A size of 0 would thus
    /// read as 256, and 257 would wrap to 1.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(257)]
    public void A_windows_icon_refuses_sizes_it_cannot_name(int size) =>
        Assert.Throws<ArgumentException>(() => IcoWriter.Encode([(size, AppIcon.EncodePng(16))]));

    /// <summary>
    /// Joins the data of the IDAT chunks and inflates it. Chunks follow the 8-byte signature, each
    /// with 4 bytes of length, 4 of type, the data and 4 of checksum, hence the step of 12 +
    /// length: a 13-byte IHDR at 8 puts the next chunk at 33.
    /// </summary>
    private static byte[] Inflate(byte[] png)
    {
        using var data = new MemoryStream();
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            if (Encoding.ASCII.GetString(png, at + 4, 4) == "IDAT")
                data.Write(png, at + 8, length);
            at += 12 + length;
        }

        data.Position = 0;
        using var zlib = new ZLibStream(data, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        zlib.CopyTo(raw);
        return raw.ToArray();
    }
}
