using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml;

namespace Kesto.Vellora.Tools.quiz;

/// <summary>
/// Writes sheets of cell texts as a minimal xlsx workbook (SpreadsheetML in a zip package) that
/// spreadsheet applications and readers open. Texts go to the shared-string table; a text that
/// is a plain decimal number ("3", "2.5", no leading zeros, no exponent) that the general number
/// format shows unchanged is written as a number cell, since that is what an author typing it into
/// a spreadsheet produces, and it reads back as the same text. The output is byte-for-byte the same for the same sheets, so the shipped
/// workbook can be checked against its source.
/// </summary>
public static partial class XlsxWorkbookWriter
{
    // A fixed entry time keeps the package reproducible (zip cannot store times before 1980).
    private static readonly DateTimeOffset s_entryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private const string MainNs = "http://schemas.openxmlformats.org/spreadsheetml/2006/main";
    private const string RelNs = "http://schemas.openxmlformats.org/officeDocument/2006/relationships";
    private const string PackageRelNs = "http://schemas.openxmlformats.org/package/2006/relationships";

    [GeneratedRegex(@"^-?(0|[1-9][0-9]*)(\.[0-9]*[1-9])?$")]
    private static partial Regex PlainNumber();

    // A number cell is shown in the general format, which turns long or tiny numbers into another
    // text ("1E-05", "1.23456789012346E+15"); those stay text cells so that nothing is lost.
    private static bool IsNumberCell(string text) =>
        PlainNumber().IsMatch(text)
        && KExcelWorkBook.CellText(double.Parse(text, CultureInfo.InvariantCulture), null) == text;

    /// <summary>
    /// Writes the workbook to <paramref name="path"/>, creating or replacing the file; a failed
    /// write leaves the old file as it was (<see cref="AtomicFileWriter"/>).
    /// </summary>
    /// <exception cref="ArgumentException">No sheets, a sheet name that a workbook cannot hold, or a path that names a folder.</exception>
    public static void Write(string path, IReadOnlyList<QuizSheet> sheets)
    {
        var bytes = ToBytes(sheets);
        AtomicFileWriter.Write(path, stream => stream.Write(bytes));
    }

    /// <summary>The workbook's bytes.</summary>
    public static byte[] ToBytes(IReadOnlyList<QuizSheet> sheets)
    {
        if (sheets.Count == 0)
            throw new ArgumentException("A workbook needs at least one sheet.", nameof(sheets));
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var sheet in sheets)
        {
            if (sheet.Name.Length is 0 or > 31 || sheet.Name.IndexOfAny(['\\', '/', '?', '*', '[', ']', ':']) >= 0)
                throw new ArgumentException("Not a valid sheet name: \"" + sheet.Name + "\"", nameof(sheets));
            if (!names.Add(sheet.Name))
                throw new ArgumentException("Sheet name used twice: \"" + sheet.Name + "\"", nameof(sheets));
        }

