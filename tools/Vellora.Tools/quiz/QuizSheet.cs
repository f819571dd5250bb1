namespace Kesto.Vellora.Tools.quiz;

/// <summary>
/// One sheet of quiz content as plain cell texts: row 0 is the header row, every other row one
/// quiz in the columns of the quiz record. Rows may be shorter than the header.
/// </summary>
/// <param name="Name">The sheet's name, such as "Grade3".</param>
/// <param name="Rows">The rows in sheet order, each an array of cell texts.</param>
public sealed record QuizSheet(string Name, IReadOnlyList<string[]> Rows);
