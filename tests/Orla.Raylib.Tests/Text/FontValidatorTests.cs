/*
 * Damages copies of a real font and expects both FontValidator and GlyphAtlas.Load to refuse them,
 * while sound fonts pass. Damage edits one copy per named case, using TestFonts to find tables and
 * fields; the collection tests do the same to a file holding the font twice. Offsets in the code
 * follow the OpenType layout: big-endian numbers, a 12-byte header, then 16-byte table records of
 * tag, checksum, offset and length.
 */
using System.Buffers.Binary;
using Orla.Raylib.Text;

namespace Orla.Raylib.Tests.Text;

/// <summary>
/// Damaged copies of the installed font, each made the way a file gets damaged (cut short, a wrong offset or size
/// in its directory, a header that lies). Each must be refused before the native rasteriser reads it: given to it,
/// several of them end the process.
/// </summary>
public sealed class FontValidatorTests
{
    /// <summary>
    /// The part of the message shared by all refusals; the validator's own reason follows it.
    /// </summary>
    private const string UnreadableFont = "could not be read as a TrueType/OpenType font";

    /// <summary>
    /// Read once and shared by the tests, so it must not be changed in place; Damage works on a
    /// clone.
    /// </summary>
    private static readonly byte[] s_font = File.ReadAllBytes(TestFonts.InstalledPath);

    public static TheoryData<string> DamagedFonts => new()
    {
        "cut inside the header",
        "cut inside the table directory",
        "cut just after the table directory",
        "cut in half",
        "cut one byte short",
        "a table starts past the end",
        "a table offset wraps around",
        "a table size runs past the end",
        "a table overlaps the directory",
        "no character map",
        "a header table too short",
        "no horizontal metrics",
        "more glyphs than metrics",
        "fewer locations than glyphs",
        "glyph data shorter than its locations",
        "glyph locations out of order",
        "the unicode map lies outside its table",
        "the unicode map's search steps lie",
        "the unicode map names glyphs the font lacks",
    };