        var strings = new List<string>();
        var stringIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var sheetXml = sheets.Select(sheet => SheetXml(sheet, strings, stringIndex)).ToList();

        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            AddEntry(zip, "[Content_Types].xml", ContentTypesXml(sheets.Count));
            AddEntry(zip, "_rels/.rels", PackageRelsXml());
            AddEntry(zip, "xl/workbook.xml", WorkbookXml(sheets));
            AddEntry(zip, "xl/_rels/workbook.xml.rels", WorkbookRelsXml(sheets.Count));
            AddEntry(zip, "xl/styles.xml", StylesXml());
            AddEntry(zip, "xl/sharedStrings.xml", SharedStringsXml(strings));
            for (var i = 0; i < sheetXml.Count; i++)
                AddEntry(zip, "xl/worksheets/sheet" + (i + 1) + ".xml", sheetXml[i]);
        }

        return buffer.ToArray();
    }

    /// <summary>The spreadsheet column name of a zero-based column index: 0 → "A", 26 → "AA".</summary>
    public static string ColumnName(int column)
    {
        var name = new StringBuilder();
        for (var n = column + 1; n > 0; n = (n - 1) / 26)
            name.Insert(0, (char)('A' + (n - 1) % 26));
        return name.ToString();
    }

    private static void AddEntry(ZipArchive zip, string name, string xml)
    {
        var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
        entry.LastWriteTime = s_entryTime;
        using var stream = entry.Open();
        var bytes = new UTF8Encoding(false).GetBytes(xml);
        stream.Write(bytes);
    }

    private static string Xml(Action<XmlWriter> body)
    {
        var text = new StringBuilder();
        var settings = new XmlWriterSettings { Encoding = new UTF8Encoding(false), Indent = false, NewLineHandling = NewLineHandling.Entitize };
        using (var writer = XmlWriter.Create(new StringWriter(text, CultureInfo.InvariantCulture), settings))
        {
            writer.WriteStartDocument(true);
            body(writer);
            writer.WriteEndDocument();
        }

        // StringWriter reports UTF-16; the part is stored as UTF-8.
        return text.ToString().Replace("encoding=\"utf-16\"", "encoding=\"UTF-8\"");
    }

    private static string SheetXml(QuizSheet sheet, List<string> strings, Dictionary<string, int> stringIndex) => Xml(w =>
    {
        w.WriteStartElement("worksheet", MainNs);
        w.WriteStartElement("sheetData", MainNs);
        for (var r = 0; r < sheet.Rows.Count; r++)
        {
            var cells = sheet.Rows[r];
            // As spreadsheet applications do, a row without a cell is not stored; readers give
            // the gap back as empty rows.
            if (cells.All(string.IsNullOrEmpty))
                continue;
            w.WriteStartElement("row", MainNs);
            w.WriteAttributeString("r", (r + 1).ToString(CultureInfo.InvariantCulture));
            for (var c = 0; c < cells.Length; c++)
            {
                var text = cells[c];
                if (text.Length == 0)
                    continue;
                w.WriteStartElement("c", MainNs);
                w.WriteAttributeString("r", ColumnName(c) + (r + 1).ToString(CultureInfo.InvariantCulture));
                if (IsNumberCell(text))
                {
                    w.WriteElementString("v", MainNs, text);
                }
                else
                {
                    if (!stringIndex.TryGetValue(text, out var index))
                    {
                        index = strings.Count;
                        strings.Add(text);
                        stringIndex.Add(text, index);
                    }

                    w.WriteAttributeString("t", "s");
                    w.WriteElementString("v", MainNs, index.ToString(CultureInfo.InvariantCulture));
                }

                w.WriteEndElement();
            }

            w.WriteEndElement();
        }

        w.WriteEndElement();
        w.WriteEndElement();
    });

    private static string SharedStringsXml(List<string> strings) => Xml(w =>
    {
        w.WriteStartElement("sst", MainNs);
        w.WriteAttributeString("count", strings.Count.ToString(CultureInfo.InvariantCulture));
        w.WriteAttributeString("uniqueCount", strings.Count.ToString(CultureInfo.InvariantCulture));
        foreach (var text in strings)
        {
            w.WriteStartElement("si", MainNs);
            w.WriteStartElement("t", MainNs);
            if (text.Length > 0 && (char.IsWhiteSpace(text[0]) || char.IsWhiteSpace(text[^1])))
                w.WriteAttributeString("xml", "space", null, "preserve");
            w.WriteString(text);
            w.WriteEndElement();
            w.WriteEndElement();
        }

        w.WriteEndElement();
    });

    private static string WorkbookXml(IReadOnlyList<QuizSheet> sheets) => Xml(w =>
    {
        w.WriteStartElement("workbook", MainNs);
        w.WriteAttributeString("xmlns", "r", null, RelNs);
        w.WriteStartElement("sheets", MainNs);
        for (var i = 0; i < sheets.Count; i++)
        {
            w.WriteStartElement("sheet", MainNs);
            w.WriteAttributeString("name", sheets[i].Name);
            w.WriteAttributeString("sheetId", (i + 1).ToString(CultureInfo.InvariantCulture));
            w.WriteAttributeString("id", RelNs, "rId" + (i + 1));
            w.WriteEndElement();
        }

        w.WriteEndElement();
        w.WriteEndElement();
    });

    private static string WorkbookRelsXml(int sheetCount) => Xml(w =>
    {
        w.WriteStartElement("Relationships", PackageRelNs);
        for (var i = 1; i <= sheetCount; i++)
            Relationship(w, "rId" + i, RelNs + "/worksheet", "worksheets/sheet" + i + ".xml");
        Relationship(w, "rId" + (sheetCount + 1), RelNs + "/styles", "styles.xml");
        Relationship(w, "rId" + (sheetCount + 2), RelNs + "/sharedStrings", "sharedStrings.xml");
        w.WriteEndElement();
    });

    private static string PackageRelsXml() => Xml(w =>
    {
        w.WriteStartElement("Relationships", PackageRelNs);
        Relationship(w, "rId1", RelNs + "/officeDocument", "xl/workbook.xml");
        w.WriteEndElement();
    });

    private static void Relationship(XmlWriter w, string id, string type, string target)
    {
        w.WriteStartElement("Relationship", PackageRelNs);
        w.WriteAttributeString("Id", id);
        w.WriteAttributeString("Type", type);
        w.WriteAttributeString("Target", target);
        w.WriteEndElement();
    }

    private static string ContentTypesXml(int sheetCount) => Xml(w =>
    {
        const string ns = "http://schemas.openxmlformats.org/package/2006/content-types";
        const string ml = "application/vnd.openxmlformats-officedocument.spreadsheetml.";
        w.WriteStartElement("Types", ns);
        Default(w, ns, "rels", "application/vnd.openxmlformats-package.relationships+xml");
        Default(w, ns, "xml", "application/xml");
        Override(w, ns, "/xl/workbook.xml", ml + "sheet.main+xml");
        for (var i = 1; i <= sheetCount; i++)
            Override(w, ns, "/xl/worksheets/sheet" + i + ".xml", ml + "worksheet+xml");
        Override(w, ns, "/xl/styles.xml", ml + "styles+xml");
        Override(w, ns, "/xl/sharedStrings.xml", ml + "sharedStrings+xml");
        w.WriteEndElement();
    });

    private static void Default(XmlWriter w, string ns, string extension, string type)
    {
        w.WriteStartElement("Default", ns);
        w.WriteAttributeString("Extension", extension);
        w.WriteAttributeString("ContentType", type);
        w.WriteEndElement();
    }

    private static void Override(XmlWriter w, string ns, string part, string type)
    {
        w.WriteStartElement("Override", ns);
        w.WriteAttributeString("PartName", part);
        w.WriteAttributeString("ContentType", type);
        w.WriteEndElement();
    }

    // The smallest style sheet spreadsheet applications accept: one font, the two required fills,
    // one border, one cell format.
    private static string StylesXml() => Xml(w =>
    {
        w.WriteStartElement("styleSheet", MainNs);
        w.WriteStartElement("fonts", MainNs);
        w.WriteAttributeString("count", "1");
        w.WriteStartElement("font", MainNs);
        w.WriteStartElement("sz", MainNs);
        w.WriteAttributeString("val", "11");
        w.WriteEndElement();
        w.WriteStartElement("name", MainNs);
        w.WriteAttributeString("val", "Calibri");
        w.WriteEndElement();
        w.WriteEndElement();
        w.WriteEndElement();
        w.WriteStartElement("fills", MainNs);
        w.WriteAttributeString("count", "2");
        foreach (var pattern in new[] { "none", "gray125" })
        {
            w.WriteStartElement("fill", MainNs);
            w.WriteStartElement("patternFill", MainNs);
            w.WriteAttributeString("patternType", pattern);
            w.WriteEndElement();
            w.WriteEndElement();
        }

        w.WriteEndElement();
        w.WriteStartElement("borders", MainNs);
        w.WriteAttributeString("count", "1");
        w.WriteStartElement("border", MainNs);
        foreach (var side in new[] { "left", "right", "top", "bottom", "diagonal" })
            w.WriteElementString(side, MainNs, string.Empty);
        w.WriteEndElement();
        w.WriteEndElement();
        foreach (var group in new[] { "cellStyleXfs", "cellXfs" })
        {
            w.WriteStartElement(group, MainNs);
            w.WriteAttributeString("count", "1");
            w.WriteStartElement("xf", MainNs);
            foreach (var id in new[] { "numFmtId", "fontId", "fillId", "borderId" })
                w.WriteAttributeString(id, "0");
            if (group == "cellXfs")
                w.WriteAttributeString("xfId", "0");
            w.WriteEndElement();
            w.WriteEndElement();
        }

        w.WriteEndElement();
    });
}
