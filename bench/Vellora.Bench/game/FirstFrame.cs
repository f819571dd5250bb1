using System.Diagnostics;

namespace Vellora.Bench.Game;

/// <summary>
/// Time from start to the first frame of the built desktop program, over five starts under the present display (run
/// under xvfb-run without one): each start is "dotnet Vellora.Desktop.dll --frames 1 --screenshot PATH" with a fresh
/// user data folder, and the time taken is the time from the process start to the picture of its first frame appearing
/// on disk. Uses the Release build of src/Vellora.Desktop (build it first); the goal is a median of at most 1 s.
/// "first-frame --packaged" times the installed program instead: the game's .deb from dist/ (scripts/package.sh) is
/// unpacked into a temporary folder and its self-contained ReadyToRun program "opt/vellora/Vellora" is started
/// directly, after one start that is not counted (so that every counted start is warm, as a pupil's second start
/// is); the goal there is a median of at most 0.6 s.
/// </summary>
public static class FirstFrame
{
    private const int Starts = 5;

    public static int Run(bool packaged = false)
    {
        string? unpacked = null;
        var program = packaged ? UnpackPackagedProgram(out unpacked) : FindProgram();
        if (program is null)
        {
            Console.Error.WriteLine(packaged
                ? "first-frame: no dist/vellora_<version>_amd64.deb; run \"scripts/package.sh linux-x64\" first"
                : "first-frame: no built Vellora.Desktop.dll; run \"dotnet build Vellora.slnx -c Release\" first");
            return 1;
        }

        try
        {
            return Measure(program, packaged);
        }
        finally
        {
            if (unpacked != null)
                Directory.Delete(unpacked, recursive: true);
        }
    }

    private static int Measure(string program, bool packaged)
    {
        Console.WriteLine("program: " + program);
        var goal = packaged ? 600 : 1000;
        if (packaged)
        {
            var warm = Path.Combine(Path.GetTempPath(), "vellora-first-frame-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(warm);
            try
            {
                TimeOneStart(program, warm, out _, out _);
            }
            finally
            {
                Directory.Delete(warm, recursive: true);
            }
        }

        var times = new List<double>();
        for (var i = 0; i < Starts; i++)
        {
            var folder = Path.Combine(Path.GetTempPath(), "vellora-first-frame-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            try
            {
                var seconds = TimeOneStart(program, folder, out var exitSeconds, out var problem);
                if (seconds is null)
                {
                    Console.Error.WriteLine($"start {i + 1}: {problem}");
                    return 1;
                }

                times.Add(seconds.Value);
                Console.WriteLine($"start {i + 1}: first frame on disk after {seconds.Value * 1000:0} ms, process ended after {exitSeconds * 1000:0} ms");
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }

        var sorted = times.Order().ToArray();
        Console.WriteLine($"first frame: median {sorted[Starts / 2] * 1000:0} ms over {Starts} starts (goal <= {goal} ms); each: {string.Join(", ", times.Select(t => (t * 1000).ToString("0")))} ms");
        return 0;
    }

    // The game's package as dpkg would install it, in a folder of its own; null when the package was not built.
    private static string? UnpackPackagedProgram(out string? folder)
    {
        folder = null;
        var root = RepositoryRoot();
        if (root is null)
            return null;
        var props = File.ReadAllText(Path.Combine(root, "Directory.Build.props"));
        var version = System.Text.RegularExpressions.Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
        var deb = Path.Combine(root, "dist", $"vellora_{version}_amd64.deb");
        if (!File.Exists(deb))
            return null;

        folder = Path.Combine(Path.GetTempPath(), "vellora-packaged-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        using var unpack = Process.Start(new ProcessStartInfo("dpkg-deb") { ArgumentList = { "-x", deb, folder }, UseShellExecute = false })!;
        unpack.WaitForExit();
        var program = Path.Combine(folder, "opt", "vellora", "Vellora");
        return unpack.ExitCode == 0 && File.Exists(program) ? program : null;
    }

    private static string? RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vellora.slnx")))
                return dir.FullName;
        }

        return null;
    }

    // The program and its packaged resources live in its own build folder; the copy beside the bench lacks them.
    private static string? FindProgram()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Vellora.slnx")))
                continue;
            var built = Path.Combine(dir.FullName, "src", "Vellora.Desktop", "bin", "Release", "net10.0", "Vellora.Desktop.dll");
            return File.Exists(built) ? built : null;
        }

        return null;
    }

    private static double? TimeOneStart(string program, string folder, out double exitSeconds, out string? problem)
    {
        var picture = Path.Combine(folder, "first.png");
        // The built program runs on the SDK's dotnet; the packaged one is a program of its own.
        var packaged = !program.EndsWith(".dll", StringComparison.Ordinal);
        var start = new ProcessStartInfo(packaged ? program : "dotnet")
        {
            ArgumentList = { "--frames", "1", "--screenshot", picture },
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (!packaged)
            start.ArgumentList.Insert(0, program);
        else
            start.Environment["DOTNET_ROOT"] = Path.Combine(folder, "no-dotnet-here");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "data");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");

        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        double? seen = null;
        while (watch.Elapsed.TotalSeconds < 60)
        {
            if (seen is null && File.Exists(picture))
                seen = watch.Elapsed.TotalSeconds;
            if (process.HasExited)
                break;
            Thread.Sleep(1);
        }

        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        exitSeconds = watch.Elapsed.TotalSeconds;
        seen ??= File.Exists(picture) ? exitSeconds : null;
        problem = seen is null
            ? $"no picture written (exit code {process.ExitCode}): {errors.Result.Trim()} {output.Result.Trim()}"
            : null;
        return seen;
    }
}
