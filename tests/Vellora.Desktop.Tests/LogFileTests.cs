using Kesto.Vellora.Desktop;
using Orla;

namespace Vellora.Desktop.Tests;

/// <summary>The log file of each run in the data folder: written, the newest few kept, never in the way of the game.</summary>
public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no test sees another's files; Dispose removes
    /// the folder afterwards.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("desktop-log-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Stands in for the console and keeps each line in order. Writes are locked against each
    /// other, while the tests read Lines only after the writing is done.
    /// </summary>
    private sealed class RecordingSink : ILogSink
    {
        public List<(LogLevel Level, string Message)> Lines { get; } = [];

        public void Write(LogLevel level, string message)
        {
            lock (Lines)
                Lines.Add((level, message));
        }
    }

    [Fact]
    public void A_run_writes_its_log_file_in_the_data_folder_and_only_the_newest_runs_are_kept()
    {
        var logs = Path.Combine(_folder, "Vellora", FileLogSink.FolderName);
        Directory.CreateDirectory(logs);
        // Older runs than the kept number, and a file of someone else's that must stay.
        for (int i = 0; i < FileLogSink.KeptRuns + 2; i++)
            File.WriteAllText(Path.Combine(logs, $"vellora-20200101-00000{i}.log"), "old");
        File.WriteAllText(Path.Combine(logs, "notes.txt"), "mine");

        var outcome = DesktopProcess.Run(["--headless", "--frames", "5"], new Dictionary<string, string?> { ["XDG_DATA_HOME"] = _folder });

        Assert.True(outcome.ExitCode == 0, outcome.ToString());
        var kept = Directory.GetFiles(logs, "vellora-*.log").Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(FileLogSink.KeptRuns, kept.Length);
        // The newest of the old ones stay beside this run's, which sorts last.
        Assert.Equal(["vellora-20200101-000003.log", "vellora-20200101-000004.log", "vellora-20200101-000005.log", "vellora-20200101-000006.log"], kept[..^1]);
        var file = File.ReadAllText(Path.Combine(logs, kept[^1]));
        Assert.Contains("Ran 5 frames headless", file);
        // The coloured lines of the data manager and the stage are there, without their colour tags; so is the
        // console, which goes to a pipe here.
        Assert.Contains("[DataInfoManager]", file);
        Assert.DoesNotContain("<color=", file);
        Assert.DoesNotContain("</color>", outcome.Output);
        Assert.Contains("[DataInfoManager]", outcome.Output);
        Assert.True(File.Exists(Path.Combine(logs, "notes.txt")));
    }

    [Fact]
    public void A_log_folder_that_cannot_be_written_warns_once_and_the_program_goes_on()
    {
        // A plain file where the log folder should be: the folder can never be made.
        Directory.CreateDirectory(Path.Combine(_folder, "Vellora"));
        File.WriteAllText(Path.Combine(_folder, "Vellora", FileLogSink.FolderName), "in the way");

        var outcome = DesktopProcess.Run(["--headless", "--frames", "5"], new Dictionary<string, string?> { ["XDG_DATA_HOME"] = _folder });

        Assert.True(outcome.ExitCode == 0, outcome.ToString());
        // Single fails on no match as well as on two, so the warning must appear exactly once.
        Assert.Single(outcome.Output.Split('\n'), line => line.Contains("the log file cannot be written"));
        Assert.Contains("Ran 5 frames headless", outcome.Output);
    }

    [Fact]
    public void Lines_go_to_the_console_and_the_file_with_their_level_and_runs_in_the_same_second_get_files_of_their_own()
    {
        var console = new RecordingSink();
        var started = new DateTime(2026, 12, 25, 5, 0, 0);
        // Passing the start time in makes the file name predictable and lets the next call collide
        // with it on purpose.
        using var first = FileLogSink.Open(_folder, console, started, keep: 2, out var problem);
        Assert.NotNull(first);
        Assert.Null(problem);
        using var second = FileLogSink.Open(_folder, console, started, keep: 2, out _);
        Assert.NotNull(second);

        first.Write(LogLevel.Warning, "slow frame");
        first.Write(LogLevel.Error, "lost");
        second.Write(LogLevel.Info, "second run");

        Assert.Equal(Path.Combine(_folder, "vellora-20261225-050000.log"), first.FilePath);
        // The name is already taken by the first run, so the second gets the suffix -2 instead of
        // sharing or overwriting the file.
        Assert.Equal(Path.Combine(_folder, "vellora-20261225-050000-2.log"), second.FilePath);
        // Both sinks pass their lines on to the one console, unchanged and in the order written,
        // while each file holds only its own.
        Assert.Equal([(LogLevel.Warning, "slow frame"), (LogLevel.Error, "lost"), (LogLevel.Info, "second run")], console.Lines);
        var lines = File.ReadAllLines(first.FilePath);
        Assert.Equal(2, lines.Length);
        // Only the end is compared, because the file puts more text before the level.
        Assert.EndsWith(" [warning] slow frame", lines[0]);
        Assert.EndsWith(" [error] lost", lines[1]);

        // A third run in a later second keeps itself and the newest one before it.
        using var third = FileLogSink.Open(_folder, console, started.AddSeconds(1), keep: 2, out _);
        Assert.NotNull(third);
        // The first run's file is gone and the second's stays. Sorting by name alone would get
        // this wrong, since '-' comes before '.' and so "050000-2.log" sorts ahead of "050000.log"
        // although it is newer.
        Assert.Equal([second.FilePath, third.FilePath], Directory.GetFiles(_folder).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_the_console_alone_with_one_warning()
    {
        var blocker = Path.Combine(_folder, "blocker");
        File.WriteAllText(blocker, "a file, not a folder");
        var console = new RecordingSink();

        // The parent is a plain file, so creating the folder must fail.
        var sink = FileLogSink.OpenOrConsole(console, Path.Combine(blocker, "logs"));

        // The very same console object comes back, not a wrapper around it, so callers can go on
        // logging without a special case.
        Assert.Same(console, sink);
        var warning = Assert.Single(console.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("the log file cannot be written in " + Path.Combine(blocker, "logs"), warning.Message);
    }
}
