using System.Globalization;
using System.IO.Compression;
using System.Xml;
using System.Xml.Linq;

namespace Kesto.Vellora.Tools.quiz;

/// <summary>
/// The parts of an xlsx workbook looked over before the spreadsheet reader sees them, so that a damaged or hostile
/// file cannot make the import lose quizzes silently or take the machine's memory: the file and everything it
/// unpacks to are limited to <see cref="UnpackLimit"/>; a sheet the workbook lists whose part is missing is named
/// (<see cref="MissingSheets"/>); a cell that refers to a shared string the workbook does not have is emptied, with a
/// warning (<see cref="Warnings"/>), where the reader would have shown the index as the cell's text. Bytes that are
/// not a zip package (a legacy xls, or no workbook at all) are passed on as they are, for the reader to judge.
/// </summary>
public sealed class XlsxPackage
{
    /// <summary>The most a workbook file, and all its parts unpacked together, may hold: 256 MiB.</summary>
    public const long UnpackLimit = 256L * 1024 * 1024;

    private const string MainNs = "http://schemas.openxmlformats.org/spreadsheetml/2006/main";
    private const string RelationshipNs = "http://schemas.openxmlformats.org/officeDocument/2006/relationships";
    private const string PackageRelationshipNs = "http://schemas.openxmlformats.org/package/2006/relationships";

    private XlsxPackage(byte[] bytes, List<string> missingSheets, List<string> warnings)
    {
        Bytes = bytes;
        MissingSheets = missingSheets;
        Warnings = warnings;
    }

    /// <summary>The workbook's bytes for the reader: the file's own, or a copy whose dangling shared-string cells are empty.</summary>
    public byte[] Bytes { get; }

    /// <summary>The sheets the workbook lists whose part is not in the file, in workbook order.</summary>
    public IReadOnlyList<string> MissingSheets { get; }

    /// <summary>One line per emptied cell: the sheet, the cell and the index it referred to.</summary>
    public IReadOnlyList<string> Warnings { get; }

