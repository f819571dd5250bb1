namespace Kesto;

/// <summary>One worksheet of a workbook: its name and its rows in sheet order.</summary>
public sealed class KExcelSheet
{
    public KExcelSheet(string name, IReadOnlyList<KExcelRow> rows)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Rows = rows ?? throw new ArgumentNullException(nameof(rows));
    }

    /// <summary>The sheet's name as the workbook shows it.</summary>
    public string Name { get; }

    /// <summary>The rows, from the sheet's first row to its last used one.</summary>
    public IReadOnlyList<KExcelRow> Rows { get; }
}
