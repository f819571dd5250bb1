using System.Globalization;

namespace Kesto.Vellora.Tools.quiz;

/// <summary>
/// The rules quiz content must keep so that every pool the quiz flow asks for is full of fair
/// questions. They look at the cell texts, strictly: where the game's lenient cell conversion
/// would quietly turn a typo into 0, the first enumeration member or a split answer, these rules
/// name the row instead.
/// </summary>
public static class QuizContentRules
{
    /// <summary>
    /// Stages that have quizzes: the quiz flow asks for stage main-stage index + 3, so main stages 1 to 6
    /// ask for stages 3 to 8.
    /// </summary>
    public const int FirstStage = 3, LastStage = 8;

    /// <summary>
    /// Grades that have a sheet; stage s lives on the sheet "Grade" + s, and the stages after the last
    /// grade (the first year of middle school) live on the last grade's sheet.
    /// </summary>
    public const int FirstSheetGrade = 3, LastSheetGrade = 6;

    /// <summary>Levels within a stage.</summary>
    public const int FirstLevel = 1, LastLevel = 6;

    /// <summary>The fewest valid quizzes a pool of one stage and level may hold.</summary>
    public const int MinQuizzesPerPool = 20;

    /// <summary>Answers per quiz: one per lane.</summary>
    public const int AnswerCount = 3;

    /// <summary>Longest Korean answer, in UTF-16 code units (one per syllable).</summary>
    public const int MaxKoreanLength = 6;

    /// <summary>Longest English answer, in letters.</summary>
    public const int MaxEnglishLength = 8;

    /// <summary>The quiz type with an English question and Korean answers.</summary>
    public const string EnglishToKorean = "E_To_K";

    /// <summary>The quiz type with a Korean question and English answers.</summary>
    public const string KoreanToEnglish = "K_To_E";

    /// <summary>The characters that split an answers cell (and so may not occur inside an answer).</summary>
    public static readonly char[] AnswerSeparators = ['#', ',', ' '];

    /// <summary>How a finding that the game's own validation would reject the quiz begins.</summary>
    public const string GameRejectsPrefix = "the game rejects this quiz: ";

    /// <summary>How the finding about a run of empty rows reads.</summary>
    public const string EmptyRowsReason = "empty (skipped)";

    /// <summary>
    /// True for a row without a quiz: every cell is empty or blank, the rule by which the game's
    /// import leaves a row out (<see cref="VlDataInfoManager.IsBlankRow"/>).
    /// </summary>
    public static bool IsEmptyRow(IReadOnlyList<string?> cells)
    {
        foreach (var cell in cells)
        {
            if (!string.IsNullOrWhiteSpace(cell))
                return false;
        }

        return true;
    }

    /// <summary>The sheet that holds a stage's quizzes (stages after the last grade share its sheet).</summary>
    public static string SheetName(int stage) => "Grade" + Math.Min(stage, LastSheetGrade).ToString(CultureInfo.InvariantCulture);

    /// <summary>The sheets a workbook must have, in import order.</summary>
    public static IReadOnlyList<string> RequiredSheets { get; } =
        Enumerable.Range(FirstSheetGrade, LastSheetGrade - FirstSheetGrade + 1).Select(SheetName).ToList();

