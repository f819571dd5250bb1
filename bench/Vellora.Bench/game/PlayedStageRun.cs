using System.Diagnostics;
using Kesto;
using Kesto.Vellora;
using Kesto.Vellora.Desktop;
using Orla;

namespace Vellora.Bench.Game;

/// <summary>
/// A whole stage of the shipped game (grade 3, main stages 1 and 6, sub-stage 1) played headless by the autopilot
/// into the correct answers, opened from the packaged templates as the desktop program opens it (without a school
/// server: the guest is not signed in): wall time against stage time, and bytes allocated on the game's thread per
/// frame once the stage runs, after a warm-up of one whole stage, so that first-use costs are left out.
/// </summary>
public static class PlayedStageRun
{
    private const int WarmupFrames = 120;

    public static int Run()
    {
        KAssetManager.DefaultAssetType = eAssetType.OrlaResources;
        Log.Sink = new QuietSink();
        foreach (var main in new[] { 1, 6 })
        {
            var stage = new StageChoice(3, main, 1);
            // The first run pays for loading, compiling and first uses; the second one is measured.
            if (Play(stage, measure: false) is null)
                return 1;
            var report = Play(stage, measure: true);
            if (report is null)
                return 1;
            Console.WriteLine(report);
        }

        return 0;
    }

    private static string? Play(StageChoice stage, bool measure)
    {
        Engine.Reset();
        KEventHandler.ResetForTests();
        Engine.Start(new EngineOptions { ApplicationName = "Vellora", RandomSeed = 1 });
        try
        {
            var watch = Stopwatch.StartNew();
            var root = GameStart.Open(stage, out var error);
            if (root?.Scene_MainGame is not { } scene)
            {
                Console.Error.WriteLine(error ?? "the game scene has no main-game scene");
                return null;
            }

            VlAutoPilot.Attach(scene, eAutoPilotMode.Correct);
            int frames = 0, running = -1, measured = 0, allocating = 0;
            long bytes = 0, most = 0;
            var stageSeconds = 0f;
            while (frames < HeadlessStage.SafetyFrames && !HeadlessStage.ResultShown(scene))
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                Engine.Step(HeadlessStage.FrameSeconds);
                var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                frames++;
                stageSeconds += VlScene_MainGame.DeltaTime;
                if (running < 0 && VlScene_MainGame.TimeScale > 0f)
                    running = frames;
                if (running < 0 || frames - running < WarmupFrames)
                    continue;
                measured++;
                bytes += allocated;
                if (allocated > 0)
                    allocating++;
                most = Math.Max(most, allocated);
            }

            watch.Stop();
            if (!measure)
                return string.Empty;
            var info = scene.StageInfo;
            var wall = watch.Elapsed.TotalSeconds;
            var realSeconds = frames * HeadlessStage.FrameSeconds;
            return string.Join(Environment.NewLine,
                $"stage {stage.Name} headless, autopilot correct: {frames} frames ({realSeconds:0.0} s at 60 fps, {stageSeconds:0.0} s of stage time), wall {wall:0.000} s, {realSeconds / wall:0} x real time; " +
                $"result shown {HeadlessStage.ResultShown(scene)}, {info.CorrectAnswerCount}/{info.TotalAnswerCount} correct, score {info.Score}",
                $"stage {stage.Name} steady state ({measured} frames after {WarmupFrames} of warm-up once running): {(double)bytes / Math.Max(1, measured):0.0} bytes/frame on average, " +
                $"{allocating} allocating frames, at most {most} bytes in one");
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
