using System.Globalization;
using System.Text;
using Vellora.Protocol;

namespace Kesto.Vellora;

/// <summary>
/// The quizzes of one finished stage, sent with its result in the extra form field <see cref="FormFields.Quizzes"/> of
/// "game/prog/save" so that teachers can see which words a class misses: the numbers of the quizzes answered (in
/// order, repeats included), those answered wrong, and the score. A server that does not know the field ignores it.
/// </summary>
public sealed class StageQuizReport
{
    /// <summary>Makes a report; the lists are copied.</summary>
    public StageQuizReport(IEnumerable<int> answered, IEnumerable<int> wrong, int score)
    {
        Answered = answered.ToArray();
        Wrong = wrong.ToArray();
        Score = score;
    }

    /// <summary>Quiz numbers of the answered quizzes, in the order they were answered.</summary>
    public IReadOnlyList<int> Answered { get; }

    /// <summary>Quiz numbers of the quizzes answered wrong, in order.</summary>
    public IReadOnlyList<int> Wrong { get; }

    /// <summary>The stage's final score.</summary>
    public int Score { get; }

    /// <summary>The field's value: {"asked":[…],"wrong":[…],"score":N}.</summary>
    public string ToJson()
    {
        var text = new StringBuilder(16 + 6 * (Answered.Count + Wrong.Count));
        text.Append("{\"asked\":[");
        AppendList(text, Answered);
        text.Append("],\"wrong\":[");
        AppendList(text, Wrong);
        text.Append("],\"score\":").Append(Score.ToString(CultureInfo.InvariantCulture)).Append('}');
        return text.ToString();
    }

    private static void AppendList(StringBuilder text, IReadOnlyList<int> numbers)
    {
        for (var i = 0; i < numbers.Count; i++)
        {
            if (i > 0)
                text.Append(',');
            text.Append(numbers[i].ToString(CultureInfo.InvariantCulture));
        }
    }
}
