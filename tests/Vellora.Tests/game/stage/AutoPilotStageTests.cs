/*
 * Plays complete stages with no scripted key presses: each test attaches the autopilot to the
 * harness's stage, starts it, steps frames until the stage record reports the end, and then checks
 * the answer counts.
 */
using Kesto.Vellora;
using Orla;

namespace Vellora.Tests.game.stage;

/// <summary>Whole stages on the shipped layouts, steered by the autopilot through the player's keys.</summary>
[Collection(StageCollection.Name)]
public sealed class AutoPilotStageTests : IDisposable
{
    private readonly StageHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Theory]
    [InlineData(eMainStage.One, eSubStage.One)]
    [InlineData(eMainStage.Six, eSubStage.Six)]
    public void Correct_answers_every_question_it_is_asked_and_earns_three_stars(eMainStage main, eSubStage sub)
    {
        var s = _harness.Scene;
        // Attached before the start, so the autopilot is in place from the first frame.
        VlAutoPilot.Attach(s.Stage, eAutoPilotMode.Correct);
        s.Start(main, sub);
        // The limit is 400 simulated seconds, 24000 frames, after which StepUntil throws instead
        // of looping on.
        StageScene.StepUntil(() => s.Info.isGameEnd, 400f);

        var info = s.Info;
        Console.WriteLine($"{main}-{sub}: answered {info.TotalAnswerCount}, correct {info.CorrectAnswerCount}, score {info.Score}, bonus {info.BonusScore}, distance {info.MaxMoveDistance}");
        Assert.True(info.TotalAnswerCount >= 5, "only " + info.TotalAnswerCount + " questions answered");
        Assert.Equal(info.TotalAnswerCount, info.CorrectAnswerCount);
        Assert.Equal(3, StarDataManager.CheckStarCount(info.CorrectAnswerCount, info.TotalAnswerCount - info.CorrectAnswerCount));
    }

    [Fact]
    public void Wrong_answers_none_correctly()
    {
        var s = _harness.Scene;
        VlAutoPilot.Attach(s.Stage, eAutoPilotMode.Wrong);
        s.Start(eMainStage.Three, eSubStage.Two);
        StageScene.StepUntil(() => s.Info.isGameEnd, 400f);

        // Without a minimum, the zero below would also hold for a stage that asked nothing.
        Assert.True(s.Info.TotalAnswerCount >= 5);
        Assert.Equal(0, s.Info.CorrectAnswerCount);
    }
}
