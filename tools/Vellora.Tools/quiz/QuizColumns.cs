namespace Kesto.Vellora.Tools.quiz;

/// <summary>
/// The zero-based columns of a quiz sheet; they are the column indexes of the quiz record's
/// fields, and <see cref="Header"/> is the header row the shipped sheets carry.
/// </summary>
public static class QuizColumns
{
    public const int Index = 0;
    public const int Stage = 1;
    public const int QuizType = 2;
    public const int Level = 3;
    public const int Question = 4;
    public const int Answer = 5;
    public const int Answers = 6;
    public const int FontSize = 7;

    /// <summary>Number of columns a quiz row uses.</summary>
    public const int Count = 8;

    /// <summary>The header row's texts, one per column.</summary>
    public static readonly IReadOnlyList<string> Header =
        ["Index", "Stage", "QuizType", "Level", "Question", "Answer", "Answers", "FontSize"];
}
