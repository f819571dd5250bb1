using SchoolServer.Storage;
using Vellora.Protocol;

namespace SchoolServer.Teachers;

/// <summary>What the teachers' pages count from stage results and session reports.</summary>
internal static class ResultStats
{
    /// <summary>One quiz's line in the words a class misses.</summary>
    public sealed record WordLine(int QuizIndex, string Question, string Answer, int Asked, int Wrong);

    /// <summary>
    /// Every quiz answered in the results, with the times asked and answered wrong; most often wrong first, then
    /// most often asked, then by number. Results without quizzes (an older game) count for nothing.
    /// </summary>
    public static IReadOnlyList<WordLine> Words(IEnumerable<StageResultRow> results, QuizTable table)
    {
        var asked = new Dictionary<int, int>();
        var wrong = new Dictionary<int, int>();
        foreach (var result in results)
        {
            if (result.Quizzes is not { } quizzes) continue;
            foreach (int index in quizzes.Asked) asked[index] = asked.GetValueOrDefault(index) + 1;
            foreach (int index in quizzes.Wrong) wrong[index] = wrong.GetValueOrDefault(index) + 1;
        }
        return asked.Keys.Union(wrong.Keys)
            .Select(index =>
            {
                var quiz = table.Find(index);
                return new WordLine(index, quiz?.Question ?? "#" + index, quiz?.Answer ?? "",
                    Math.Max(asked.GetValueOrDefault(index), wrong.GetValueOrDefault(index)), wrong.GetValueOrDefault(index));
            })
            .OrderByDescending(line => line.Wrong).ThenByDescending(line => line.Asked).ThenBy(line => line.QuizIndex)
            .ToList();
    }

    /// <summary>Stars and the best score of each local day, from the results that carry their quizzes.</summary>
    public static Dictionary<DateOnly, (int Stars, int BestScore, int Runs)> ByDay(IEnumerable<StageResultRow> results, Days days)
    {
        var byDay = new Dictionary<DateOnly, (int Stars, int BestScore, int Runs)>();
        foreach (var result in results)
        {
            var day = days.Date(result.RecordedAt);
            var (stars, best, runs) = byDay.GetValueOrDefault(day);
            if (result.Quizzes is { } quizzes)
            {
                stars += StarGrid.StarsFor(quizzes.Correct, quizzes.Wrong.Count);
                best = Math.Max(best, quizzes.Score ?? 0);
            }
            byDay[day] = (stars, best, runs + 1);
        }
        return byDay;
    }

    /// <summary>
    /// Minutes played on each local day: the game reports once a minute while it runs, so each report stands for a
    /// minute; two reports within the same minute (two windows open) count once.
    /// </summary>
    public static Dictionary<DateOnly, int> MinutesByDay(IEnumerable<long> reports, Days days)
    {
        var minutes = new Dictionary<DateOnly, HashSet<long>>();
        foreach (long at in reports)
        {
            var day = days.Date(at);
            if (!minutes.TryGetValue(day, out var set)) minutes[day] = set = [];
            set.Add(at / 60_000);
        }
        return minutes.ToDictionary(pair => pair.Key, pair => pair.Value.Count);
    }
}
