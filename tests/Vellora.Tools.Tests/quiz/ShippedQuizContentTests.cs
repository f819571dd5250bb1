/*
 * Holds the repository's own quiz source to the content rules and compares the shipped workbook,
 * byte for byte, with one built from that source.
 */
using Kesto.Vellora.Tools.quiz;

namespace Vellora.Tools.Tests.quiz;

public class ShippedQuizContentTests
{
    [Fact]
    public void The_authoring_source_keeps_the_content_rules()
    {
        var report = QuizContentRules.Check(QuizTsvSource.ReadFolder(RepoPaths.QuizSource));

        Assert.True(report.Passed, string.Join("\n", report.Issues));
        // Passed allows notes; this demands that there are none either.
        Assert.Empty(report.Issues);
    }

    [Fact]
    public void The_shipped_workbook_is_built_from_the_authoring_source()
    {
        var expected = XlsxWorkbookWriter.ToBytes(QuizTsvSource.ReadFolder(RepoPaths.QuizSource));

        Assert.True(expected.AsSpan().SequenceEqual(File.ReadAllBytes(RepoPaths.QuizWorkbook)),
            "QuizTable.xlsx is out of date: run build-quiz-workbook (README, Quiz content).");
    }
}
