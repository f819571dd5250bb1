using System.Diagnostics;

namespace Vellora.Desktop.Tests;

/// <summary>Starts the built desktop executable (the copy beside the tests) as a process of its own and waits for it.</summary>
public static class DesktopProcess
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(60);

    /// <summary>What the process left behind: its exit code and everything it wrote.</summary>
    public sealed record Outcome(int ExitCode, string Output)
    {
        public override string ToString() => $"exit {ExitCode}:\n{Output}";
    }

    /// <summary>
    /// Runs the executable with <paramref name="args"/>; <paramref name="environment"/> sets (or, with a null
    /// value, removes) variables of the child only. Standard output and error are read together.
    /// </summary>
    public static Outcome Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null) =>
        Run(args, environment, duringRun: null);

    /// <summary>
    /// As <see cref="Run(IEnumerable{string}, IReadOnlyDictionary{string, string?})"/>, calling
    /// <paramref name="duringRun"/> with the started process (for instance to send it a signal) before waiting for it.
    /// </summary>
    public static Outcome Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment, Action<Process>? duringRun)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Vellora.Desktop.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        // Each run keeps its data (the built-in server's database, settings, logs) in a folder of its own, so
        // runs side by side never share a database and the user's own folder is left alone.
        string dataFolder = Path.Combine(Path.GetTempPath(), "vellora-desktop-test-" + Guid.NewGuid().ToString("N"));
        start.Environment["XDG_DATA_HOME"] = dataFolder;
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        try
        {
            return RunAndWait(start, duringRun);
        }
        finally
        {
            try { Directory.Delete(dataFolder, recursive: true); } catch (DirectoryNotFoundException) { }
        }
    }

    private static Outcome RunAndWait(ProcessStartInfo start, Action<Process>? duringRun)
    {
        using var process = Process.Start(start)!;
        var output = new System.Text.StringBuilder();
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(output, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            duringRun?.Invoke(process);
        }
        catch
        {
            process.Kill(entireProcessTree: true);
            throw;
        }

        if (!process.WaitForExit(s_timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the desktop did not end within " + s_timeout + ":\n" + output);
        }

        // Drains the last lines of both streams.
        process.WaitForExit();
        lock (output)
        {
            return new Outcome(process.ExitCode, output.ToString());
        }
    }

    /// <summary>Sends <paramref name="signal"/> ("TERM", "INT") to <paramref name="process"/> by its id.</summary>
    public static void Signal(Process process, string signal)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-" + signal, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }, UseShellExecute = false })!;
        kill.WaitForExit();
    }

    private static void Append(System.Text.StringBuilder output, string? line)
    {
        if (line == null)
        {
            return;
        }

        lock (output)
        {
            output.AppendLine(line);
        }
    }
}
