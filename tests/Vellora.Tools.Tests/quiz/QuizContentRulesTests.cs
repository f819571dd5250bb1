/*
 * Checks QuizContentRules.Check by giving it a whole workbook that keeps the rules, damaging a few
 * cells or sheets, and looking for the finding that names the damage. FullWorkbook builds that
 * workbook from Row, and each test takes a new one, so edits do not leak between tests. Tests
 * write straight into the string arrays behind QuizSheet.Rows and must do so before calling Check.
 * A position in Rows is 0-based with the header at 0, while findings count sheet rows from 1, so
 * Rows[5] is reported as row 6. Because pools hold exactly the minimum, breaking one quiz also
 * makes its pool too small, and most tests therefore search the findings instead of comparing the
 * whole list.
 */
using Kesto.Vellora.Tools.quiz;

namespace Vellora.Tools.Tests.quiz;

public class QuizContentRulesTests
{
    /// <summary>
    /// This one array is row 0 of every sheet that FullWorkbook makes, in all tests. Writing to a
    /// header cell would therefore change the other tests' workbooks too.
    /// </summary>
    private static readonly string[] s_header = [.. QuizColumns.Header];

    /// <summary>
    /// Makes one valid quiz with its cells in header order. The answers must be in the language
    /// opposite to the question, so the type decides three cells together. The index is 3000 + n,
    /// so a different n gives a different index.
    /// </summary>
    private static string[] Row(int n, string type = "E_To_K", string stage = "3", string level = "1")
    {
        var english = type == "E_To_K";
        // Distinct questions per n so that the pool rows never collide.
        var question = english ? "word" + (char)('a' + n % 26) + (char)('a' + n / 26) : "나무" + (char)('가' + n);
        // The correct answer must also be one of the three choices joined by "#". Tests that
        // replace only one of these two cells rely on this to provoke an error.
        return english
            ? [(3000 + n).ToString(), stage, type, level, question, "나무", "꽃#나무#풀", "2"]
            : [(3000 + n).ToString(), stage, type, level, question, "tree", "tree#flower#grass", "2"];
    }

    /// <summary>
    /// Taken from the rule itself, so the built pools and the expected counts follow when the
    /// minimum changes.
    /// </summary>
    private const int PoolSize = QuizContentRules.MinQuizzesPerPool;

    /// <summary>
    /// A workbook whose every pool holds the fewest valid quizzes of both types: stages 3 to 6 on their grade's sheet,
    /// stages 7 and 8 after stage 6 on sheet Grade6.
    /// </summary>
    private static List<QuizSheet> FullWorkbook()
    {
        // The list order is relied on by position: sheets[0] is Grade3 and sheets[3] is Grade6.
        var sheets = new List<QuizSheet>();
        // Runs on across all sheets without a reset, because an index may be used only once in the
        // whole workbook.
        var n = 0;
        for (var grade = 3; grade <= 6; grade++)
        {
            var rows = new List<string[]> { s_header };
            // Grade6 carries three stages, so its rows 1 to 6 * PoolSize are stage 6, followed by
            // stage 7 and then stage 8.
            foreach (var stage in grade == 6 ? [6, 7, 8] : new[] { grade })
            {
                for (var level = 1; level <= 6; level++)
                {
                    // Types alternate from E_To_K, so odd positions in a pool's first rows, such
                    // as Rows[1], Rows[3] and Rows[5], are E_To_K and Rows[2] is K_To_E. Every
                    // pool gets both types, as the rules demand.
                    for (var k = 0; k < PoolSize; k++)
                        rows.Add(Row(n++, k % 2 == 0 ? "E_To_K" : "K_To_E", stage.ToString(), level.ToString()));
                }
            }

            sheets.Add(new QuizSheet("Grade" + grade, rows));
        }

        return sheets;
    }

    [Fact]
    public void A_workbook_that_keeps_the_rules_passes_with_its_counts()
    {
        var report = QuizContentRules.Check(FullWorkbook());

        // The issues are the failure message, so a failing run shows which rule was broken.
        Assert.True(report.Passed, string.Join("\n", report.Issues));
        // Six stages (3 to 8) times six levels make 36 pools.
        Assert.Equal(36, report.ValidCounts.Count);
        Assert.All(report.ValidCounts.Values, count => Assert.Equal(PoolSize, count));
        Assert.Empty(report.Issues);
    }

