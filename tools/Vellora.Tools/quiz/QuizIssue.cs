namespace Kesto.Vellora.Tools.quiz;

/// <summary>One finding of the content check, pointing at the row an author has to change.</summary>
/// <param name="Sheet">The sheet's name.</param>
/// <param name="Row">The spreadsheet row number as authors see it (the header is row 1); 0 for the sheet as a whole.</param>
/// <param name="Index">The text of the row's index cell, or empty.</param>
/// <param name="Reason">What is wrong, in words an author acts on.</param>
/// <param name="IsError">Errors break the content rules; the rest are notes.</param>
public sealed record QuizIssue(string Sheet, int Row, string Index, string Reason, bool IsError = true)
{
    /// <inheritdoc />
    public override string ToString()
    {
        var where = Row > 0 ? Sheet + " row " + Row : Sheet;
        if (Index.Length > 0)
            where += " (index " + Index + ")";
        return (IsError ? "" : "note: ") + where + ": " + Reason;
    }
}
