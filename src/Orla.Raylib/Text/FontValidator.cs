using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Orla.Raylib.Text;

/// <summary>
/// Checks a TrueType/OpenType font before the native rasteriser sees it. The rasteriser reads
/// tables at the offsets the file states without comparing them to the file's length, so a
/// truncated or damaged file makes it read outside the data and ends the process. The checks
/// follow what it reads: the table directory (every table inside the file), the fixed-size
/// headers it takes metrics from, the horizontal metrics and glyph locations of every glyph, and
/// every look-up it can make in the character map it picks. Glyph outlines themselves, and the
/// inside of a CFF table, are taken as they are.
/// </summary>
public static class FontValidator
{
    private const int HeaderSize = 12;
    private const int RecordSize = 16;

    // The smallest sizes that hold every field the rasteriser reads from these tables.
    private const int HeadSize = 54;
    private const int HheaSize = 36;
    private const int MaxpSize = 6;
    private const int GlyphHeaderSize = 10;

    /// <summary>True when <paramref name="data"/> starts with the tag of a single TrueType or OpenType font.</summary>
    public static bool HasFontTag(ReadOnlySpan<byte> data) =>
        data.Length >= 4
        && (data[..4].SequenceEqual((ReadOnlySpan<byte>)[0, 1, 0, 0]) || data[..4].SequenceEqual("OTTO"u8) || data[..4].SequenceEqual("true"u8));

    /// <summary>
    /// Checks a single font file (not a collection). Returns null when the rasteriser can be
    /// given it, else a short description of the damage ("table 'glyf' runs past the end of the
    /// file").
    /// </summary>
    public static string? Validate(ReadOnlySpan<byte> font)
    {
        if (ValidateDirectory(font, 0) is { } damaged)
        {
            return damaged;
        }

        ReadOnlySpan<byte> head = default, hhea = default, hmtx = default, maxp = default;
        var missing = Require(font, "cmap"u8, 4, out var cmap);
        missing ??= Require(font, "head"u8, HeadSize, out head);
        missing ??= Require(font, "hhea"u8, HheaSize, out hhea);
        missing ??= Require(font, "hmtx"u8, 0, out hmtx);
        missing ??= Require(font, "maxp"u8, MaxpSize, out maxp);
        if (missing != null)
        {
            return missing;
        }

        int glyphCount = BinaryPrimitives.ReadUInt16BigEndian(maxp[4..]);
        int longMetrics = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        if (longMetrics == 0 && glyphCount > 0)
        {
            return "table 'hhea' gives no horizontal metrics";
        }

        var metricsSize = 4L * longMetrics + 2L * Math.Max(0, glyphCount - longMetrics);
        if (hmtx.Length < metricsSize)
        {
            return $"table 'hmtx' is {hmtx.Length} bytes; {glyphCount} glyphs need {metricsSize}";
        }

        if (TryFind(font, "glyf"u8, out var glyf))
        {
            if (!TryFind(font, "loca"u8, out var loca))
            {
                return "it has a 'glyf' table but no 'loca' table";
            }

            int locationFormat = BinaryPrimitives.ReadInt16BigEndian(head[50..]);
            if (ValidateGlyphLocations(loca, locationFormat, glyphCount, glyf.Length) is { } badLocations)
            {
                return badLocations;
            }
        }
        else if (!TryFind(font, "CFF "u8, out _))
        {
            return "it has neither a 'glyf' nor a 'CFF ' table";
        }

        return ValidateCharacterMap(cmap, glyphCount);
    }

    /// <summary>
    /// Checks the table directory of the font whose header starts at <paramref name="start"/> of
    /// <paramref name="file"/>: 0 for a single font; a font of a collection, whose table offsets
    /// count from the start of the whole file, at its own offset. Null when the directory and
    /// every table it lists lie inside the file, else what is wrong.
    /// </summary>
    public static string? ValidateDirectory(ReadOnlySpan<byte> file, long start)
    {
        if (start < 0 || start + HeaderSize > file.Length)
        {
            return $"its header (at byte {start}) lies past the end of the file ({file.Length} bytes)";
        }

        var header = file[(int)start..];
        if (!HasFontTag(header))
        {
            return "it does not start like a TrueType/OpenType font";
        }

        var count = BinaryPrimitives.ReadUInt16BigEndian(header[4..]);
        if (count == 0)
        {
            return "it lists no tables";
        }

        var directoryEnd = start + HeaderSize + (long)RecordSize * count;
        if (directoryEnd > file.Length)
        {
            return $"its table directory ({count} tables) runs past the end of the file ({file.Length} bytes)";
        }

        for (var t = 0; t < count; t++)
        {
            var record = file.Slice((int)start + HeaderSize + RecordSize * t, RecordSize);
            var tag = TagText(record[..4]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > file.Length)
            {
                return $"table '{tag}' (at byte {offset}, {length} bytes) runs past the end of the file ({file.Length} bytes)";
            }

            if (length > 0 && offset < directoryEnd && offset + length > start)
            {
                return $"table '{tag}' (at byte {offset}) overlaps the table directory";
            }
        }

        return null;
    }