    /// <summary>Reads and looks over the workbook at <paramref name="path"/>.</summary>
    /// <exception cref="InvalidDataException">The file or its unpacked parts exceed <see cref="UnpackLimit"/>, or a part is not well-formed XML.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static XlsxPackage Read(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (file.Length > UnpackLimit)
            throw new InvalidDataException("the file is larger than 256 MiB");
        var bytes = new byte[file.Length];
        file.ReadExactly(bytes);
        return Inspect(bytes);
    }

    /// <summary>Looks over a workbook's bytes; see <see cref="Read"/>.</summary>
    /// <exception cref="InvalidDataException">The parts unpack to more than <see cref="UnpackLimit"/>, or a part is not well-formed XML.</exception>
    public static XlsxPackage Inspect(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ZipArchive zip;
        try
        {
            zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
        }
        catch (InvalidDataException)
        {
            return new XlsxPackage(bytes, [], []);
        }

        using (zip)
        {
            CheckUnpackedSize(zip);
            var entries = zip.Entries.GroupBy(e => e.FullName, StringComparer.OrdinalIgnoreCase).ToDictionary(g => g.Key, g => g.First(), StringComparer.OrdinalIgnoreCase);
            if (!entries.TryGetValue("xl/workbook.xml", out var workbookEntry))
                return new XlsxPackage(bytes, [], []);
            try
            {
                var targets = Relationships(entries, "xl/_rels/workbook.xml.rels");
                var sharedStrings = targets.Values.FirstOrDefault(t => t.Type.EndsWith("/sharedStrings", StringComparison.Ordinal)).Part ?? "xl/sharedStrings.xml";
                var stringCount = entries.TryGetValue(sharedStrings, out var stringsEntry) ? CountSharedStrings(stringsEntry) : 0;

                var missing = new List<string>();
                var warnings = new List<string>();
                var repaired = new Dictionary<string, byte[]>(StringComparer.OrdinalIgnoreCase);
                foreach (var (name, relationId) in Sheets(workbookEntry))
                {
                    if (relationId is null || !targets.TryGetValue(relationId, out var target) || !entries.TryGetValue(target.Part, out var sheetEntry))
                    {
                        missing.Add(name);
                        continue;
                    }

                    var dangling = DanglingCells(sheetEntry, stringCount);
                    if (dangling.Count == 0)
                        continue;
                    foreach (var (_, cell, index) in dangling)
                        warnings.Add(string.Format(CultureInfo.InvariantCulture, "{0} {1}: shared string {2} does not exist (the workbook has {3}); the cell is read as empty", name, cell, index, stringCount));
                    repaired[sheetEntry.FullName] = WithoutCells(sheetEntry, dangling.Select(d => d.Ordinal).ToHashSet());
                }

                return new XlsxPackage(repaired.Count == 0 ? bytes : Rebuilt(zip, repaired), missing, warnings);
            }
            catch (XmlException e)
            {
                throw new InvalidDataException("a part of the workbook is not well-formed XML: " + e.Message, e);
            }
        }
    }

    // Unpacks every part once, counting, and stops as soon as the total passes the limit: what a part declares for
    // its size is not trusted.
    private static void CheckUnpackedSize(ZipArchive zip)
    {
        var buffer = new byte[81920];
        long total = 0;
        foreach (var entry in zip.Entries)
        {
            using var stream = entry.Open();
            int read;
            while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                total += read;
                if (total > UnpackLimit)
                    throw new InvalidDataException("the workbook unpacks to more than 256 MiB; refused");
            }
        }
    }

    private static XmlReader Reader(ZipArchiveEntry entry) =>
        XmlReader.Create(entry.Open(), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, CloseInput = true });

    // Relationship id → (type, part name) of a relationships part; targets are relative to the part's folder.
    private static Dictionary<string, (string Type, string Part)> Relationships(Dictionary<string, ZipArchiveEntry> entries, string relsName)
    {
        var map = new Dictionary<string, (string Type, string Part)>(StringComparer.Ordinal);
        if (!entries.TryGetValue(relsName, out var rels))
            return map;
        using var reader = Reader(rels);
        foreach (var rel in XDocument.Load(reader).Descendants(XName.Get("Relationship", PackageRelationshipNs)))
        {
            var id = (string?)rel.Attribute("Id");
            var target = (string?)rel.Attribute("Target");
            if (id is null || target is null || (string?)rel.Attribute("TargetMode") == "External")
                continue;
            map[id] = ((string?)rel.Attribute("Type") ?? string.Empty, PartName("xl/", target));
        }

        return map;
    }

    private static string PartName(string folder, string target)
    {
        var parts = new List<string>();
        foreach (var piece in (target.StartsWith('/') ? target[1..] : folder + target).Split('/'))
        {
            if (piece == "..")
            {
                if (parts.Count > 0)
                    parts.RemoveAt(parts.Count - 1);
            }
            else if (piece is not ("." or ""))
            {
                parts.Add(piece);
            }
        }

        return string.Join('/', parts);
    }

    private static List<(string Name, string? RelationId)> Sheets(ZipArchiveEntry workbook)
    {
        using var reader = Reader(workbook);
        return XDocument.Load(reader).Descendants(XName.Get("sheet", MainNs))
            .Select(s => ((string?)s.Attribute("name") ?? string.Empty, (string?)s.Attribute(XName.Get("id", RelationshipNs))))
            .ToList();
    }

    private static int CountSharedStrings(ZipArchiveEntry entry)
    {
        using var reader = Reader(entry);
        var count = 0;
        while (reader.Read())
        {
            if (reader.NodeType == XmlNodeType.Element && reader.Depth == 1 && reader.LocalName == "si")
                count++;
        }

        return count;
    }

    // The cells of type "s" whose value is no index of the shared strings: their place among the sheet's cells, their
    // reference ("C7") and the value.
    private static List<(int Ordinal, string Cell, string Index)> DanglingCells(ZipArchiveEntry sheet, int stringCount)
    {
        var dangling = new List<(int, string, string)>();
        using var reader = Reader(sheet);
        var ordinal = -1;
        while (reader.Read())
        {
            if (reader.NodeType != XmlNodeType.Element || reader.LocalName != "c")
                continue;
            ordinal++;
            if (reader.GetAttribute("t") != "s" || reader.IsEmptyElement)
                continue;
            var cell = reader.GetAttribute("r") ?? "#" + (ordinal + 1).ToString(CultureInfo.InvariantCulture);
            var depth = reader.Depth;
            string? value = null;
            while (reader.Read() && reader.Depth > depth)
            {
                if (reader.NodeType == XmlNodeType.Element && reader.LocalName == "v")
                    value = reader.ReadElementContentAsString();
                if (reader.Depth <= depth)
                    break;
            }

            var text = value?.Trim() ?? string.Empty;
            if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var index) || index >= stringCount)
                dangling.Add((ordinal, cell, text));
        }

        return dangling;
    }

    // The sheet's XML with the listed cells (by place) left without type and value: empty cells. The writer makes its
    // own UTF-8 declaration.
    private static byte[] WithoutCells(ZipArchiveEntry sheet, HashSet<int> ordinals)
    {
        using var output = new MemoryStream();
        using (var reader = Reader(sheet))
        using (var writer = XmlWriter.Create(output, new XmlWriterSettings { Encoding = new System.Text.UTF8Encoding(false), Indent = false }))
        {
            var ordinal = -1;
            while (reader.Read())
            {
                switch (reader.NodeType)
                {
                    case XmlNodeType.Element:
                        var isCell = reader.LocalName == "c" && reader.NamespaceURI == MainNs;
                        var drop = isCell && ordinals.Contains(++ordinal);
                        var empty = reader.IsEmptyElement;
                        writer.WriteStartElement(reader.Prefix, reader.LocalName, reader.NamespaceURI);
                        if (reader.MoveToFirstAttribute())
                        {
                            do
                            {
                                if (!(drop && reader.LocalName == "t" && reader.NamespaceURI.Length == 0))
                                    writer.WriteAttributeString(reader.Prefix, reader.LocalName, reader.NamespaceURI, reader.Value);
                            }
                            while (reader.MoveToNextAttribute());
                            reader.MoveToElement();
                        }

                        if (drop && !empty)
                        {
                            var depth = reader.Depth;
                            while (reader.Read() && reader.Depth > depth)
                            {
                            }
                        }

                        if (empty || drop)
                            writer.WriteEndElement();
                        break;
                    case XmlNodeType.EndElement:
                        writer.WriteFullEndElement();
                        break;
                    case XmlNodeType.Text:
                        writer.WriteString(reader.Value);
                        break;
                    case XmlNodeType.CDATA:
                        writer.WriteCData(reader.Value);
                        break;
                    case XmlNodeType.Whitespace:
                    case XmlNodeType.SignificantWhitespace:
                        writer.WriteWhitespace(reader.Value);
                        break;
                    case XmlNodeType.ProcessingInstruction:
                        writer.WriteProcessingInstruction(reader.Name, reader.Value);
                        break;
                    case XmlNodeType.Comment:
                        writer.WriteComment(reader.Value);
                        break;
                }
            }
        }

        return output.ToArray();
    }

    private static byte[] Rebuilt(ZipArchive source, Dictionary<string, byte[]> replaced)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var entry in source.Entries)
            {
                var copy = zip.CreateEntry(entry.FullName, CompressionLevel.Fastest);
                using var to = copy.Open();
                if (replaced.TryGetValue(entry.FullName, out var bytes))
                {
                    to.Write(bytes);
                }
                else
                {
                    using var from = entry.Open();
                    from.CopyTo(to);
                }
            }
        }

        return buffer.ToArray();
    }
}
