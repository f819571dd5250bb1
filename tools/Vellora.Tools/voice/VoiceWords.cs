using Kesto.Vellora.Tools.quiz;

namespace Kesto.Vellora.Tools.voice;

/// <summary>
/// The words that need a clip: the English word of every quiz of the authoring source (the question of an
/// English-to-Korean quiz, the answer of a Korean-to-English one), in lower case, each once, in ordinal order —
/// the names the game asks for (<see cref="VlVoice.WordOf(eQuizType, string?, string?)"/>).
/// </summary>
public static class VoiceWords
{
    /// <summary>The words of the sheets, and the English texts that cannot name a clip (not a single word of letters).</summary>
    public static (IReadOnlyList<string> Words, IReadOnlyList<string> Unspeakable) Of(IReadOnlyList<QuizSheet> sheets)
    {
        var words = new SortedSet<string>(StringComparer.Ordinal);
        var unspeakable = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var sheet in sheets)
        {
            foreach (var row in sheet.Rows.Skip(1))
            {
                var type = Cell(row, QuizColumns.QuizType);
                if (!Enum.TryParse<eQuizType>(type, ignoreCase: false, out var quizType) || quizType == eQuizType.Max)
                    continue;
                var question = Cell(row, QuizColumns.Question);
                var answer = Cell(row, QuizColumns.Answer);
                var word = VlVoice.WordOf(quizType, question, answer);
                if (word is not null)
                    words.Add(word);
                else if ((quizType == eQuizType.E_To_K ? question : answer).Trim().Length > 0)
                    unspeakable.Add(quizType == eQuizType.E_To_K ? question : answer);
            }
        }

        return (words.ToList(), unspeakable.ToList());
    }

    private static string Cell(string[] row, int column) => column < row.Length ? row[column] ?? string.Empty : string.Empty;
}
