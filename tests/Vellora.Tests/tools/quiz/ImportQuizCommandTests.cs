/*
 * Runs the quiz import on small workbooks and checks the exit code, the text on both writers, the
 * captured log and whether a data-info file appeared. Import saves the workbook bytes into the
 * test's temporary folder, calls the command and hands back what it produced; the test for
 * unreadable files calls the command directly, since it needs a path with text or nothing behind
 * it. xUnit makes a new instance for each test case, so the cases share no folder, and Dispose
 * removes it afterwards.
 */
using Kesto.Vellora.Tools.quiz;
using static Vellora.Tests.QuizWorkbookFixture;

namespace Vellora.Tests.tools.quiz;

[Collection(DataInfoCollection.Name)]
public sealed class ImportQuizCommandTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vellora-import-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private (int Code, string Output, string Error, List<string> Log) Import(byte[] workbook)
    {
        var path = Path.Combine(_folder, "quiz.xlsx");
        File.WriteAllBytes(path, workbook);
        var (output, error) = (new StringWriter(), new StringWriter());
        var code = 0;
        // LogCapture.Run hands back the log lines, so the exit code has to leave the lambda
        // through the captured variable.
        var log = LogCapture.Run(() => code = ImportQuizCommand.Run([path, DataInfoPath], output, error));
        return (code, output.ToString(), error.ToString(), log);
    }

    /// <summary>
    /// The "out" folder is not created here, so the File.Exists checks hold as long as the command
    /// writes nothing.
    /// </summary>
    private string DataInfoPath => Path.Combine(_folder, "out", "QuizDataInfo.bytes");

    [Fact]
    public void Malformed_cells_are_logged_per_field_and_the_report_names_their_rows()
    {
        // Grade3's rows end after the Answer column, so Answers and FontSize lie beyond every row.
        string[] Short(string[] row) => row[..6];
        var workbook = XlsxWorkbookWriter.ToBytes(
        [
            new QuizSheet("Grade3", [Header[..6], Short(Quiz(3101, 3, "cat", "고양이", "")), Short(Quiz(3102, 3, "dog", "개", ""))]),
            new QuizSheet("Grade4", [Header, ["4101", "four", "K_to_E", "1", "책", "book", "book#pen#cup", "2"]]),
            new QuizSheet("Grade5", [Header]),
            new QuizSheet("Grade6", [Header]),
        ]);

        var (code, output, error, log) = Import(workbook);

        Assert.Equal(1, code);
        // Two Grade3 rows, each lacking Answers and FontSize, give 2 x 2 = 4 logged exceptions,
        // yet both rows still count as loaded in the next check.
        Assert.Equal(4, log.Count(line => line.StartsWith("<color=blue>[Exception]Load [Grade3]-")));
        Assert.Contains("<color=blue>[Excel]Load [Grade3]-2Rows</color>", log);
        Assert.Contains("<color=blue>[Excel]Load [Grade6]-0Rows</color>", log);
        Assert.Contains("Sheet Grade4: 1 rows read (2/4)", output);
        // Row numbers are those of the spreadsheet: the header is row 1, so the first quiz, 3101,
        // is row 2.
        Assert.Contains("Grade3 row 2 (index 3101): FontSize \"\" is not a positive number", output);
        Assert.Contains("Grade3 row 3 (index 3102): Answers \"\" do not contain the correct answer \"개\"", output);
        Assert.Contains("Grade4 row 2 (index 4101): Stage \"four\" is not a whole number", output);
        Assert.Contains("Grade4 row 2 (index 4101): QuizType \"K_to_E\" is not E_To_K or K_To_E", output);
        Assert.Contains("stage 5 level 1 has 0 valid quizzes", output);
        Assert.Contains("not written", error);
        Assert.False(File.Exists(DataInfoPath));
    }

    [Fact]
    public void A_missing_sheet_is_a_clear_error_naming_it()
    {
        // Grade5 is left out while the other three sheets exist without quizzes, so the error must
        // name that sheet.
        var (code, output, error, _) = Import(Bytes(("Grade3", []), ("Grade4", []), ("Grade6", [])));

        Assert.Equal(1, code);
        Assert.Contains("no sheet named 'Grade5'", error);
        Assert.Contains("Grade5: sheet \"Grade5\" is missing", output);
        Assert.False(File.Exists(DataInfoPath));
    }

    [Fact]
    public void Rows_the_game_would_reject_are_named_once_with_the_reason()
    {
        // The third choice, 코스모스꽃밭정원, has 8 characters and is a wrong answer, so the length rule
        // covers the choices and not just the correct one.
        var workbook = Bytes(("Grade3", [Quiz(3101, 3, "sunflower", "해바라기", "해바라기#장미#코스모스꽃밭정원")]), ("Grade4", []), ("Grade5", []), ("Grade6", []));

        var (code, output, _, log) = Import(workbook);

        Assert.Equal(1, code);
        Assert.Single(output.Split('\n'), line => line.Contains("Grade3 row 2 (index 3101): the game rejects this quiz: answer \"코스모스꽃밭정원\" has 8 characters"));
        Assert.Contains("<color=red>데이터 문제있음 - 3 stage - 3101</color>", log);
    }

    [Theory]
    [InlineData("not a workbook")]
    [InlineData(null)]
    public void A_file_that_is_no_workbook_or_is_missing_exits_with_an_error(string? content)
    {
        // With null content nothing is written, so the path points at a missing file; both cases
        // must end in code 2, apart from the 1 given for bad content.
        var path = Path.Combine(_folder, "broken.xlsx");
        if (content is not null)
            File.WriteAllText(path, content);
        var error = new StringWriter();

        var code = ImportQuizCommand.Run([path, DataInfoPath], TextWriter.Null, error);

        Assert.Equal(2, code);
        Assert.Contains("Cannot read the workbook", error.ToString());
    }
}
