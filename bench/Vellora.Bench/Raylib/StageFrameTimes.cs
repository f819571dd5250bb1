using System.Diagnostics;
using System.Globalization;
using System.Text;
using Kesto.Vellora;
using Kesto.Vellora.Desktop;
using Orla;
using Orla.Raylib.Platform;

namespace Vellora.Bench.Raylib;

/// <summary>
/// Frame times of stages of the shipped game (main stages 1 and 6) played by the autopilot in a real 1280 × 720 window
/// with vertical sync off and the shipped default graphics settings (run under xvfb-run on machines without a display).
/// Every frame drawn is timed whole (input with the autopilot's keys, engine step, drawing, present): from the first
/// frame of the stage through its fade and start sequence and <c>runningFrames</c> frames of running; then the stage
/// is stepped without drawing to a few seconds before its end and drawn again until well after the result popup
/// opened, so the first frame and the popup's frame are both in the figures. In the same run, a trivial window
/// (a clear and one textured quad over the whole window) gives the machine's own floor. The last line is one JSON object.
/// </summary>
public static class StageFrameTimes
{
    private const int BaselineFrames = 300;

    public static int Run(int runningFrames = 900, eGraphicsQuality quality = eGraphicsQuality.Auto)
    {
        Log.Sink = new WarningsOnly();
        var window = GraphicsQuality.WindowOptions(quality, new WindowOptions { VSync = false, Resizable = false });
        var baseline = Baseline(window);
        if (baseline is null)
            return 1;
        Console.WriteLine($"trivial window (clear and one textured quad over the whole window): median {baseline.Value.Median:0.00} ms, p95 {baseline.Value.P95:0.00} ms, max {baseline.Value.Max:0.00} ms");

        var json = new StringBuilder("{\"stages\":{");
        var renderer = "";
        var msaa = false;
        foreach (var main in new[] { 1, 6 })
        {
            var stage = new StageChoice(3, main, 1);
            // The game reads its settings from the data folder: one of the bench's own, holding the quality measured.
            var data = Directory.CreateTempSubdirectory("stage-frames-").FullName;
            Application.PersistentDataPath = data;
            VlSettingsFile.Save(new VlSettings { GraphicsQuality = quality }, Path.Combine(data, VlSettingsFile.FileName));
            using var stageWindow = StageWindow.Open(stage, seed: 1, window, out var error, quality);
            if (stageWindow is null)
            {
                Console.Error.WriteLine(error);
                return 1;
            }

            renderer = RaylibWindow.RendererName;
            msaa = RaylibWindow.Multisampled;
            var pilot = VlAutoPilot.Attach(stageWindow.Stage, eAutoPilotMode.Correct);
            var times = new List<double>(runningFrames + 1200);
            var phases = new Dictionary<string, List<double>>();
            var watch = new Stopwatch();
            var worst = (Ms: 0.0, At: "");
            void Frame(string moment)
            {
                watch.Restart();
                stageWindow.Host.PollInput();
                if (SceneObject.IsAlive(pilot))
                    pilot.ReassertKeys();
                stageWindow.Step();
                stageWindow.Host.Draw();
                watch.Stop();
                var ms = watch.Elapsed.TotalMilliseconds;
                if (ms > worst.Ms)
                    worst = (ms, moment + " frame " + times.Count);
                times.Add(ms);
                if (!phases.TryGetValue(moment, out var phase))
                    phases[moment] = phase = new List<double>();
                phase.Add(ms);
            }

            for (var i = 0; i < 60 * 10 && !stageWindow.Running; i++)
                Frame("start");
            if (!stageWindow.Running)
            {
                Console.Error.WriteLine("stage " + stage.Name + " did not start running");
                return 1;
            }

            for (var i = 0; i < runningFrames; i++)
                Frame("running");
            var info = stageWindow.Stage.StageInfo;
            var distance = info.CurrentMoveDistance;
            // To three seconds before the end without drawing, then drawn through the result popup's opening.
            stageWindow.StepUntil(() => info.RemainTime < 3f || HeadlessStage.ResultShown(stageWindow.Stage), 60 * 200);
            var shownAt = -1;
            for (var i = 0; i < 60 * 10 && (shownAt < 0 || i < shownAt + 120); i++)
            {
                Frame(shownAt < 0 ? "end" : "result");
                if (shownAt < 0 && HeadlessStage.ResultShown(stageWindow.Stage))
                    shownAt = i;
            }

            var r = stageWindow.Host.Renderer!;
            foreach (var (moment, phase) in phases)
            {
                phase.Sort();
                Console.WriteLine($"stage {stage.Name}: {moment,-7} {phase.Count,4} frames: median {phase[phase.Count / 2]:0.00} ms, p95 {phase[(int)(phase.Count * 0.95)]:0.00} ms, max {phase[^1]:0.00} ms");
            }

            times.Sort();
            var median = times[times.Count / 2];
            var p95 = times[(int)(times.Count * 0.95)];
            Console.WriteLine($"stage {stage.Name}: {times.Count} frames drawn ({runningFrames} running, {distance:0} m; result shown {shownAt >= 0}); " +
                $"meshes drawn {r.MeshesDrawn}, culled {r.MeshesCulled}, draw calls {r.MeshDrawCalls}");
            Console.WriteLine($"stage {stage.Name}: frame time median {median:0.00} ms, p95 {p95:0.00} ms, max {worst.Ms:0.00} ms ({worst.At}); " +
                $"median {median / baseline.Value.Median:0.0}x the trivial window's");
            if (main != 1)
                json.Append(',');
            Directory.Delete(data, recursive: true);
            json.Append(CultureInfo.InvariantCulture, $"\"{main}\":{{\"median_ms\":{median:0.00},\"p95_ms\":{p95:0.00},\"max_ms\":{worst.Ms:0.00}}}");
        }

        json.Append("},\"renderer\":\"").Append(renderer.Replace("\\", "\\\\").Replace("\"", "\\\"")).Append("\",\"msaa\":")
            .Append(msaa ? "true" : "false").Append(",\"render_scale\":")
            .Append(GraphicsQuality.WorldScale(quality).ToString("0.##", CultureInfo.InvariantCulture)).Append('}');
        Console.WriteLine("stage-frames " + json);
        return 0;
    }

    // The same window with nothing in it but a clear and one textured quad: what a frame costs this machine at least.
    private static (double Median, double P95, double Max)? Baseline(WindowOptions options)
    {
        if (!RaylibWindow.Open(options, out var error))
        {
            Console.Error.WriteLine(error);
            return null;
        }

        try
        {
            var image = Raylib_cs.Raylib.GenImageChecked(options.Width, options.Height, 32, 32, Raylib_cs.Color.White, Raylib_cs.Color.SkyBlue);
            var texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
            Raylib_cs.Raylib.UnloadImage(image);
            var times = new double[BaselineFrames];
            var watch = new Stopwatch();
            for (var i = -60; i < BaselineFrames; i++)
            {
                watch.Restart();
                RaylibWindow.BeginFrame(new Raylib_cs.Color(90, 160, 230, 255));
                Raylib_cs.Raylib.DrawTexture(texture, 0, 0, Raylib_cs.Color.White);
                RaylibWindow.EndFrame();
                watch.Stop();
                if (i >= 0)
                    times[i] = watch.Elapsed.TotalMilliseconds;
            }

            Raylib_cs.Raylib.UnloadTexture(texture);
            Array.Sort(times);
            return (times[BaselineFrames / 2], times[(int)(BaselineFrames * 0.95)], times[^1]);
        }
        finally
        {
            RaylibWindow.Close();
        }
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
