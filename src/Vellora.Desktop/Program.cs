using Kesto.Vellora.Desktop.Demo;
using Orla;

namespace Kesto.Vellora.Desktop;

/// <summary>
/// Desktop entry point. Options: <c>--headless</c> runs without a window; <c>--frames N</c> stops after N frames
/// (headless runs 600 when not given). Exit code 0 on a normal end, 2 for bad options.
/// </summary>
public static class Program
{
    private const float HeadlessFrameSeconds = 1f / 60f;

    public static int Main(string[] args)
    {
        if (!DesktopOptions.TryParse(args, out var options, out var problem))
        {
            Console.Error.WriteLine(problem);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }

        VlDemoScene.Register();
        Engine.Start(new EngineOptions { ApplicationName = "Vellora", FirstScene = VlDemoScene.Name });
        try
        {
            if (!options.Headless)
            {
                Log.Info("The window backend is not part of this build yet; running headless.");
            }

            return RunHeadless(options.Frames ?? 600);
        }
        finally
        {
            Engine.Quit();
        }
    }

    private static int RunHeadless(int frames)
    {
        var demo = new HeadlessPilot();
        for (int i = 0; i < frames && !Engine.IsQuitting; i++)
        {
            demo.Steer(i);
            Engine.Step(HeadlessFrameSeconds);
        }

        var runner = SceneObject.FindFirst<VlDemoRunner>();
        var scroller = SceneObject.FindFirst<VlDemoScroller>();
        Log.Info($"Ran {Time.FrameCount} frames headless: {scroller?.Distance ?? 0f:0.0} m, {runner?.LaneChanges ?? 0} lane changes, {runner?.Jumps ?? 0} jumps, {runner?.Hits ?? 0} hits.");
        return 0;
    }

    /// <summary>Presses the steering keys on a fixed pattern so a headless run exercises the demo.</summary>
    private sealed class HeadlessPilot
    {
        private static readonly Key[] s_pattern = { Key.Left, Key.Right, Key.D, Key.A };

        public void Steer(int frame)
        {
            int phase = frame % 45;
            var key = s_pattern[frame / 45 % s_pattern.Length];
            Input.SetKey(key, phase < 3);
        }
    }
}
