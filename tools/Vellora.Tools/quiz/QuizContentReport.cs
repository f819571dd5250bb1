using System.Globalization;

namespace Kesto.Vellora.Tools.quiz;

/// <summary>The result of checking quiz content: every finding and the valid quizzes per pool.</summary>
public sealed class QuizContentReport
{
    private readonly List<QuizIssue> _issues = [];
    private readonly SortedDictionary<(int Stage, int Level), int> _validCounts = [];

    /// <summary>Every finding, in sheet and row order.</summary>
    public IReadOnlyList<QuizIssue> Issues => _issues;

    /// <summary>Findings that break the content rules.</summary>
    public IEnumerable<QuizIssue> Errors => _issues.Where(issue => issue.IsError);

    /// <summary>True when no finding is an error.</summary>
    public bool Passed => !Errors.Any();

    /// <summary>Number of valid quizzes by stage and level, for every pair that has rows or is required.</summary>
    public IReadOnlyDictionary<(int Stage, int Level), int> ValidCounts => _validCounts;

    /// <summary>The valid quizzes of one stage and level (0 when there are none).</summary>
    public int ValidCount(int stage, int level) => _validCounts.GetValueOrDefault((stage, level));

    internal void Add(QuizIssue issue) => _issues.Add(issue);

    internal void SetCount(int stage, int level, int count) => _validCounts[(stage, level)] = count;

    internal void SortIssues(IReadOnlyList<string> sheetOrder)
    {
        int Rank(string sheet)
        {
            var i = sheetOrder.ToList().IndexOf(sheet);
            return i < 0 ? int.MaxValue : i;
        }

        var sorted = _issues.Select((issue, order) => (issue, order))
            .OrderBy(x => Rank(x.issue.Sheet)).ThenBy(x => x.issue.Sheet, StringComparer.Ordinal)
            .ThenBy(x => x.issue.Row).ThenBy(x => x.order)
            .Select(x => x.issue).ToList();
        _issues.Clear();
        _issues.AddRange(sorted);
    }

    /// <summary>
    /// Writes the findings and the table of valid quizzes per stage and level. With
    /// <paramref name="errorsAsWarnings"/> the errors are listed as warnings, for an import that
    /// goes ahead despite them.
    /// </summary>
    public void WriteTo(TextWriter output, bool errorsAsWarnings = false)
    {
        var errors = Errors.Count();
        output.WriteLine(_issues.Count == 0 ? "No problems found."
            : (errorsAsWarnings ? "Warnings (" : "Problems (") + errors + ") and notes (" + (_issues.Count - errors) + "):");
        foreach (var issue in _issues)
            output.WriteLine("  " + issue.Format(errorsAsWarnings));

        output.WriteLine("Valid quizzes per stage and level (at least " + QuizContentRules.MinQuizzesPerPool + " each):");
        var levels = _validCounts.Keys.Select(k => k.Level).Distinct().Order().ToList();
        output.WriteLine("  stage " + string.Concat(levels.Select(l => ("L" + l).PadLeft(5))));
        foreach (var stage in _validCounts.Keys.Select(k => k.Stage).Distinct().Order())
        {
            output.WriteLine("  " + stage.ToString(CultureInfo.InvariantCulture).PadRight(5) + " " + string.Concat(levels.Select(level =>
                (_validCounts.TryGetValue((stage, level), out var n) ? n.ToString(CultureInfo.InvariantCulture) : "-").PadLeft(5))));
        }

        output.WriteLine(errors == 0 ? "Content OK." : "Content breaks the rules: " + errors + " problem(s).");
    }
}