    /// <summary>
    /// Checks every row of the required sheets (row 1, the header, is skipped as the game skips
    /// it), then the pools: each stage and level needs <see cref="MinQuizzesPerPool"/> valid
    /// quizzes of both quiz types, and no question may be asked twice in a stage (at any of its
    /// levels), so that a pupil playing all six levels meets each word once. Missing sheets are errors; other sheets are noted and not read.
    /// Each run of empty rows is one error (<see cref="EmptyRowsReason"/>); a quiz whose Stage
    /// names another sheet's stage is noted and counted in the pool of its Stage, where the game
    /// files it.
    /// </summary>
    public static QuizContentReport Check(IReadOnlyList<QuizSheet> sheets)
    {
        var report = new QuizContentReport();
        var byName = new Dictionary<string, QuizSheet>(StringComparer.Ordinal);
        foreach (var sheet in sheets)
            byName.TryAdd(sheet.Name, sheet);

        foreach (var sheet in sheets.Where(s => !RequiredSheets.Contains(s.Name)))
            report.Add(new QuizIssue(sheet.Name, 0, "", "sheet is not one of " + string.Join(", ", RequiredSheets) + " and is not imported", IsError: false));

        var firstIndexRow = new Dictionary<int, (string Sheet, int Row)>();
        var firstQuestionRow = new Dictionary<(int, string), (string Sheet, int Row, int Level)>();
        var valid = new Dictionary<(int Stage, int Level), (int Count, bool English, bool Korean)>();

        foreach (var name in RequiredSheets)
        {
            if (!byName.TryGetValue(name, out var sheet))
            {
                report.Add(new QuizIssue(name, 0, "", "sheet \"" + name + "\" is missing"));
                continue;
            }

            if (sheet.Rows.Count > 0 && int.TryParse(Cell(sheet.Rows[0], QuizColumns.Index), NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                report.Add(new QuizIssue(name, 1, Cell(sheet.Rows[0], QuizColumns.Index), "the first row is skipped as the header row but holds a quiz; insert a header row"));

            // A run of empty rows is one finding: a stray cell far down a sheet makes a million of them.
            var emptyRunStart = 0;
            for (var r = 1; r <= sheet.Rows.Count; r++)
            {
                if (r < sheet.Rows.Count && IsEmptyRow(sheet.Rows[r]))
                {
                    if (emptyRunStart == 0)
                        emptyRunStart = r + 1;
                    continue;
                }

                if (emptyRunStart > 0)
                {
                    report.Add(new QuizIssue(name, emptyRunStart, "", EmptyRowsReason, LastRow: r));
                    emptyRunStart = 0;
                }

                if (r == sheet.Rows.Count)
                    break;

                var row = new RowContext(report, name, r + 1, sheet.Rows[r]);
                var (index, stage, level, type, question) = CheckRow(row);

                if (index is int i && !firstIndexRow.TryAdd(i, (name, r + 1)))
                    row.Error("index " + i + " is already used by " + Where(firstIndexRow[i]));
                if (stage is int s && level is int l && question.Length > 0
                    && !firstQuestionRow.TryAdd((s, question.ToLowerInvariant()), (name, r + 1, l)))
                {
                    var first = firstQuestionRow[(s, question.ToLowerInvariant())];
                    row.Error("question \"" + question + "\" is asked twice in stage " + s + " (level " + l + "), first at "
                        + Where((first.Sheet, first.Row)) + " (level " + first.Level + ")");
                }

                if (stage is int vs && level is int vl)
                {
                    var pool = valid.GetValueOrDefault((vs, vl));
                    if (!row.HasErrors)
                        pool = (pool.Count + 1, pool.English || type == EnglishToKorean, pool.Korean || type == KoreanToEnglish);
                    valid[(vs, vl)] = pool;
                }
            }
        }

        for (var stage = FirstStage; stage <= LastStage; stage++)
        {
            for (var level = FirstLevel; level <= LastLevel; level++)
                valid.TryAdd((stage, level), default);
        }

        foreach (var ((stage, level), pool) in valid)
        {
            report.SetCount(stage, level, pool.Count);
            if (stage is < FirstStage or > LastStage || level is < FirstLevel or > LastLevel)
                continue;
            if (pool.Count < MinQuizzesPerPool)
                report.Add(new QuizIssue(SheetName(stage), 0, "", "stage " + stage + " level " + level + " has " + pool.Count + " valid quizzes; it needs at least " + MinQuizzesPerPool));
            else if (!pool.English || !pool.Korean)
                report.Add(new QuizIssue(SheetName(stage), 0, "", "stage " + stage + " level " + level + " has only " + (pool.English ? EnglishToKorean : KoreanToEnglish) + " quizzes; mix in " + (pool.English ? KoreanToEnglish : EnglishToKorean)));
        }

        report.SortIssues(RequiredSheets);
        return report;
    }

    /// <summary>
    /// Why the game's own validation rejects a quiz with these answers, or null when it accepts
    /// them: an answer longer than <see cref="MaxKoreanLength"/> for <see cref="EnglishToKorean"/>,
    /// longer than <see cref="MaxEnglishLength"/> for <see cref="KoreanToEnglish"/>, any answer for
    /// another type.
    /// </summary>
    public static string? WhyGameRejects(string quizType, IReadOnlyList<string> answers)
    {
        foreach (var answer in answers)
        {
            if (quizType == EnglishToKorean && answer.Length > MaxKoreanLength)
                return "answer \"" + answer + "\" has " + answer.Length + " characters; " + EnglishToKorean + " allows " + MaxKoreanLength;
            if (quizType == KoreanToEnglish && answer.Length > MaxEnglishLength)
                return "answer \"" + answer + "\" has " + answer.Length + " letters; " + KoreanToEnglish + " allows " + MaxEnglishLength;
            if (quizType != EnglishToKorean && quizType != KoreanToEnglish)
                return "quiz type " + quizType + " has no answers the game accepts";
        }

        return null;
    }

    private static (int? Index, int? Stage, int? Level, string Type, string Question) CheckRow(RowContext row)
    {
        var index = row.Integer(QuizColumns.Index, "Index");
        var stage = row.Integer(QuizColumns.Stage, "Stage");
        var level = row.Integer(QuizColumns.Level, "Level");
        if (stage is int s)
        {
            if (s is < FirstStage or > LastStage)
                row.Error("Stage " + s + " is not one of " + FirstStage + " to " + LastStage);
            else if (SheetName(s) != row.Sheet)
                row.Note("Stage " + s + " is on sheet " + row.Sheet + "; it is filed under stage " + s + " (the Stage column decides, not the sheet)");
        }

        if (level is int l && l is < FirstLevel or > LastLevel)
            row.Error("Level " + l + " is not one of " + FirstLevel + " to " + LastLevel);

        var type = row.Text(QuizColumns.QuizType);
        var typeKnown = type is EnglishToKorean or KoreanToEnglish;
        if (!typeKnown)
            row.Error("QuizType \"" + type + "\" is not " + EnglishToKorean + " or " + KoreanToEnglish + " (exact spelling)");

        var question = row.Text(QuizColumns.Question);
        if (question.Trim().Length == 0)
            row.Error("Question is empty");
        else if (question != question.Trim())
            row.Error("Question \"" + question + "\" starts or ends with a blank");
        else if (type == EnglishToKorean && (!question.Any(IsLatinLetter) || question.Any(IsHangul)))
            row.Error("Question \"" + question + "\" should be English for " + EnglishToKorean);
        else if (type == KoreanToEnglish && (!question.Any(IsHangul) || question.Any(IsLatinLetter)))
            row.Error("Question \"" + question + "\" should be Korean for " + KoreanToEnglish);

        var answer = row.Text(QuizColumns.Answer);
        var answersCell = row.Text(QuizColumns.Answers);
        var answers = answersCell.Length == 0 ? [] : answersCell.Split(AnswerSeparators);
        if (answer.Length == 0)
            row.Error("Answer is empty");
        else if (answer.IndexOfAny(AnswerSeparators) >= 0)
            row.Error("Answer \"" + answer + "\" is not a single word");
        else if (!answers.Contains(answer, StringComparer.Ordinal))
            row.Error("Answers \"" + answersCell + "\" do not contain the correct answer \"" + answer + "\"");

        if (answers.Length != AnswerCount)
            row.Error("Answers \"" + answersCell + "\" hold " + answers.Length + " entries; a quiz needs " + AnswerCount + " single words separated by '#'");
        if (answers.Any(a => a.Length == 0) && answersCell.Length > 0)
            row.Error("Answers \"" + answersCell + "\" have an empty entry (a doubled separator, or a blank, which splits a word)");
        var repeated = answers.Where(a => a.Length > 0).GroupBy(a => a, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1);
        if (repeated is not null)
            row.Error("Answers offer \"" + repeated.Key + "\" twice");

        if (typeKnown)
        {
            var gameReason = WhyGameRejects(type, answers);
            if (gameReason is not null)
                row.Error(GameRejectsPrefix + gameReason);
            foreach (var a in answers.Where(a => a.Length > 0))
            {
                if (type == EnglishToKorean && !a.All(IsHangul))
                    row.Error("answer \"" + a + "\" should be a Korean word for " + EnglishToKorean);
                if (type == KoreanToEnglish && !a.All(IsLatinLetter))
                    row.Error("answer \"" + a + "\" should be an English word of letters only for " + KoreanToEnglish);
            }
        }

        var fontText = row.Text(QuizColumns.FontSize);
        if (!float.TryParse(fontText, NumberStyles.Float, CultureInfo.InvariantCulture, out var fontSize) || !float.IsFinite(fontSize) || fontSize <= 0)
            row.Error("FontSize \"" + fontText + "\" is not a positive number (the game would read 0 and show no answers)");

        return (index, stage, level, type, question);
    }

    private static string Cell(string[] cells, int column) => column < cells.Length ? cells[column] ?? "" : "";

    private static string Where((string Sheet, int Row) at) => at.Sheet + " row " + at.Row;

    private static bool IsHangul(char c) => c is >= '\uAC00' and <= '\uD7A3';

    private static bool IsLatinLetter(char c) => c is >= 'a' and <= 'z' or >= 'A' and <= 'Z';

    private sealed class RowContext(QuizContentReport report, string sheet, int row, string[] cells)
    {
        public string Sheet { get; } = sheet;
        public string[] Cells { get; } = cells;
        public bool HasErrors { get; private set; }

        public string Text(int column) => Cell(Cells, column);

        public void Error(string reason)
        {
            HasErrors = true;
            report.Add(new QuizIssue(Sheet, row, Text(QuizColumns.Index).Trim(), reason));
        }

        public void Note(string reason) => report.Add(new QuizIssue(Sheet, row, Text(QuizColumns.Index).Trim(), reason, IsError: false));

        public int? Integer(int column, string name)
        {
            var text = Text(column);
            if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
                return value;
            Error(name + " \"" + text + "\" is not a whole number (the game would read 0)");
            return null;
        }
    }
}
