/*
 * Runs the workbook builder on a source folder that breaks the rules and checks that it exits with
 * 1, names the faults and creates no workbook.
 */
using Kesto.Vellora.Tools.quiz;

namespace Vellora.Tools.Tests.quiz;

public sealed class BuildQuizWorkbookCommandTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vellora-build-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Source_that_breaks_the_rules_writes_no_workbook_and_names_the_row()
    {
        var source = Directory.CreateDirectory(Path.Combine(_folder, "quiz")).FullName;
        // The header is row 1, so the quiz is row 2. Its Answers hold two entries instead of
        // three, and with Grade3.tsv alone in the folder the Grade4 sheet is missing too.
        File.WriteAllText(Path.Combine(source, "Grade3.tsv"), string.Join("\t", QuizColumns.Header) + "\r\n3101\t3\tE_To_K\t1\tcat\t고양이\t고양이#개\t2\r\n");
        var workbook = Path.Combine(_folder, "QuizTable.xlsx");
        var output = new StringWriter();

        var code = BuildQuizWorkbookCommand.Run([source, workbook], output, TextWriter.Null);

        Assert.Equal(1, code);
        Assert.Contains("Grade3 row 2 (index 3101): Answers \"고양이#개\" hold 2 entries", output.ToString());
        Assert.Contains("Grade4: sheet \"Grade4\" is missing", output.ToString());
        Assert.False(File.Exists(workbook));
    }
}
