using Kesto.Vellora.Desktop.Showcase;
using Orla;
using Orla.Raylib.Platform;

namespace Kesto.Vellora.Desktop;

/// <summary>
/// Desktop entry point. With a window (default): the game in a resizable window; <c>--frames N</c>
/// stops after N frames and <c>--screenshot PATH</c> saves the last one. <c>--headless</c> runs
/// the same loop without a window at a fixed 60 frames per second (N frames, 600 by default).
/// Exit codes: 0 done, 1 cannot start (no display, no font), 2 bad command line.
/// </summary>
public static class Program
{
    private const float HeadlessFrameSeconds = 1f / 60f;

    public static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine("vellora: " + error);
            return 2;
        }

        return options.Headless ? RunHeadless(options) : RunWindow(options);
    }

    private static EngineOptions EngineOptions() => new()
    {
        ApplicationName = "Vellora",
        FirstScene = ShowcaseScene.Name,
    };

    private static int RunHeadless(DesktopOptions options)
    {
        ShowcaseScene.Register();
        Engine.Start(EngineOptions());
        Engine.StepFrames(options.Frames ?? 600, HeadlessFrameSeconds);
        Log.Info("vellora: ran " + Time.FrameCount + " frames headless");
        Engine.Quit();
        return 0;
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
        Engine.Start(EngineOptions());
        Engine.Run(host);
        return 0;
    }
}