    /// <summary>
    /// Each case is a column, the text put into it, and a part of the reason expected. The texts
    /// are chosen for an E_To_K row whose answer is "나무" and whose choices are "꽃#나무#풀":
    /// "꽃#나무#tree" is wrong there because the third choice is not Korean, and the answer "잎"
    /// because it is not among the choices.
    /// </summary>
    public static TheoryData<int, string, string> BrokenCells => new()
    {
        { QuizColumns.Index, "", "Index \"\" is not a whole number" },
        { QuizColumns.Stage, "3.0", "Stage \"3.0\" is not a whole number" },
        { QuizColumns.Stage, "9", "Stage 9 is not one of 3 to 8" },
        { QuizColumns.QuizType, "e_to_k", "QuizType \"e_to_k\" is not E_To_K or K_To_E" },
        { QuizColumns.QuizType, "Max", "QuizType \"Max\"" },
        { QuizColumns.Level, "0", "Level 0 is not one of 1 to 6" },
        { QuizColumns.Question, "", "Question is empty" },
        { QuizColumns.Question, "tree ", "starts or ends with a blank" },
        { QuizColumns.Question, "나무", "should be English for E_To_K" },
        { QuizColumns.Answer, "잎", "do not contain the correct answer \"잎\"" },
        { QuizColumns.Answer, "큰 나무", "is not a single word" },
        { QuizColumns.Answers, "꽃#나무", "hold 2 entries" },
        { QuizColumns.Answers, "꽃##나무", "have an empty entry" },
        { QuizColumns.Answers, "꽃#큰 나무#풀", "hold 4 entries" }, // a blank splits a word
        { QuizColumns.Answers, "꽃#나무#나무", "offer \"나무\" twice" },
        { QuizColumns.Answers, "꽃#나무#tree", "should be a Korean word" },
        { QuizColumns.Answers, "꽃#나무#해바라기꽃밭정원", "the game rejects this quiz: answer \"해바라기꽃밭정원\" has 8 characters; E_To_K allows 6" },
        { QuizColumns.FontSize, "", "FontSize \"\" is not a positive number" },
        { QuizColumns.FontSize, "2,5", "FontSize \"2,5\"" },
    };

    [Theory]
    [MemberData(nameof(BrokenCells))]
    public void A_broken_cell_is_named_with_sheet_row_and_index(int column, string text, string reason)
    {
        var sheets = FullWorkbook();
        // Position 5 is the fifth quiz of stage 3 level 1, an E_To_K row, which the cases depend
        // on.
        var row = sheets[0].Rows[5];
        row[column] = text;

        var report = QuizContentRules.Check(sheets);

        // Only errors with the expected reason are counted, as the broken quiz may cause others,
        // such as its pool falling one short.
        var issue = Assert.Single(report.Errors, e => e.Reason.Contains(reason));
        Assert.Equal(("Grade3", 6), (issue.Sheet, issue.Row));
        // Read back from the row after the change, so the case that empties the Index cell expects
        // an empty index.
        Assert.Equal(row[QuizColumns.Index].Trim(), issue.Index);
    }

    [Fact]
    public void English_answers_are_held_to_eight_letters_and_letters_only()
    {
        var sheets = FullWorkbook();
        var row = sheets[0].Rows[2]; // a K_To_E row
        // Answer and choices change together, since the answer has to stay among the choices. All
        // three words have exactly eight letters, the longest length that passes.
        row[QuizColumns.Answer] = "elephant";
        row[QuizColumns.Answers] = "elephant#giraffes#kangaroo";
        Assert.True(QuizContentRules.Check(sheets).Passed);

        row[QuizColumns.Answers] = "elephant#giraffes#kangaroos";
        Assert.Contains(QuizContentRules.Check(sheets).Errors, e => e.Reason.Contains("\"kangaroos\" has 9 letters"));

        // "ice-cube" has eight characters, so its length passes and the hyphen alone is at fault.
        row[QuizColumns.Answers] = "elephant#giraffe#ice-cube";
        Assert.Contains(QuizContentRules.Check(sheets).Errors, e => e.Reason.Contains("letters only"));
    }

    [Fact]
    public void Repeats_are_named_with_the_first_row()
    {
        var sheets = FullWorkbook();
        var first = sheets[1].Rows[1];
        var again = sheets[1].Rows[3];
        // Upper case shows that questions are compared without regard to case: "WORD…" repeats
        // "word…". Positions 1 and 3 are both E_To_K, so the copied text still suits its row.
        again[QuizColumns.Question] = first[QuizColumns.Question].ToUpperInvariant();
        // The second use is on another sheet, which shows that indexes are compared across the
        // workbook and not per sheet.
        sheets[2].Rows[1][QuizColumns.Index] = first[QuizColumns.Index];

        var reasons = QuizContentRules.Check(sheets).Errors.Select(e => e.ToString()).ToList();

        Assert.Contains(reasons, r => r.StartsWith("Grade4 row 4") && r.Contains("asked twice in stage 4 (level 1), first at Grade4 row 2 (level 1)"));
        Assert.Contains(reasons, r => r.StartsWith("Grade5 row 2") && r.Contains("already used by Grade4 row 2"));
    }

