namespace Kesto.Vellora.Tools.quiz;

/// <summary>One finding of the content check, pointing at the row an author has to change.</summary>
/// <param name="Sheet">The sheet's name.</param>
/// <param name="Row">The spreadsheet row number as authors see it (the header is row 1); 0 for the sheet as a whole.</param>
/// <param name="Index">The text of the row's index cell, or empty.</param>
/// <param name="Reason">What is wrong, in words an author acts on.</param>
/// <param name="IsError">Errors break the content rules; the rest are notes.</param>
/// <param name="LastRow">For a finding about a run of rows, the run's last row; otherwise 0.</param>
public sealed record QuizIssue(string Sheet, int Row, string Index, string Reason, bool IsError = true, int LastRow = 0)
{
    /// <inheritdoc />
    public override string ToString() => Format(errorsAsWarnings: false);

    /// <summary>
    /// The finding as one line: "Grade3 row 5 (index 3104): reason", "Grade3 rows 17–40: reason"
    /// for a run of rows, with "note: " before a note and, when <paramref name="errorsAsWarnings"/>
    /// is set, "warning: " before an error.
    /// </summary>
    public string Format(bool errorsAsWarnings)
    {
        var where = LastRow > Row ? Sheet + " rows " + Row + "–" + LastRow : Row > 0 ? Sheet + " row " + Row : Sheet;
        if (Index.Length > 0)
            where += " (index " + Index + ")";
        var kind = !IsError ? "note: " : errorsAsWarnings ? "warning: " : "";
        return kind + where + ": " + Reason;
    }
}
