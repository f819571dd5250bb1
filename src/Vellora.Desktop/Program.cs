using Kesto;
using Kesto.Vellora.Desktop.Demo;
using Kesto.Vellora.Desktop.Showcase;
using Orla;
using Orla.Raylib.Platform;

namespace Kesto.Vellora.Desktop;

/// <summary>
/// Desktop entry point. By default the showcase runs in a resizable window (F11 full screen, F12 screenshot);
/// <c>--frames N</c> stops after N frames and <c>--screenshot PATH</c> saves the last one. <c>--headless</c> runs the
/// headless demo without a window (600 frames when <c>--frames</c> is not given). Exit code 0 on a normal end,
/// 1 when the window cannot start (no display, no usable Hangul font; the message says what to do) or the picture
/// of <c>--screenshot</c> cannot be written, 2 for bad options.
/// </summary>
public static class Program
{
    private const float HeadlessFrameSeconds = 1f / 60f;

    public static int Main(string[] args)
    {
        // The desktop build loads windows, effects and templates from the packaged resources beside the executable.
        KAssetManager.DefaultAssetType = eAssetType.OrlaResources;
        VlGame.RegisterComponents();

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

        return options.Headless ? RunHeadlessDemo(options.Frames ?? 600) : RunWindow(options);
    }

    private static int RunWindow(DesktopOptions options)
    {
        using var host = new RaylibHost(new RaylibHostOptions
        {
            Window = new WindowOptions { VSync = !options.NoVSync },
            FrameLimit = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            FontPath = options.FontPath,
            FontFolders = [Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts")],
        });
        if (!host.Start(out var error))
        {
            Console.Error.WriteLine("vellora: " + error);
            return 1;
        }

        ShowcaseScene.Register();
        Engine.Start(new EngineOptions { ApplicationName = "Vellora", FirstScene = ShowcaseScene.Name });
        Engine.Run(host);
        // The log already says why the picture is missing; a script waiting for it must not read success.
        return host.ScreenshotSaved == false ? 1 : 0;
    }

    private static int RunHeadlessDemo(int frames)
    {
        VlDemoScene.Register();
        Engine.Start(new EngineOptions { ApplicationName = "Vellora", FirstScene = VlDemoScene.Name });
        try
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
        finally
        {
            Engine.Quit();
        }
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
