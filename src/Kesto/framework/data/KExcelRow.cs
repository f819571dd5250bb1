namespace Kesto;

/// <summary>One sheet row: the text of each cell as the sheet shows it (empty for a blank cell).</summary>
public sealed class KExcelRow
{
    private readonly string[] _cells;

    public KExcelRow(int index, string[] cells)
    {
        Index = index;
        _cells = cells ?? throw new ArgumentNullException(nameof(cells));
    }

    /// <summary>The zero-based row index in its sheet.</summary>
    public int Index { get; }

    /// <summary>The number of cells the row has.</summary>
    public int CellCount => _cells.Length;

    /// <summary>
    /// The text of the cell at <paramref name="column"/>. A column beyond the row's cells throws
    /// <see cref="ArgumentOutOfRangeException"/> naming the column and the row.
    /// </summary>
    public string this[int column]
    {
        get
        {
            if ((uint)column >= (uint)_cells.Length)
                throw new ArgumentOutOfRangeException(nameof(column),
                    $"Column {column} is beyond the {_cells.Length} cells of row {Index}.");
            return _cells[column];
        }
    }
}