    /// <summary>
    /// Returns a new array with one kind of damage. The name must match an entry of DamagedFonts,
    /// and an unknown one throws, so a misspelt case cannot pass through undamaged.
    /// </summary>
    private static byte[] Damage(string kind)
    {
        var font = (byte[])s_font.Clone();
        // The number of tables is at byte 4. With 18 tables the directory would end at 12 + 16 ×
        // 18 = 300.
        var tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        var directoryEnd = 12 + 16 * tables;
        var map = TestFonts.UnicodeMapOf(font);
        switch (kind)
        {
            case "cut inside the header": return font[..8];
            // Five bytes short leaves the last record without its length and the last byte of its
            // offset.
            case "cut inside the table directory": return font[..(directoryEnd - 5)];
            // The directory is complete, but only 100 bytes of table data follow it.
            case "cut just after the table directory": return font[..(directoryEnd + 100)];
            case "cut in half": return font[..(font.Length / 2)];
            case "cut one byte short": return font[..^1];
            case "a table starts past the end": TestFonts.SetOffset(font, "glyf", (uint)font.Length); break;
            // Adding the table's length in 32 bits overflows: 0xFFFFFFF0 + 54 becomes 38, which
            // looks like a place inside the file.
            case "a table offset wraps around": TestFonts.SetOffset(font, "head", 0xFFFF_FFF0); break;
            // The length is that of the whole file, so from any start after byte 0 the table ends
            // past the end.
            case "a table size runs past the end": TestFonts.SetLength(font, "loca", (uint)font.Length); break;
            // Offset 4 lies inside the 12-byte header.
            case "a table overlaps the directory": TestFonts.SetOffset(font, "cmap", 4); break;
            // Only the tag in the directory changes; the table's data stays, but a search for cmap
            // no longer finds it.
            case "no character map": "cmaX"u8.CopyTo(font.AsSpan(TestFonts.RecordOf(font, "cmap"))); break;
            // The head table is 54 bytes long, and the location format at byte 50 is among those
            // lost.
            case "a header table too short": TestFonts.SetLength(font, "head", 40); break;
            // Byte 34 of hhea holds the number of full horizontal metrics, and a font needs at
            // least one.
            case "no horizontal metrics": TestFonts.SetField16(font, "hhea", 34, 0); break;
            // Byte 4 of maxp is the glyph count. It now claims 65535 while the other tables keep
            // their size.
            case "more glyphs than metrics": TestFonts.SetField16(font, "maxp", 4, 0xFFFF); break;
            // Eight bytes hold four short or two long locations, enough for three glyphs or one,
            // as the list has one entry more than there are glyphs.
            case "fewer locations than glyphs": TestFonts.SetLength(font, "loca", 8); break;
            case "glyph data shorter than its locations": TestFonts.SetLength(font, "glyf", 64); break;
            case "glyph locations out of order":
                // The second glyph starts after the third, in either location format.
                var loca = TestFonts.OffsetOf(font, "loca");
                // Byte 50 of head gives the location format: 0 means 16-bit entries counted in
                // units of two bytes, otherwise 32-bit entries counted in bytes.
                if (BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(TestFonts.OffsetOf(font, "head") + 50)) == 0)
                {
                    // 20 units of two bytes are 40 bytes, the same distance as in the long format
                    // below.
                    BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(loca + 2), (ushort)(BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(loca + 4)) + 20));
                }
                else
                {
                    BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(loca + 4), BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(loca + 8)) + 40);
                }

                break;
            case "the unicode map lies outside its table":
                // The record's offset counts from the start of cmap, so the table's own length
                // points to the first byte after it.
                BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(TestFonts.UnicodeMapRecordOf(font) + 4), (uint)TestFonts.LengthOf(font, "cmap"));
                break;
            case "the unicode map's search steps lie":
                // Bytes 10 and 12 hold the search fields only in a format 4 map; in another format
                // this would damage something else.
                Assert.Equal(4, BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(map)));
                // rangeShift, read before any segment: far beyond the map.
                BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(map + 12), 0xFFFE);
                BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(map + 10), 0x7FFF);
                break;
            case "the unicode map names glyphs the font lacks":
                // Both counts drop to 3 together, so there are not more metrics than glyphs and
                // the fault left is the map naming higher glyphs.
                TestFonts.SetField16(font, "maxp", 4, 3);
                TestFonts.SetField16(font, "hhea", 34, 3);
                break;
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }

        return font;
    }

    /// <summary>
    /// Validates the bytes directly, then loads them from a file, to show that the loader refuses
    /// them too and reports the path and a reason.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFonts))]
    public void A_damaged_font_is_refused_with_the_unreadable_font_message(string kind)
    {
        var damaged = Damage(kind);
        Assert.NotNull(FontValidator.Validate(damaged));

        var path = TestFonts.WriteTemp(damaged, ".ttf");
        try
        {
            Assert.Null(GlyphAtlas.Load(path, requireHangul: false, out var error));
            Assert.StartsWith("font '" + path + "' " + UnreadableFont + ": ", error);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Guards against a validator that refuses too much. The font taken out of a collection must
    /// also pass as a font of its own.
    /// </summary>
    [Fact]
    public void Sound_fonts_pass_whole_and_in_a_collection()
    {
        Assert.Null(FontValidator.Validate(s_font));
        const string latinOnly = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        if (File.Exists(latinOnly))
        {
            Assert.Null(FontValidator.Validate(File.ReadAllBytes(latinOnly)));
        }

        var first = FontCollection.ExtractFirst(TestFonts.AsCollection(s_font, s_font), out var problem);
        Assert.Null(problem);
        Assert.NotNull(first);
        Assert.Null(FontValidator.Validate(first));
    }

    /// <summary>
    /// The kind of damage, and a piece of text the message must contain; fonts in the message are
    /// counted from 1.
    /// </summary>
    public static TheoryData<string, string> DamagedCollections => new()
    {
        { "the list of fonts runs past the end", "list of" },
        { "the second font starts past the end", "font 2 of the collection" },
        { "the second font's table runs past the end", "font 2 of the collection" },
        { "the first font's table runs past the end", "font 1 of the collection" },
        { "cut in the second font", "font 2 of the collection" },
        { "the first font's tables overlap each other", "overlap" },
    };

    [Theory]
    [MemberData(nameof(DamagedCollections))]
    public void Every_font_of_a_collection_is_checked(string kind, string expected)
    {
        var ttc = TestFonts.AsCollection(s_font, s_font);
        // The collection header has the font count at byte 8 and the two font offsets at 12 and
        // 16, so it is 20 bytes long and the first font starts at 20.
        var second = (int)BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(16));
        switch (kind)
        {
            // The count claims 268 million fonts, whose offsets alone would take 1 GiB.
            case "the list of fonts runs past the end": BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(8), 0x1000_0000); break;
            // Only four bytes are left from here, too few for a 12-byte font header.
            case "the second font starts past the end": BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(16), (uint)ttc.Length - 4); break;
            // After the font's 12-byte header, byte 12 of the first record is that table's length;
            // byte 8, used in the next case, is its offset.
            case "the second font's table runs past the end": BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(second + 12 + 12), 0xFFFF_0000); break;
            case "the first font's table runs past the end": BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(20 + 12 + 8), (uint)ttc.Length); break;
            // The first font stays whole, so only a check of the second can find this.
            case "cut in the second font": ttc = ttc[..(second + s_font.Length / 2)]; break;
            case "the first font's tables overlap each other":
                var tables = BinaryPrimitives.ReadUInt16BigEndian(ttc.AsSpan(20 + 4));
                for (var t = 0; t < tables; t++)
                {
                    // Every table claims the whole second font: inside the file, but far more than the file holds.
                    BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(20 + 12 + 16 * t + 8), (uint)second);
                    BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(20 + 12 + 16 * t + 12), (uint)s_font.Length);
                }

                break;
        }

        // ExtractFirst hands out only the first font, yet it must refuse the file when the second
        // is damaged.
        Assert.Null(FontCollection.ExtractFirst(ttc, out var problem));
        Assert.Contains(expected, problem);

        var path = TestFonts.WriteTemp(ttc, ".ttc");
        try
        {
            Assert.Null(GlyphAtlas.Load(path, requireHangul: false, out var error));
            Assert.Contains(UnreadableFont, error);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
