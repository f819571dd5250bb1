using System.Globalization;
using System.Text;
using ExcelDataReader;

namespace Kesto;

/// <summary>
/// A spreadsheet workbook read whole into memory: its sheets by name, each cell as the text the
/// sheet shows for it; a row holds its cells up to its last stored one. Opened from the bytes of an
/// xlsx (or legacy xls) file.
/// </summary>
public sealed class KExcelWorkBook
{
    private static int s_encodingRegistered;
    private readonly List<KExcelSheet> _sheets;

    private KExcelWorkBook(List<KExcelSheet> sheets)
    {
        _sheets = sheets;
    }

    /// <summary>The sheets in workbook order.</summary>
    public IReadOnlyList<KExcelSheet> Sheets => _sheets;

    /// <summary>The sheet of that exact name, or null.</summary>
    public KExcelSheet? GetSheet(string name)
    {
        foreach (var sheet in _sheets)
        {
            if (string.Equals(sheet.Name, name, StringComparison.Ordinal))
                return sheet;
        }
        return null;
    }

    /// <summary>
    /// Reads a workbook from file bytes. Bytes that are not a workbook throw
    /// <see cref="InvalidDataException"/> with the reader's error inside.
    /// </summary>
    public static KExcelWorkBook Open(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        EnsureEncodings();
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            using var reader = ExcelReaderFactory.CreateReader(stream);
            var sheets = new List<KExcelSheet>();
            do
            {
                var rows = new List<KExcelRow>();
                while (reader.Read())
                {
                    // A row's cells end at its last stored cell: the reader pads every row to the widest one, but a
                    // field whose cell the row does not have keeps the record's default (an empty cell that a
                    // spreadsheet leaves out is not a cell with the text "").
                    // A row with no cell at all (a gap between rows) keeps the full width of empty cells, as before.
                    var count = reader.FieldCount;
                    while (count > 0 && reader.GetValue(count - 1) is null)
                        count--;
                    if (count == 0)
                        count = reader.FieldCount;
                    var cells = new string[count];
                    for (var i = 0; i < cells.Length; i++)
                        cells[i] = CellText(reader.GetValue(i), reader.GetNumberFormatString(i));
                    rows.Add(new KExcelRow(rows.Count, cells));
                }
                sheets.Add(new KExcelSheet(reader.Name ?? string.Empty, rows));
            } while (reader.NextResult());
            return new KExcelWorkBook(sheets);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException("The data is not a readable spreadsheet workbook: " + e.Message, e);
        }
    }

    /// <summary>
    /// The text the sheet shows for a cell value: text as it stands, numbers in their number
    /// format (the general format shows up to 15 significant digits, as spreadsheets do).
    /// </summary>
    public static string CellText(object? value, string? numberFormat)
    {
        switch (value)
        {
            case null:
                return string.Empty;
            case string text:
                return text;
            case bool flag:
                return flag ? "TRUE" : "FALSE";
            case double number:
                return FormatNumber(number, numberFormat);
            case DateTime date:
                return date.TimeOfDay == TimeSpan.Zero
                    ? date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)
                    : date.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
            case IFormattable formattable:
                return formattable.ToString(null, CultureInfo.InvariantCulture);
            default:
                return value.ToString() ?? string.Empty;
        }
    }

    private static string FormatNumber(double number, string? numberFormat)
    {
        var general = number.ToString("G15", CultureInfo.InvariantCulture);
        if (string.IsNullOrEmpty(numberFormat)
            || numberFormat.Equals("General", StringComparison.OrdinalIgnoreCase)
            || numberFormat == "@")
            return general;

        // Plain digit formats ("0", "0.00", "#,##0") mean the same in both notations; anything
        // richer (colours, conditions, padding) falls back to the general form.
        foreach (var c in numberFormat)
        {
            if ("0#.,%".IndexOf(c) < 0)
                return general;
        }
        try
        {
            return number.ToString(numberFormat, CultureInfo.InvariantCulture);
        }
        catch (FormatException)
        {
            return general;
        }
    }

    private static void EnsureEncodings()
    {
        if (Interlocked.Exchange(ref s_encodingRegistered, 1) == 0)
            Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
    }
}
