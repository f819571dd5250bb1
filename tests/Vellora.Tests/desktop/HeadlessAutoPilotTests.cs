using Kesto.Vellora;
using Kesto.Vellora.Desktop;
using Vellora.Tests.game;
using Vellora.Tests.tools.content;

namespace Vellora.Tests.desktop;

/// <summary>Whole stages of the shipped game run headless as the desktop runs them, the runner steered by the autopilot.</summary>
[Collection(StageCollection.Name)]
public sealed class HeadlessAutoPilotTests
{
    private const string QuestionMadeLog = "보기 생성";

    [Theory]
    [InlineData("1-1", eAutoPilotMode.Correct)]
    [InlineData("3-4", eAutoPilotMode.Correct)]
    [InlineData("6-6", eAutoPilotMode.Correct)]
    [InlineData("1-1", eAutoPilotMode.Wrong)]
    [InlineData("3-4", eAutoPilotMode.Wrong)]
    [InlineData("6-6", eAutoPilotMode.Wrong)]
    public void The_autopilot_answers_every_question_it_is_asked_as_told(string stage, eAutoPilotMode mode)
    {
        Assert.True(StageChoice.TryParse(stage, 3, out var choice));
        using var game = new ShippedGame(null, open: false);

        var report = HeadlessStage.Run(choice!, null, out var error, mode);

        Assert.True(report is { Ended: true }, error ?? report?.ToJson());
        // The question made last may still be on its way when the clock runs out.
        var asked = game.Lines.Count(l => l.Text.Contains(QuestionMadeLog, StringComparison.Ordinal));
        Assert.InRange(report!.Total, Math.Max(asked - 1, 5), asked);
        if (mode == eAutoPilotMode.Correct)
        {
            Assert.Equal(report.Total, report.Correct);
            Assert.Equal(3, report.Stars);
        }
        else
        {
            Assert.Equal(0, report.Correct);
        }

        Assert.Equal(mode.ToString().ToLowerInvariant(), report.AutoPlay);
        Assert.EndsWith(",\"autoplay\":\"" + report.AutoPlay + "\",\"ended\":true}", HeadlessStage.ResultLine(report), StringComparison.Ordinal);
    }
}
