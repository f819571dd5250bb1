using BenchmarkDotNet.Running;
using Kesto.Vellora;
using Vellora.Bench.Orla;
using Vellora.Bench.SchoolServer;

namespace Vellora.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // "frame-alloc": a quick count of bytes allocated per steady-state frame, without the full harness.
        if (args.Length > 0 && args[0] == "frame-alloc")
        {
            FrameAllocation.Report();
            return 0;
        }

        // "anim-frames": cost and bytes per frame of 200 animated objects (clips, state machines, cross-fades).
        if (args.Length > 0 && args[0] == "anim-frames")
        {
            AnimationFrames.Report();
            return 0;
        }

        // "stage-run": a whole 180 s stage headless: wall time against stage time and bytes allocated per frame.
        if (args.Length > 0 && args[0] == "stage-run")
            return Game.StageRun.Run();

        // "school-load" is a load and crash test of the school server, not a BenchmarkDotNet run.
        if (args.Length > 0 && args[0] == "school-load")
            return SchoolServerLoad.Run(args[1..]);

        // "atlas-growth": how long the glyph atlas takes to grow when new Korean characters appear.
        if (args.Length > 0 && args[0] == "atlas-growth")
        {
            Environment.ExitCode = Raylib.AtlasGrowth.Run();
            return Environment.ExitCode;
        }

        // "window-frames [--no-msaa] [--blur]": frame times of a game-sized scene in a real window (under xvfb-run without a display).
        if (args.Length > 0 && args[0] == "window-frames")
        {
            Raylib.GameSizeScene.WithBlur = args.Contains("--blur");
            Environment.ExitCode = Raylib.WindowFrameTimes.Run(multisample: !args.Contains("--no-msaa"));
            return Environment.ExitCode;
        }

        // "stage-frames [--quality auto|high|low]": frame times of stages 1 and 6 played by the autopilot in a real
        // 1280 × 720 window, vsync off, with the shipped default graphics quality unless told, beside a trivial window's.
        if (args.Length > 0 && args[0] == "stage-frames")
        {
            var quality = eGraphicsQuality.Auto;
            var at = Array.IndexOf(args, "--quality");
            if (at > 0 && (at + 1 >= args.Length || !Enum.TryParse(args[at + 1], ignoreCase: true, out quality)))
            {
                Console.Error.WriteLine("--quality needs auto, high or low");
                return 2;
            }

            Environment.ExitCode = Raylib.StageFrameTimes.Run(quality: quality);
            return Environment.ExitCode;
        }

        // "stage-shots DIR": screenshots of main stages 1 and 6 at their banners, while running and at the result.
        if (args.Length > 0 && args[0] == "stage-shots")
        {
            Environment.ExitCode = Raylib.StageShots.Run(args.Length > 1 ? args[1] : "stage-shots");
            return Environment.ExitCode;
        }

        // "first-frame": time from start to the first frame of the built desktop program, median of 5 starts (under xvfb-run without a display);
        // "first-frame --packaged": the same for the program of the game's .deb in dist/, after one warm-up start.
        if (args.Length > 0 && args[0] == "first-frame")
        {
            Environment.ExitCode = Game.FirstFrame.Run(packaged: args.Contains("--packaged"));
            return Environment.ExitCode;
        }

        // "played-stage --headless": whole stages played headless by the autopilot: wall time and bytes allocated per frame.
        // "played-stage [--main M]": the same stages in a real 1280 × 720 window, vsync off: frame times and peak working set.
        if (args.Length > 0 && args[0] == "played-stage")
        {
            Environment.ExitCode = args.Contains("--headless") ? Game.PlayedStageRun.Run(types: args.Contains("--types")) : Raylib.PlayedStageFrames.Run(MainStages(args));
            return Environment.ExitCode;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    // The main stages named by "--main M" options (a played stage in a window takes minutes under a software renderer).
    private static List<int> MainStages(string[] args)
    {
        var mains = new List<int>();
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--main" && int.TryParse(args[i + 1], out var main) && main is >= 1 and <= 6)
                mains.Add(main);
        }

        return mains;
    }
}
