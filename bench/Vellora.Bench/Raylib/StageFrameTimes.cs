using System.Diagnostics;
using Kesto.Vellora;
using Kesto.Vellora.Desktop;
using Orla;
using Orla.Raylib.Platform;

namespace Vellora.Bench.Raylib;

/// <summary>
/// Frame times of a running stage of the shipped game (main stages 1 and 6) in a real 1280 × 720 window with
/// vertical sync off (run under xvfb-run on machines without a display): each stage is stepped past its fade and start
/// sequence without drawing, then whole frames (input, engine step, drawing, present) are timed.
/// </summary>
public static class StageFrameTimes
{
    public static int Run(int frames = 900, bool multisample = true)
    {
        Log.Sink = new WarningsOnly();
        foreach (var main in new[] { 1, 6 })
        {
            var stage = new StageChoice(3, main, 1);
            using var window = StageWindow.Open(stage, seed: 1, new WindowOptions { VSync = false, Resizable = false, Multisample = multisample }, out var error);
            if (window is null)
            {
                Console.Error.WriteLine(error);
                return 1;
            }

            if (!window.StepUntil(() => window.Running, 60 * 10))
            {
                Console.Error.WriteLine("stage " + stage.Name + " did not start running");
                return 1;
            }

            const int warmup = 60;
            var times = new double[frames];
            var watch = new Stopwatch();
            for (var i = -warmup; i < frames; i++)
            {
                watch.Restart();
                window.Frame();
                watch.Stop();
                if (i >= 0)
                    times[i] = watch.Elapsed.TotalMilliseconds;
            }

            Array.Sort(times);
            var renderer = window.Host.Renderer!;
            Console.WriteLine($"stage {stage.Name}: window 1280x720, vsync off, msaa {(multisample ? "4x" : "off")}, {frames} frames after {warmup} warm-up, running at {window.Stage.BGMoveSpeed:0} m/s, " +
                $"{window.Stage.StageInfo.CurrentMoveDistance:0} m; meshes drawn {renderer.MeshesDrawn}, culled {renderer.MeshesCulled}, draw calls {renderer.MeshDrawCalls}");
            Console.WriteLine($"stage {stage.Name}: frame time median {times[frames / 2]:0.00} ms, p95 {times[(int)(frames * 0.95)]:0.00} ms, max {times[^1]:0.00} ms");
        }

        return 0;
    }

    private sealed class WarningsOnly : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            if (level >= LogLevel.Warning)
                Console.Error.WriteLine(message);
        }
    }
}
