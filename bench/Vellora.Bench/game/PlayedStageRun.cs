using System.Diagnostics;
using System.Globalization;
using Kesto;
using Kesto.Vellora;
using Kesto.Vellora.Desktop;
using Orla;

namespace Vellora.Bench.Game;

/// <summary>
/// Whole stages of the shipped game (grade 3, main stages 1 and 6, sub-stage 1) played headless by the autopilot into
/// the correct answers, opened from the packaged templates as the desktop program opens it (without a school server:
/// the guest is not signed in), after a warm-up of one whole stage each so that first-use costs are left out. Counted
/// on the game's thread over the played stage, from 120 frames after it starts running to the frame its result popup
/// opens in (the quiz, the answers, the effects and the autopilot all running): bytes allocated per frame and how many
/// frames allocate at all; and over every frame from the stage's first, wall time against the frames' 60-a-second
/// time and the bytes of the start sequence too. The last line is one JSON object over both stages. With "--types" it also samples which types the measured frames allocate.
/// </summary>
public static class PlayedStageRun
{
    private const int WarmupFrames = 120;

    private sealed record Played(int Frames, double WallSeconds, int SteadyFrames, long SteadyBytes);

    public static int Run(bool types = false)
    {
        using var sampler = types ? new AllocationTypes() : null;
        KAssetManager.DefaultAssetType = eAssetType.OrlaResources;
        Log.Sink = new QuietSink();
        int frames = 0, steady = 0;
        long bytes = 0;
        double wall = 0;
        foreach (var main in new[] { 1, 6 })
        {
            var stage = new StageChoice(3, main, 1);
            // The first run pays for loading, compiling and first uses; the second one is measured.
            if (Play(stage, measure: false) is null)
                return 1;
            var played = Play(stage, measure: true, sampler);
            if (played is null)
                return 1;
            frames += played.Frames;
            wall += played.WallSeconds;
            steady += played.SteadyFrames;
            bytes += played.SteadyBytes;
        }

        if (sampler is not null)
        {
            foreach (var (type, samples) in sampler.Top(25))
                Console.WriteLine($"allocation samples {samples,5}  {type}");
        }

        var realSeconds = frames * (double)HeadlessStage.FrameSeconds;
        Console.WriteLine(FormattableString.Invariant(
            $"played-stage {{\"bytes_per_frame\":{(double)bytes / Math.Max(1, steady):0.0},\"x_real_time\":{realSeconds / wall:0},\"frames\":{steady}}}"));
        return 0;
    }

    private static Played? Play(StageChoice stage, bool measure, AllocationTypes? sampler = null)
    {
        Engine.Reset();
        KEventHandler.ResetForTests();
        Engine.Start(new EngineOptions { ApplicationName = "Vellora", RandomSeed = 1 });
        try
        {
            var open = Stopwatch.StartNew();
            var root = GameStart.Open(stage, out var error);
            open.Stop();
            if (root?.Scene_MainGame is not { } scene)
            {
                Console.Error.WriteLine(error ?? "the game scene has no main-game scene");
                return null;
            }

            VlAutoPilot.Attach(scene, eAutoPilotMode.Correct);
            int frames = 0, running = -1, steady = 0, allocating = 0;
            long bytes = 0, steadyBytes = 0, most = 0;
            var stageSeconds = 0f;
            var watch = Stopwatch.StartNew();
            if (measure)
                sampler?.Start();
            while (frames < HeadlessStage.SafetyFrames && !HeadlessStage.ResultShown(scene))
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                Engine.Step(HeadlessStage.FrameSeconds);
                var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                frames++;
                bytes += allocated;
                stageSeconds += VlScene_MainGame.DeltaTime;
                if (running < 0 && VlScene_MainGame.TimeScale > 0f)
                    running = frames;
                if (running < 0 || frames - running < WarmupFrames)
                    continue;
                steady++;
                steadyBytes += allocated;
                most = Math.Max(most, allocated);
                if (allocated > 0)
                    allocating++;
            }

            watch.Stop();
            sampler?.Stop();
            if (!measure)
                return new Played(frames, watch.Elapsed.TotalSeconds, steady, steadyBytes);
            var info = scene.StageInfo;
            var wall = watch.Elapsed.TotalSeconds;
            var realSeconds = frames * HeadlessStage.FrameSeconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"stage {stage.Name} headless, autopilot correct: {frames} frames ({realSeconds:0.0} s at 60 fps, {stageSeconds:0.0} s of stage time), " +
                $"wall {wall:0.000} s, {realSeconds / wall:0} x real time (opening the stage {open.Elapsed.TotalMilliseconds:0} ms more); " +
                $"result shown {HeadlessStage.ResultShown(scene)}, {info.CorrectAnswerCount}/{info.TotalAnswerCount} correct, score {info.Score}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"stage {stage.Name} allocation once running (after {WarmupFrames} frames): {(double)steadyBytes / Math.Max(1, steady):0.0} bytes/frame, " +
                $"{allocating} of {steady} frames allocate, at most {most} bytes in one; from the first frame on (the start sequence included) {(double)bytes / Math.Max(1, frames):0.0} bytes/frame"));
            return new Played(frames, wall, steady, steadyBytes);
        }
        finally
        {
            Engine.Reset();
        }
    }

    private sealed class QuietSink : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            if (level >= LogLevel.Warning)
                Console.Error.WriteLine(message);
        }
    }
}
