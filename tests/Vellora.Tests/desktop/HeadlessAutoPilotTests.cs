using Kesto.Vellora;
using Kesto.Vellora.Desktop;
using Vellora.Tests.game;

namespace Vellora.Tests.desktop;

/// <summary>Whole stages of the shipped game run headless as the desktop runs them, the runner steered by the autopilot.</summary>
[Collection(StageCollection.Name)]
public sealed class HeadlessAutoPilotTests
{
    /// <summary>
    /// Log text that marks one question being made; the number of captured lines containing it is
    /// the expected question count.
    /// </summary>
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
        // With 8 questions logged, a total of 7 or 8 passes. The floor of 5 keeps a stage that
        // asked almost nothing from passing, since fewer than 5 logged questions leave no valid
        // range.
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
        // Pins the tail of the JSON line, so the order of the last two properties matters as well
        // as their values.
        Assert.EndsWith(",\"autoplay\":\"" + report.AutoPlay + "\",\"ended\":true}", HeadlessStage.ResultLine(report), StringComparison.Ordinal);
    }

    // An idle runner (it takes the centre answer) on the first level of every main stage: no obstacle before the first
    // answer, then each obstacle costs one hit instead of a loop of them; 1-1 lasts at least 90 s of stage time.
    [Theory]
    [InlineData("1-1", 90f)]
    [InlineData("2-1", 0f)]
    [InlineData("3-1", 0f)]
    [InlineData("4-1", 0f)]
    [InlineData("5-1", 0f)]
    [InlineData("6-1", 0f)]
    public void An_idle_runner_meets_a_question_before_any_obstacle_and_runs_on_after_a_hit(string stage, float leastSeconds)
    {
        Assert.True(StageChoice.TryParse(stage, 3, out var choice));
        using var game = new ShippedGame(null, open: false);
        var root = GameStart.Open(choice!, out var error);
        Assert.True(root?.Scene_MainGame is not null, error);
        var scene = root!.Scene_MainGame!;
        VlAutoPilot.Attach(scene, eAutoPilotMode.Idle);

        float stageSeconds = 0f;
        var hits = 0;
        var wasHit = false;
        for (var frame = 0; frame < HeadlessStage.SafetyFrames && !HeadlessStage.ResultShown(scene); frame++)
        {
            Orla.Engine.Step(HeadlessStage.FrameSeconds);
            stageSeconds += VlScene_MainGame.DeltaTime;
            var hit = scene.MainActor?.IsDamage ?? false;
            if (hit && !wasHit)
            {
                hits++;
                Assert.True(scene.StageInfo.TotalAnswerCount > 0, "hit at " + scene.StageInfo.CurrentMoveDistance + " m before the first answer");
            }

            wasHit = hit;
        }

        var info = scene.StageInfo;
        Assert.True(HeadlessStage.ResultShown(scene));
        Assert.True(info.MaxMoveDistance >= 250f, info.MaxMoveDistance + " m");
        Assert.True(info.TotalAnswerCount >= 3, info.TotalAnswerCount + " answers");
        Assert.True(stageSeconds >= leastSeconds, stageSeconds + " s");
        // The run is longer than the old loop of hits (18-20 s, 16-17 hits) by far, and no single obstacle holds it.
        Assert.True(hits < 12, hits + " hits");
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
        // The current output is static, so it must be replaced before the run and put back in the
        // finally block, or later tests would keep writing into this counter.
        Orla.Audio.AudioOutput.Current = output;
        try
        {
            using var game = new ShippedGame(null, open: false);
            var report = HeadlessStage.Run(choice!, null, out _, eAutoPilotMode.Correct);
            Assert.True(report is { Ended: true, Stars: 3 }, report?.ToJson());
            // Sixty further frames after the run let the result's sounds play before the list is
            // read.
            Orla.Engine.StepFrames(60, HeadlessStage.FrameSeconds);

            // Clips are named by their file or by their resource path, depending on how they were loaded.
            var shots = output.OneShots.Select(n => n[(n.LastIndexOf('/') + 1)..]).ToList();
            // IndexOf gives -1 for a missing clip, so this one condition proves that both sounds
            // played and that ready came before start.
            Assert.True(shots.IndexOf(VlBase.StageReadySound) is >= 0 and var ready && shots.IndexOf(VlBase.StageStartSound) > ready, string.Join(", ", shots.Distinct()));
            Assert.Contains(VlBase.JumpSound, shots);
            Assert.Equal(report!.Hits, shots.Count(n => n == VlBase.ObstacleHitSound));
            var fanfare = shots.LastIndexOf(VlBase.ResultFanfareSound);
            // The sequences must agree in order and length, so a missing, repeated or swapped star
            // sound fails.
            Assert.Equal(VlBase.ResultStarSounds, shots.Skip(fanfare + 1).Where(n => n.StartsWith("ResultStar", StringComparison.Ordinal)));
        }
        finally
        {
            Orla.Audio.AudioOutput.Current = new Orla.Audio.SilentAudioOutput();
        }
    }
}