    // Every glyph's start and end inside 'glyf', in order, with room for the header the rasteriser reads first.
    private static string? ValidateGlyphLocations(ReadOnlySpan<byte> loca, int format, int glyphCount, int glyfLength)
    {
        if (format is not (0 or 1))
        {
            return $"table 'head' gives an unknown glyph location format {format}";
        }

        var entrySize = format == 0 ? 2 : 4;
        var needed = (glyphCount + 1L) * entrySize;
        if (loca.Length < needed)
        {
            return $"table 'loca' is {loca.Length} bytes; {glyphCount} glyphs need {needed}";
        }

        long previous = 0;
        for (var g = 0; g <= glyphCount; g++)
        {
            long location = format == 0
                ? BinaryPrimitives.ReadUInt16BigEndian(loca[(g * 2)..]) * 2L
                : BinaryPrimitives.ReadUInt32BigEndian(loca[(g * 4)..]);
            if (location > glyfLength)
            {
                return $"glyph {g} starts at byte {location}, past the end of table 'glyf' ({glyfLength} bytes)";
            }

            if (g > 0 && (location < previous || (location > previous && location - previous < GlyphHeaderSize)))
            {
                return $"glyph {g - 1} has a damaged location in table 'loca'";
            }

            previous = location;
        }

        return null;
    }

