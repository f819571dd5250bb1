/*
 * Builds a test stage in code, pads it with scenery and steps the engine by hand until the stage
 * reports its end, printing a text report to standard output. Run owns the order: clear the engine
 * and event bus, start the engine, build and decorate the scene, start it, then call RunStage on
 * either side of a Retry. RunStage does the stepping and measuring on the calling thread, and both
 * passes share one scene and one engine session.
 */
using System.Diagnostics;
using System.Numerics;
using Kesto;
using Kesto.Vellora;
using Orla;
using Orla.Rendering;
using Orla.UI;
using Vellora.Tests.game.stage;

namespace Vellora.Bench.Game;

/// <summary>
/// A whole 180 s stage run headless at 60 frames per second: wall time against stage time, and bytes allocated per
/// frame, telling frames in which a shown number changed (which may allocate its new text) from the others.
/// The stage is run twice and the second run is measured, so that first-use costs are left out.
/// </summary>
public static class StageRun
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Returns 0 when the second pass stepped at least one frame. It returns 1 when that pass found
    /// the stage still ended after Retry, because the loop then never ran and the report holds no
    /// measurement.
    /// </summary>
    public static int Run()
    {
        Engine.Reset();
        // The event bus is static, so handlers registered earlier in the same process, global ones
        // included, would otherwise still be called during this run.
        KEventHandler.ResetForTests();
        Log.Sink = new QuietSink();
        Engine.Start(new EngineOptions { RandomSeed = 1 });
        var scene = StageSceneBuilder.Build<VlQuiz>(trackPieces: 40);
        AddScenery(scene.BackgroundTemplate);
        scene.Start();

        RunStage(scene, out _);
        scene.Stage.Retry();
        var report = RunStage(scene, out var frames);
        Console.WriteLine(report);
        Engine.Reset();
        return frames > 0 ? 0 : 1;
    }

    /// <summary>
    /// Steps until the game ends or 20000 frames have passed, about 333 s at 60 frames a second, so
    /// a stage that never ends cannot hang the run.
    /// </summary>
    private static string RunStage(StageScene scene, out int frames)
    {
        var labels = new[]
        {
            scene.Window.TimerInfo.TimerText!, scene.Window.ScoreInfo.ScoreText!, scene.Window.CurrentMoveDistanceText!,
            scene.Window.CurrentMoveSpeed!, scene.Window.ItemInfo.CandyCountText!, scene.Window.ResultInfo.ScoreText!,
            scene.Window.ResultInfo.AnswerText!, scene.Window.ResultInfo.WrongAnswerText!,
        };
        var shown = new string[labels.Length];
        frames = 0;
        int allocatingFrames = 0, textFrames = 0, otherAllocatingFrames = 0;
        long totalBytes = 0, otherBytes = 0, maxTextFrameBytes = 0;
        var watch = Stopwatch.StartNew();
        var startedRunning = -1;
        string? firstOther = null;
        while (!scene.Info.isGameEnd && frames < 20000)
        {
            // Keeps references to the texts before the step, so the comparison afterwards needs no
            // copies.
            for (var i = 0; i < labels.Length; i++)
                shown[i] = labels[i].Text;
            var before = GC.GetAllocatedBytesForCurrentThread();
            Engine.Step(Frame);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
            if (startedRunning < 0)
            {
                if (VlScene_MainGame.TimeScale > 0f)
                    startedRunning = frames;
                // Start-sequence frames, including the one that first shows a positive time scale,
                // count towards frames but not towards the allocation figures.
                continue;
            }

            var changed = false;
            // Compares by reference, so a newly built string with the same characters also counts
            // as a change.
            for (var i = 0; i < labels.Length; i++)
                changed |= !ReferenceEquals(shown[i], labels[i].Text);
            totalBytes += bytes;
            if (changed)
                textFrames++;
            if (bytes == 0)
                continue;
            allocatingFrames++;
            if (changed)
            {
                maxTextFrameBytes = Math.Max(maxTextFrameBytes, bytes);
            }
            else
            {
                otherAllocatingFrames++;
                otherBytes += bytes;
                // Formatted only once, and outside the two byte readings, so its own allocation is
                // not counted.
                firstOther ??= $"first at running second {(frames - startedRunning) * Frame:0.00} ({bytes} bytes)";
            }
        }

        watch.Stop();
        // With running first seen at frame 120 and the end at frame 11000, this gives 10880
        // measured frames.
        var steady = frames - startedRunning;
        var stageSeconds = frames * Frame;
        return string.Join(Environment.NewLine,
            $"stage: {frames} frames, {stageSeconds:0.0} s of stage time (start sequence included), wall {watch.Elapsed.TotalSeconds:0.000} s, {stageSeconds / watch.Elapsed.TotalSeconds:0} x real time",
            $"running frames: {steady}, {(double)totalBytes / Math.Max(1, steady):0.0} bytes/frame on average",
            $"frames whose shown number changed: {textFrames}, at most {maxTextFrameBytes} bytes in one",
            $"allocating frames without a text change: {otherAllocatingFrames} ({otherBytes} bytes in all{(firstOther is null ? "" : "; " + firstOther)}); allocating frames in all: {allocatingFrames}",
            $"result: score {scene.Info.Score}, distance {scene.Info.CurrentMoveDistance:0.0} m, popup shown {scene.ResultPopup.ActiveSelf}");
    }

    // Scenery, off-lane obstacles, coins and jump triggers, so that the frame carries a stage's renderers and contact tests.
    private static void AddScenery(SceneObject background)
    {
        // One material is shared by all 200 trees, which stand 0.5 apart from x 0 to 99.5,
        // alternating between z 6 and -6.
        var material = new Material { Color = new Color(0.3f, 0.6f, 0.3f) };
        for (var i = 0; i < 200; i++)
        {
            var tree = SceneObject.Create("Tree", background.Transform);
            tree.Transform.LocalPosition = new Vector3(i * 0.5f, 1f, i % 2 == 0 ? 6f : -6f);
            var renderer = tree.AddComponent<MeshRenderer>();
            renderer.Mesh = Mesh.Of(PrimitiveShape.Sphere);
            renderer.Material = material;
        }

        // The background must carry a Parallax with both roots set; a missing one throws here.
        var trapRoot = background.GetComponent<Parallax>()!.TrapRoot!;
        var coinRoot = background.GetComponent<Parallax>()!.CoinRoot!;
        for (var i = 0; i < 20; i++)
        {
            var trap = SceneObject.Create("Trap", trapRoot);
            trap.Transform.LocalPosition = new Vector3(5f + i * 5f, 0.5f, 4.5f);
            trap.AddComponent<BoxCollider>();
            trap.AddComponent<VlTrapObject>();
            var coin = SceneObject.Create("Coin", coinRoot);
            coin.Transform.LocalPosition = new Vector3(2.5f + i * 5f, 0.7f, -4.5f);
            coin.AddComponent<SphereCollider>().IsTrigger = true;
            var jump = SceneObject.Create(VlMainActor.JumpTriggerName, coinRoot);
            jump.Transform.LocalPosition = new Vector3(i * 5f, 0.5f, 5.5f);
            jump.AddComponent<BoxCollider>().IsTrigger = true;
        }
    }

    private sealed class QuietSink : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            // Warnings and errors go to standard error, which keeps standard output to the report;
            // lower levels are dropped.
            if (level >= LogLevel.Warning)
                Console.Error.WriteLine(message);
        }
    }
}