    [Fact]
    public void A_question_is_asked_once_in_a_stage_over_all_its_levels_and_may_come_again_in_another_stage()
    {
        var sheets = FullWorkbook();
        // The new list holds the same row arrays as the sheet, so the edits below reach the
        // workbook that is checked.
        var grade6 = sheets[3].Rows.ToList();
        // Row 2 is stage 6 level 1; the stage 6 level 3 row and the stage 7 row take its question.
        var question = grade6[1][QuizColumns.Question];
        // Finds the first row of stage 6 level 3, an E_To_K row. Two further on is E_To_K again,
        // so the English question fits there.
        var level3 = grade6.FindIndex(r => r[QuizColumns.Stage] == "6" && r[QuizColumns.Level] == "3");
        // The type must match that of the row the question comes from, or the language rule would
        // report an error for stage 7.
        var stage7 = grade6.FindIndex(r => r[QuizColumns.Stage] == "7" && r[QuizColumns.QuizType] == grade6[1][QuizColumns.QuizType]);
        grade6[level3 + 2][QuizColumns.Question] = question;
        grade6[stage7][QuizColumns.Question] = question;

        var errors = QuizContentRules.Check(sheets).Errors.Select(e => e.ToString()).ToList();

        // The row changed is at 0-based position level3 + 2, hence sheet row level3 + 3.
        Assert.Contains("Grade6 row " + (level3 + 3) + " (index " + grade6[level3 + 2][QuizColumns.Index] + "): question \"" + question
            + "\" is asked twice in stage 6 (level 3), first at Grade6 row 2 (level 1)", errors);
        // The same question in stage 7 must cause no finding, neither a repeat nor a pool that
        // falls short.
        Assert.DoesNotContain(errors, e => e.Contains("stage 7"));
    }

    [Fact]
    public void Stages_7_and_8_live_on_sheet_Grade6_without_a_note_and_count_in_pools_of_their_own()
    {
        var sheets = FullWorkbook();
        // A stage 7 row on sheet Grade5 is filed under stage 7 with a note, as any row away from its sheet.
        var moved = sheets[3].Rows.First(r => r[QuizColumns.Stage] == "7");
        // The row is taken off Grade6 before it is added to Grade5. Left on both, it would repeat
        // its own index and question.
        sheets[3] = new QuizSheet("Grade6", sheets[3].Rows.Where(r => r != moved).ToList());
        sheets[2] = new QuizSheet("Grade5", [.. sheets[2].Rows, moved]);

        var report = QuizContentRules.Check(sheets);

        // Still full, because the moved quiz counts by its Stage cell and not by the sheet it is
        // on.
        Assert.Equal(PoolSize, report.ValidCount(7, 1));
        Assert.Equal(PoolSize, report.ValidCount(8, 6));
        // Single over all issues also proves that the untouched stage 7 and 8 rows on Grade6 bring
        // no note.
        var note = Assert.Single(report.Issues);
        Assert.False(note.IsError);
        Assert.Contains("Stage 7 is on sheet Grade5; it is filed under stage 7", note.Reason);
    }

    [Fact]
    public void Pools_short_of_quizzes_or_of_one_type_and_missing_sheets_break_the_rules()
    {
        var sheets = FullWorkbook();
        // Takes away stages 6, 7 and 8 at once; their pools must then be reported with 0 quizzes,
        // besides the missing sheet.
        sheets.RemoveAt(3);
        // Stage 3 level 1: one quiz broken, so 11 remain.
        sheets[0].Rows[1][QuizColumns.Level] = "x";
        // Stage 4 level 2: only English questions.
        foreach (var row in sheets[1].Rows.Skip(1 + PoolSize).Take(PoolSize))
        {
            // The K_To_E rows need a new question, answer and choices along with the type, or they
            // would be invalid and the pool would be short instead of one-sided. The index in the
            // question keeps it unique.
            row[QuizColumns.QuizType] = "E_To_K";
            row[QuizColumns.Question] = "q" + row[QuizColumns.Index];
            row[QuizColumns.Answer] = "나무";
            row[QuizColumns.Answers] = "꽃#나무#풀";
        }

        var report = QuizContentRules.Check(sheets);
        var reasons = report.Errors.Select(e => e.Reason).ToList();

        Assert.Contains("sheet \"Grade6\" is missing", reasons);
        Assert.Contains("stage 3 level 1 has " + (PoolSize - 1) + " valid quizzes; it needs at least " + PoolSize, reasons);
        Assert.Contains("stage 4 level 2 has only E_To_K quizzes; mix in K_To_E", reasons);
        Assert.Contains("stage 6 level 6 has 0 valid quizzes; it needs at least " + PoolSize, reasons);
        Assert.Equal(PoolSize - 1, report.ValidCount(3, 1));
    }