    // The rasteriser keeps the last Unicode map it finds and looks every character up in it alone.
    private static string? ValidateCharacterMap(ReadOnlySpan<byte> cmap, int glyphCount)
    {
        int records = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        if (4L + 8L * records > cmap.Length)
        {
            return $"table 'cmap' lists {records} maps but is only {cmap.Length} bytes";
        }

        long chosen = -1;
        for (var r = 0; r < records; r++)
        {
            var record = cmap.Slice(4 + 8 * r, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(record);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(record[2..]);
            if (platform == 0 || (platform == 3 && encoding is 1 or 10))
            {
                chosen = BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            }
        }

        if (chosen < 0)
        {
            return "table 'cmap' has no Unicode map";
        }

        if (chosen + 2 > cmap.Length)
        {
            return "the Unicode map lies past the end of table 'cmap'";
        }

        var map = cmap[(int)chosen..];
        int mapFormat = BinaryPrimitives.ReadUInt16BigEndian(map);
        var problem = mapFormat switch
        {
            0 => ValidateByteMap(map, glyphCount),
            4 => ValidateSegmentMap(map, glyphCount),
            6 => ValidateTrimmedMap(map, glyphCount),
            12 or 13 => ValidateGroupMap(map, mapFormat, glyphCount),
            _ => $"its Unicode map has format {mapFormat}, which cannot be drawn",
        };
        return problem == null ? null : "table 'cmap': " + problem;
    }

    private static string? ValidateByteMap(ReadOnlySpan<byte> map, int glyphCount)
    {
        if (map.Length < 6)
        {
            return "the map is cut short";
        }

        int size = BinaryPrimitives.ReadUInt16BigEndian(map[2..]);
        if (size > map.Length)
        {
            return "the map runs past the end of the table";
        }

        for (var i = 6; i < size; i++)
        {
            if (map[i] >= glyphCount)
            {
                return BadGlyph(map[i], glyphCount);
            }
        }

        return null;
    }

    private static string? ValidateTrimmedMap(ReadOnlySpan<byte> map, int glyphCount)
    {
        if (map.Length < 10)
        {
            return "the map is cut short";
        }

        int entries = BinaryPrimitives.ReadUInt16BigEndian(map[8..]);
        if (10L + 2L * entries > map.Length)
        {
            return "the map runs past the end of the table";
        }

        for (var i = 0; i < entries; i++)
        {
            int glyph = BinaryPrimitives.ReadUInt16BigEndian(map[(10 + 2 * i)..]);
            if (glyph >= glyphCount)
            {
                return BadGlyph(glyph, glyphCount);
            }
        }

        return null;
    }

    private static string? ValidateGroupMap(ReadOnlySpan<byte> map, int format, int glyphCount)
    {
        if (map.Length < 16)
        {
            return "the map is cut short";
        }

        long groups = BinaryPrimitives.ReadUInt32BigEndian(map[12..]);
        if (16L + 12L * groups > map.Length)
        {
            return $"its {groups} groups run past the end of the table";
        }

        for (var i = 0; i < (int)groups; i++)
        {
            var group = map.Slice(16 + 12 * i, 12);
            long first = BinaryPrimitives.ReadUInt32BigEndian(group);
            long last = BinaryPrimitives.ReadUInt32BigEndian(group[4..]);
            long glyph = BinaryPrimitives.ReadUInt32BigEndian(group[8..]);
            // A group whose range is empty never matches a character.
            var highest = last < first ? -1 : format == 12 ? glyph + (last - first) : glyph;
            if (highest >= glyphCount)
            {
                return BadGlyph(highest, glyphCount);
            }
        }

        return null;
    }

    /// <summary>
    /// The segment map's look-up takes its search steps from the map's own header and follows
    /// offsets into the glyph array; it is run here for every character it can be asked for, with
    /// each read checked against the map's table.
    /// </summary>
    // Runs once at start-up over every character: compiled optimised at once rather than first slowly.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static string? ValidateSegmentMap(ReadOnlySpan<byte> map, int glyphCount)
    {
        if (map.Length < 14)
        {
            return "the map is cut short";
        }

        var segments = BinaryPrimitives.ReadUInt16BigEndian(map[6..]) >> 1;
        var searchRange = BinaryPrimitives.ReadUInt16BigEndian(map[8..]) >> 1;
        int entrySelector = BinaryPrimitives.ReadUInt16BigEndian(map[10..]);
        var rangeShift = BinaryPrimitives.ReadUInt16BigEndian(map[12..]) >> 1;
        const long endCodes = 14;
        var startCodes = endCodes + segments * 2L + 2;
        var deltas = endCodes + segments * 4L + 2;
        var rangeOffsets = endCodes + segments * 6L + 2;
        if (rangeOffsets + segments * 2L > map.Length)
        {
            return $"its {segments} segments run past the end of the table";
        }

        for (var c = 0; c <= 0xFFFF; c++)
        {
            var search = endCodes;
            if (!TryRead(map, search + rangeShift * 2L, out var pivot))
            {
                return "its search steps lead outside the table";
            }

            if (c >= pivot)
            {
                search += rangeShift * 2L;
            }

            search -= 2;
            var range = searchRange;
            for (var step = entrySelector; step > 0; step--)
            {
                range >>= 1;
                if (!TryRead(map, search + range * 2L, out var end))
                {
                    return "its search steps lead outside the table";
                }

                if (c > end)
                {
                    search += range * 2L;
                }

                if (range == 0)
                {
                    // Further steps read the same place again and move nowhere, however many the header asks for.
                    break;
                }
            }

            search += 2;
            var item = (ushort)((search - endCodes) >> 1);
            if (!TryRead(map, startCodes + 2L * item, out var first)
                || !TryRead(map, endCodes + 2L * item, out var last)
                || !TryRead(map, rangeOffsets + 2L * item, out var rangeOffset))
            {
                return "its search steps lead outside the table";
            }

            if (c < first || c > last)
            {
                continue;
            }

            int glyph;
            if (rangeOffset == 0)
            {
                if (!TryRead(map, deltas + 2L * item, out var delta))
                {
                    return "its search steps lead outside the table";
                }

                glyph = (ushort)(c + (short)delta);
            }
            else if (!TryRead(map, rangeOffset + (c - first) * 2L + rangeOffsets + 2L * item, out var fromArray))
            {
                return $"the glyph of U+{c:X4} lies outside the table";
            }
            else
            {
                glyph = fromArray;
            }

            if (glyph >= glyphCount)
            {
                return BadGlyph(glyph, glyphCount);
            }
        }

        return null;
    }

    private static bool TryRead(ReadOnlySpan<byte> map, long at, out ushort value)
    {
        if (at < 0 || at + 2 > map.Length)
        {
            value = 0;
            return false;
        }

        value = BinaryPrimitives.ReadUInt16BigEndian(map[(int)at..]);
        return true;
    }

    private static string BadGlyph(long glyph, int glyphCount) => $"a character maps to glyph {glyph}, but the font has {glyphCount} glyphs";

    // The rasteriser takes the first table of a tag. Only for a directory already checked: every table lies inside the font.
    private static bool TryFind(ReadOnlySpan<byte> font, ReadOnlySpan<byte> tag, out ReadOnlySpan<byte> table)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        for (var t = 0; t < count; t++)
        {
            var record = font.Slice(HeaderSize + RecordSize * t, RecordSize);
            if (record[..4].SequenceEqual(tag))
            {
                table = font.Slice((int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]));
                return true;
            }
        }

        table = default;
        return false;
    }

    // Null when the table is there and holds at least minimumSize bytes, else what is wrong.
    private static string? Require(ReadOnlySpan<byte> font, ReadOnlySpan<byte> tag, int minimumSize, out ReadOnlySpan<byte> table)
    {
        if (!TryFind(font, tag, out table))
        {
            return "it has no '" + TagText(tag) + "' table";
        }

        return table.Length < minimumSize ? $"table '{TagText(tag)}' is {table.Length} bytes, too short for its header" : null;
    }

    private static string TagText(ReadOnlySpan<byte> tag)
    {
        Span<char> text = stackalloc char[4];
        for (var i = 0; i < 4; i++)
        {
            text[i] = tag[i] is >= 0x20 and < 0x7F ? (char)tag[i] : '?';
        }

        return new string(text);
    }
}
