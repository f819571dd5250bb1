using System.Diagnostics;
using Kesto.Vellora;
using Kesto.Vellora.Desktop;
using Orla;
using Orla.Raylib.Platform;

namespace Vellora.Bench.Raylib;

/// <summary>
/// Frame times of a whole stage played by the autopilot (into the correct answers) in a real 1280 × 720 window with
/// vertical sync off, for main stages 1 and 6 (run under xvfb-run without a display): every frame from the start of
/// running to the result popup is timed whole (input with the autopilot's keys, engine step, drawing, present). Also the
/// peak working set of the process after each stage (the stages run one after the other in the same process).
/// </summary>
public static class PlayedStageFrames
{
    /// <param name="mains">The main stages to play; main stages 1 and 6 when empty.</param>
    public static int Run(IReadOnlyList<int> mains)
    {
        // The desktop program loads its windows, effects and templates from the packaged resources.
        Kesto.KAssetManager.DefaultAssetType = Kesto.eAssetType.OrlaResources;
        Log.Sink = new WarningsOnly();
        foreach (var main in mains.Count > 0 ? mains : [1, 6])
        {
            var stage = new StageChoice(3, main, 1);
            using var window = StageWindow.Open(stage, seed: 1, new WindowOptions { Width = 1280, Height = 720, VSync = false, Resizable = false }, out var error);
            if (window is null)
            {
                Console.Error.WriteLine(error);
                return 1;
            }

            var pilot = VlAutoPilot.Attach(window.Stage, eAutoPilotMode.Correct);
            if (!window.StepUntil(() => window.Running, 60 * 10))
            {
                Console.Error.WriteLine("stage " + stage.Name + " did not start running");
                return 1;
            }

            var times = new List<double>(12000);
            var watch = new Stopwatch();
            var worstAt = 0;
            while (!HeadlessStage.ResultShown(window.Stage) && times.Count < HeadlessStage.SafetyFrames)
            {
                watch.Restart();
                window.Host.PollInput();
                if (SceneObject.IsAlive(pilot))
                    pilot.ReassertKeys();
                window.Step();
                window.Host.Draw();
                watch.Stop();
                var ms = watch.Elapsed.TotalMilliseconds;
                if (times.Count == 0 || ms > times[worstAt])
                    worstAt = times.Count;
                times.Add(ms);
            }

            var info = window.Stage.StageInfo;
            var worst = times[worstAt];
            times.Sort();
            using var self = Process.GetCurrentProcess();
            self.Refresh();
            Console.WriteLine($"stage {stage.Name}: window 1280x720, vsync off, autopilot correct, {times.Count} frames to the result " +
                $"(result shown {HeadlessStage.ResultShown(window.Stage)}, {info.CorrectAnswerCount}/{info.TotalAnswerCount} correct, {info.CurrentMoveDistance:0} m)");
            Console.WriteLine($"stage {stage.Name}: frame time median {times[times.Count / 2]:0.00} ms, p95 {times[(int)(times.Count * 0.95)]:0.00} ms, " +
                $"worst {worst:0.00} ms at frame {worstAt}; peak working set {self.PeakWorkingSet64 / (1024.0 * 1024.0):0} MiB");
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
