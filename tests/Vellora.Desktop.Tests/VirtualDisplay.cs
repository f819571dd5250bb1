using System.Diagnostics;
using System.Runtime.InteropServices;
using Orla.Raylib.Platform;

namespace Vellora.Desktop.Tests;

/// <summary>
/// An X display of the tests' own: a private Xvfb server, so that the windows these tests open and close do not share a
/// display with the other test projects running at the same time. Without Xvfb, the display the tests were started on.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private const string ServerName = "Xvfb";
    private static readonly TimeSpan s_startTimeout = TimeSpan.FromSeconds(10);

    private readonly Process? _server;

    public VirtualDisplay()
    {
        if (FindServer() is not { } server)
        {
            Name = DisplayCheck.HasDisplay() ? Environment.GetEnvironmentVariable("DISPLAY") : null;
            return;
        }

        // Display numbers other scripts (xvfb-run -a starts at 99) are unlikely to pick; a taken one makes the server quit.
        for (var attempt = 0; attempt < 10 && Name == null; attempt++)
        {
            var number = Random.Shared.Next(300, 900);
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                continue;
            }

            var start = new ProcessStartInfo(server)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var arg in new[] { ":" + number, "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
            {
                start.ArgumentList.Add(arg);
            }

            var process = Process.Start(start)!;
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var waited = Stopwatch.StartNew();
            while (!process.HasExited && !File.Exists($"/tmp/.X11-unix/X{number}") && waited.Elapsed < s_startTimeout)
            {
                Thread.Sleep(20);
            }

            if (process.HasExited || !File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                Stop(process);
                continue;
            }

            _server = process;
            Name = ":" + number;
        }
    }

    /// <summary>True when windows can be opened: Xvfb is installed or the tests run on a display.</summary>
    public static bool Available => FindServer() != null || DisplayCheck.HasDisplay();

    /// <summary>The <c>DISPLAY</c> value for the programs under test; null when there is none.</summary>
    public string? Name { get; }

    public void Dispose()
    {
        if (_server != null)
        {
            Stop(_server);
        }
    }

    // Asked to end, the server removes its lock and socket files; killed, it would leave them behind.
    private static void Stop(Process process)
    {
        if (!process.HasExited && (Terminate(process.Id, 15) != 0 || !process.WaitForExit(TimeSpan.FromSeconds(5))))
        {
            process.Kill();
            process.WaitForExit();
        }

        process.Dispose();
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Terminate(int processId, int signal);

    private static string? FindServer() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, ServerName))
            .FirstOrDefault(File.Exists);
}
