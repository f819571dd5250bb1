namespace Kesto;

/// <summary>
/// Declares the zero-based row indexes of every sheet that are skipped when records of the class
/// are loaded (typically row 0, the header row).
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = true)]
public sealed class KIgnoreRowsAttribute : Attribute
{
    public KIgnoreRowsAttribute(params int[] rows)
    {
        Rows = rows ?? Array.Empty<int>();
    }

    /// <summary>The skipped row indexes.</summary>
    public IReadOnlyList<int> Rows { get; }
}
