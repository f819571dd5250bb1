/*
 * Builds a minimal xlsx file by writing its XML parts as text into a zip archive. Build first
 * renders each sheet through SheetXml, which appends to two lists shared by the whole workbook,
 * strings and formats, and puts positions in those lists into the cells. Only then are the
 * shared-string and style parts written, because they list what the sheets collected. The parts
 * refer to each other by path, relationship id and index, so a change to one numbering must be
 * made on both sides.
 */
using System.IO.Compression;
using System.Security;
using System.Text;

namespace Kesto.Tests.data;

/// <summary>Writes tiny xlsx workbooks in memory: strings go to the shared-string table, numbers stay numbers.</summary>
internal static class XlsxFixture
{
    /// <summary>A cell holding a number shown with a number format (e.g. "0.00").</summary>
    public sealed record Formatted(double Value, string Format);

    /// <summary>
    /// The position of a sheet fixes its part name, sheetId and relationship id, all counted from
    /// 1; the second sheet is sheet2.xml with sheetId 2 and rId2.
    /// </summary>
    public static byte[] Build(params (string Name, object?[][] Rows)[] sheets)
    {
        var strings = new List<string>();
        var formats = new List<string>();
        using var buffer = new MemoryStream();
        // The archive writes its directory when disposed, so this block must end before the buffer
        // is copied; leaveOpen keeps the buffer usable after that.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            var sheetXml = new List<string>();
            foreach (var (_, rows) in sheets)
                sheetXml.Add(SheetXml(rows, strings, formats));

            // Each part needs a content type; the relationship files get theirs from the rels
            // extension, the other parts by an explicit override.
            Add(zip, "[Content_Types].xml",
                "<?xml version=\"1.0\" encoding=\"UTF-8\"?><Types xmlns=\"http://schemas.openxmlformats.org/package/2006/content-types\">" +
                "<Default Extension=\"rels\" ContentType=\"application/vnd.openxmlformats-package.relationships+xml\"/>" +
                "<Default Extension=\"xml\" ContentType=\"application/xml\"/>" +
                "<Override PartName=\"/xl/workbook.xml\" ContentType=\"application/vnd.openxmlformats-officedocument.spreadsheetml.sheet.main+xml\"/>" +
                string.Concat(sheets.Select((_, i) => $"<Override PartName=\"/xl/worksheets/sheet{i + 1}.xml\" ContentType=\"application/vnd.openxmlformats-officedocument.spreadsheetml.worksheet+xml\"/>")) +
                "<Override PartName=\"/xl/sharedStrings.xml\" ContentType=\"application/vnd.openxmlformats-officedocument.spreadsheetml.sharedStrings+xml\"/>" +
                "<Override PartName=\"/xl/styles.xml\" ContentType=\"application/vnd.openxmlformats-officedocument.spreadsheetml.styles+xml\"/>" +
                "</Types>");
            Add(zip, "_rels/.rels",
                "<?xml version=\"1.0\" encoding=\"UTF-8\"?><Relationships xmlns=\"http://schemas.openxmlformats.org/package/2006/relationships\">" +
                "<Relationship Id=\"rId1\" Type=\"http://schemas.openxmlformats.org/officeDocument/2006/relationships/officeDocument\" Target=\"xl/workbook.xml\"/></Relationships>");
            // The r:id written here must match an Id in workbook.xml.rels, which is what leads
            // from a sheet name to its part.
            Add(zip, "xl/workbook.xml",
                "<?xml version=\"1.0\" encoding=\"UTF-8\"?><workbook xmlns=\"http://schemas.openxmlformats.org/spreadsheetml/2006/main\" xmlns:r=\"http://schemas.openxmlformats.org/officeDocument/2006/relationships\"><sheets>" +
                string.Concat(sheets.Select((s, i) => $"<sheet name=\"{SecurityElement.Escape(s.Name)}\" sheetId=\"{i + 1}\" r:id=\"rId{i + 1}\"/>")) +
                "</sheets></workbook>");
            // Strings and styles take the two ids after the sheets: with two sheets they are rId3
            // and rId4.
            Add(zip, "xl/_rels/workbook.xml.rels",
                "<?xml version=\"1.0\" encoding=\"UTF-8\"?><Relationships xmlns=\"http://schemas.openxmlformats.org/package/2006/relationships\">" +
                string.Concat(sheets.Select((_, i) => $"<Relationship Id=\"rId{i + 1}\" Type=\"http://schemas.openxmlformats.org/officeDocument/2006/relationships/worksheet\" Target=\"worksheets/sheet{i + 1}.xml\"/>")) +
                $"<Relationship Id=\"rId{sheets.Length + 1}\" Type=\"http://schemas.openxmlformats.org/officeDocument/2006/relationships/sharedStrings\" Target=\"sharedStrings.xml\"/>" +
                $"<Relationship Id=\"rId{sheets.Length + 2}\" Type=\"http://schemas.openxmlformats.org/officeDocument/2006/relationships/styles\" Target=\"styles.xml\"/>" +
                "</Relationships>");
            for (var i = 0; i < sheetXml.Count; i++)
                Add(zip, $"xl/worksheets/sheet{i + 1}.xml", sheetXml[i]);
            // Repeated texts are stored again and not merged, so both counts are the list length;
            // xml:space keeps leading and trailing blanks.
            Add(zip, "xl/sharedStrings.xml",
                $"<?xml version=\"1.0\" encoding=\"UTF-8\"?><sst xmlns=\"http://schemas.openxmlformats.org/spreadsheetml/2006/main\" count=\"{strings.Count}\" uniqueCount=\"{strings.Count}\">" +
                string.Concat(strings.Select(s => $"<si><t xml:space=\"preserve\">{SecurityElement.Escape(s)}</t></si>")) + "</sst>");
            // Custom number formats are numbered from 164, as lower ids are left to built-in ones.
            // Entry 0 of cellXfs is the plain style, so the format at list position i becomes
            // style i + 1.
            Add(zip, "xl/styles.xml",
                "<?xml version=\"1.0\" encoding=\"UTF-8\"?><styleSheet xmlns=\"http://schemas.openxmlformats.org/spreadsheetml/2006/main\">" +
                $"<numFmts count=\"{formats.Count}\">" +
                string.Concat(formats.Select((f, i) => $"<numFmt numFmtId=\"{164 + i}\" formatCode=\"{SecurityElement.Escape(f)}\"/>")) + "</numFmts>" +
                "<fonts count=\"1\"><font/></fonts><fills count=\"1\"><fill/></fills><borders count=\"1\"><border/></borders>" +
                "<cellStyleXfs count=\"1\"><xf numFmtId=\"0\"/></cellStyleXfs>" +
                $"<cellXfs count=\"{formats.Count + 1}\"><xf numFmtId=\"0\" xfId=\"0\"/>" +
                string.Concat(formats.Select((_, i) => $"<xf numFmtId=\"{164 + i}\" xfId=\"0\" applyNumberFormat=\"1\"/>")) + "</cellXfs>" +
                "</styleSheet>");
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Renders one sheet and appends its texts and formats to the shared lists, so sheets must be
    /// rendered in one pass over the same two lists.
    /// </summary>
    private static string SheetXml(object?[][] rows, List<string> strings, List<string> formats)
    {
        var xml = new StringBuilder("<?xml version=\"1.0\" encoding=\"UTF-8\"?><worksheet xmlns=\"http://schemas.openxmlformats.org/spreadsheetml/2006/main\"><sheetData>");
        for (var r = 0; r < rows.Length; r++)
        {
            xml.Append($"<row r=\"{r + 1}\">");
            for (var c = 0; c < rows[r].Length; c++)
            {
                // Column 2 of row 0 becomes C1. A single letter covers A to Z, so a row may hold
                // at most 26 cells.
                var reference = $"{(char)('A' + c)}{r + 1}";
                // The string case must come before IConvertible, which string implements as well.
                // Null writes no cell, and the cells after it keep their columns through their own
                // references.
                switch (rows[r][c])
                {
                    case null:
                        break;
                    case string s:
                        strings.Add(s);
                        // The cell holds the zero-based index of the text just added, not the text
                        // itself.
                        xml.Append($"<c r=\"{reference}\" t=\"s\"><v>{strings.Count - 1}</v></c>");
                        break;
                    case Formatted f:
                        formats.Add(f.Format);
                        // The count after adding is the style index: the first formatted cell gets
                        // s="1", since style 0 is the plain one. The invariant culture keeps the
                        // decimal point a dot.
                        xml.Append($"<c r=\"{reference}\" s=\"{formats.Count}\"><v>{f.Value.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}</v></c>");
                        break;
                    case IConvertible n:
                        xml.Append($"<c r=\"{reference}\"><v>{Convert.ToDouble(n, System.Globalization.CultureInfo.InvariantCulture).ToString("R", System.Globalization.CultureInfo.InvariantCulture)}</v></c>");
                        break;
                }
            }
            xml.Append("</row>");
        }
        return xml.Append("</sheetData></worksheet>").ToString();
    }

    /// <summary>
    /// The entry stream is closed on return, which matters because an archive in Create mode allows
    /// one open entry at a time.
    /// </summary>
    private static void Add(ZipArchive zip, string name, string content)
    {
        using var stream = zip.CreateEntry(name).Open();
        var bytes = Encoding.UTF8.GetBytes(content);
        stream.Write(bytes);
    }
}