    [Fact]
    public void A_sheet_without_its_header_row_or_with_other_sheets_is_caught()
    {
        var sheets = FullWorkbook();
        // Without the header, the first quiz moves up to row 1, where the finding is expected.
        sheets[0] = new QuizSheet("Grade3", sheets[0].Rows.Skip(1).ToList());
        sheets.Add(new QuizSheet("Notes", [["anything"]]));

        var issues = QuizContentRules.Check(sheets).Issues.Select(i => i.ToString()).ToList();

        Assert.Contains(issues, i => i.StartsWith("Grade3 row 1") && i.Contains("insert a header row"));
        // The "note:" prefix marks a finding that is not an error, so an extra sheet does not fail
        // the workbook.
        Assert.Contains(issues, i => i.StartsWith("note: Notes: sheet is not one of Grade3"));
    }

    /// <summary>Where empty rows go (0-based, after the header and the first quiz) and the findings expected.</summary>
    public static TheoryData<int[], string[]> EmptyRows => new()
    {
        { [2], ["Grade3 row 3: empty (skipped)"] },
        { [2, 3, 4], ["Grade3 rows 3–5: empty (skipped)"] },
        { [2, 3, 6], ["Grade3 rows 3–4: empty (skipped)", "Grade3 row 7: empty (skipped)"] },
        { [-1, -2], ["Grade3 rows " + (6 * PoolSize + 2) + "–" + (6 * PoolSize + 3) + ": empty (skipped)"] }, // at the end of the sheet
    };

    /// <summary>
    /// Positions of 0 or more are places to insert at, while each negative number only stands for
    /// one row added at the end.
    /// </summary>
    [Theory]
    [MemberData(nameof(EmptyRows))]
    public void Each_run_of_empty_or_blank_rows_is_one_error(int[] at, string[] expected)
    {
        var sheets = FullWorkbook();
        var rows = sheets[0].Rows.ToList();
        // Inserting in ascending order makes each number the row's final position: [2, 3, 6] ends
        // as sheet rows 3, 4 and 7. Even positions get eight null cells and odd ones a short row
        // of blanks, so both must count as empty, also within one run.
        foreach (var i in at.Where(i => i >= 0).Order())
            rows.Insert(i, i % 2 == 0 ? new string[8] : ["", " ", "\t"]);
        // Rows with no cells at all are the third form of empty. The sheet has 6 * PoolSize + 1
        // rows before them, so the first one added is row 6 * PoolSize + 2.
        rows.AddRange(at.Where(i => i < 0).Select(_ => Array.Empty<string>()));
        sheets[0] = new QuizSheet("Grade3", rows);

        var report = QuizContentRules.Check(sheets);

        // Compares the whole error list, so an empty row may not cause a second finding or be
        // reported as a broken quiz.
        Assert.Equal(expected, report.Errors.Select(e => e.ToString()));
        Assert.Equal(PoolSize, report.ValidCount(3, 1));
    }

    [Fact]
    public void A_quiz_whose_stage_is_another_sheets_is_noted_and_counted_where_the_game_files_it()
    {
        var sheets = FullWorkbook();
        // Grade6 row 2 says stage 5: the game files it under stage 5, whose pool grows by one.
        sheets[3].Rows[1][QuizColumns.Stage] = "5";

        var report = QuizContentRules.Check(sheets);

        // The minimum plus the one quiz that came over from stage 6 level 1.
        Assert.Equal(PoolSize + 1, report.ValidCount(5, 1));
        var note = Assert.Single(report.Issues, i => i.Sheet == "Grade6" && i.Row == 2);
        Assert.False(note.IsError);
        Assert.StartsWith("note: Grade6 row 2 (index " + sheets[3].Rows[1][QuizColumns.Index] + "): Stage 5 is on sheet Grade6; it is filed under stage 5", note.ToString());
        // Only stage 6 level 1, now one quiz short, breaks a rule.
        Assert.Equal(["stage 6 level 1 has " + (PoolSize - 1) + " valid quizzes; it needs at least " + PoolSize], report.Errors.Select(e => e.Reason));
    }
}
