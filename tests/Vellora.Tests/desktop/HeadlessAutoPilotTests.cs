using Kesto.Vellora;
using Kesto.Vellora.Desktop;
using Vellora.Tests.game;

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

    // Answer lanes, the quiz order, obstacle kinds, candies and the world's bends all draw from the seeded generator:
    // a run repeated in the same process (statics and caches already warm) must be the same run.
    [Theory]
    [InlineData("2-1", eAutoPilotMode.Correct)]
    [InlineData("6-6", eAutoPilotMode.Wrong)]
    public void The_same_seed_plays_the_same_stage_three_times_in_one_process(string stage, eAutoPilotMode mode)
    {
        Assert.True(StageChoice.TryParse(stage, 3, out var choice));
        var lines = new List<string>();
        for (var run = 0; run < 3; run++)
        {
            using var game = new ShippedGame(null, seed: 1, open: false);
            var report = HeadlessStage.Run(choice!, null, out var error, mode);
            Assert.True(report is { Ended: true }, error ?? report?.ToJson());
            lines.Add(WithoutWallTime(HeadlessStage.ResultLine(report!)));
        }

        Assert.All(lines, l => Assert.Equal(lines[0], l));
    }

    /// <summary>The result line without its wall-clock seconds, the one field a repeated run may change.</summary>
    internal static string WithoutWallTime(string line) =>
        System.Text.RegularExpressions.Regex.Replace(line, "\"wallSeconds\":[^,}]*,?", "");

    [Fact]
    public void The_moments_of_a_stage_sound_and_the_result_plays_one_sound_per_star_after_its_fanfare()
    {
        Assert.True(StageChoice.TryParse("1-1", 3, out var choice));
        var output = new CountingAudioOutput();
        Orla.Audio.AudioOutput.Current = output;
        try
        {
            using var game = new ShippedGame(null, open: false);
            var report = HeadlessStage.Run(choice!, null, out _, eAutoPilotMode.Correct);
            Assert.True(report is { Ended: true, Stars: 3 }, report?.ToJson());
            Orla.Engine.StepFrames(60, HeadlessStage.FrameSeconds);

            // Clips are named by their file or by their resource path, depending on how they were loaded.
            var shots = output.OneShots.Select(n => n[(n.LastIndexOf('/') + 1)..]).ToList();
            Assert.True(shots.IndexOf(VlBase.StageReadySound) is >= 0 and var ready && shots.IndexOf(VlBase.StageStartSound) > ready, string.Join(", ", shots.Distinct()));
            Assert.Contains(VlBase.JumpSound, shots);
            Assert.Equal(report!.Hits, shots.Count(n => n == VlBase.ObstacleHitSound));
            var fanfare = shots.LastIndexOf(VlBase.ResultFanfareSound);
            Assert.Equal(VlBase.ResultStarSounds, shots.Skip(fanfare + 1).Where(n => n.StartsWith("ResultStar", StringComparison.Ordinal)));
        }
        finally
        {
            Orla.Audio.AudioOutput.Current = new Orla.Audio.SilentAudioOutput();
        }
    }
}
