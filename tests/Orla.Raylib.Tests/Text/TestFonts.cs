using System.Buffers.Binary;
using Orla.Raylib.Text;

namespace Orla.Raylib.Tests.Text;

/// <summary>The installed Hangul font and ways to rewrite its bytes: collections, damaged copies.</summary>
internal static class TestFonts
{
    /// <summary>The installed NanumGothic (scripts/setup-machine.sh installs it); fails the test when missing.</summary>
    public static string InstalledPath
    {
        get
        {
            var path = FontLocator.Find(null, null, null, ["/usr/share/fonts/truetype/nanum"]);
            Assert.True(path != null, FontLocator.MissingFontMessage);
            return path;
        }
    }

    /// <summary>Where the directory record of table <paramref name="tag"/> starts in a single font.</summary>
    public static int RecordOf(byte[] font, string tag)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var t = 0; t < count; t++)
        {
            var at = 12 + 16 * t;
            if (System.Text.Encoding.ASCII.GetString(font, at, 4) == tag)
            {
                return at;
            }
        }

        throw new InvalidOperationException("the font has no '" + tag + "' table");
    }

    /// <summary>The offset of table <paramref name="tag"/> in a single font.</summary>
    public static int OffsetOf(byte[] font, string tag) => (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(RecordOf(font, tag) + 8));

    /// <summary>The length of table <paramref name="tag"/> in a single font.</summary>
    public static int LengthOf(byte[] font, string tag) => (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(RecordOf(font, tag) + 12));

    public static void SetOffset(byte[] font, string tag, uint offset) => BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(RecordOf(font, tag) + 8), offset);

    public static void SetLength(byte[] font, string tag, uint length) => BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(RecordOf(font, tag) + 12), length);

    /// <summary>Writes a big-endian 16-bit field at <paramref name="at"/> bytes into table <paramref name="tag"/>.</summary>
    public static void SetField16(byte[] font, string tag, int at, ushort value) =>
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(OffsetOf(font, tag) + at), value);

    /// <summary>
    /// Where the encoding record of the Unicode map the rasteriser uses (the last Unicode one) starts, as an
    /// offset into the file; its last four bytes give the map's offset inside 'cmap'.
    /// </summary>
    public static int UnicodeMapRecordOf(byte[] font)
    {
        var cmap = OffsetOf(font, "cmap");
        var records = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
        var chosen = -1;
        for (var r = 0; r < records; r++)
        {
            var record = cmap + 4 + 8 * r;
            var platform = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(record));
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(record + 2));
            if (platform == 0 || (platform == 3 && encoding is 1 or 10))
            {
                chosen = record;
            }
        }

        Assert.True(chosen >= 0, "the installed font has no Unicode map");
        return chosen;
    }

    /// <summary>Where the Unicode map the rasteriser uses starts, as an offset into the file.</summary>
    public static int UnicodeMapOf(byte[] font) =>
        OffsetOf(font, "cmap") + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(UnicodeMapRecordOf(font) + 4));

    /// <summary>Packs single fonts into a collection, as .ttc files are laid out: table offsets count from the file's start.</summary>
    public static byte[] AsCollection(params byte[][] fonts)
    {
        var header = 12 + 4 * fonts.Length;
        var ttc = new byte[header + fonts.Sum(f => f.Length)];
        "ttcf"u8.CopyTo(ttc);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(8), (uint)fonts.Length);
        var start = header;
        for (var f = 0; f < fonts.Length; f++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(12 + 4 * f), (uint)start);
            fonts[f].CopyTo(ttc, start);
            var tables = BinaryPrimitives.ReadUInt16BigEndian(fonts[f].AsSpan(4));
            for (var t = 0; t < tables; t++)
            {
                var at = ttc.AsSpan(start + 12 + 16 * t + 8);
                BinaryPrimitives.WriteUInt32BigEndian(at, BinaryPrimitives.ReadUInt32BigEndian(at) + (uint)start);
            }

            start += fonts[f].Length;
        }

        return ttc;
    }

    /// <summary>Writes <paramref name="data"/> to a fresh temporary file with the given extension and returns its path.</summary>
    public static string WriteTemp(byte[] data, string extension)
    {
        var path = Path.Combine(Path.GetTempPath(), "font-" + Guid.NewGuid().ToString("N") + extension);
        File.WriteAllBytes(path, data);
        return path;
    }
}
