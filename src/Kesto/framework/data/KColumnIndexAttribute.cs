namespace Kesto;

/// <summary>
/// Declares the zero-based sheet column whose cell text fills the field when a record is
/// loaded from a spreadsheet. Fields without it are never filled from a sheet.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class KColumnIndexAttribute : Attribute
{
    public KColumnIndexAttribute(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        Index = index;
    }

    /// <summary>The zero-based column of the row.</summary>
    public int Index { get; }
}
