namespace Vellora.Desktop.Tests;

/// <summary>The executable in a window, on a display of the tests' own.</summary>
public sealed class WindowedProgramTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>, IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("desktop-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private Dictionary<string, string?> OnDisplay()
    {
        Assert.True(display.Name != null, "no display could be started");
        return new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null };
    }

    [DisplayFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run_and_one_that_can_is_saved()
    {
        // A folder cannot be made under a plain file, whoever runs the test.
        var file = Path.Combine(_folder, "plain-file");
        File.WriteAllText(file, "");
        var unwritable = DesktopProcess.Run(["--frames", "2", "--no-vsync", "--screenshot", Path.Combine(file, "shot.png")], OnDisplay());
        var shot = Path.Combine(_folder, "pictures", "shot.png");
        var written = DesktopProcess.Run(["--frames", "2", "--no-vsync", "--screenshot", shot], OnDisplay());

        Assert.True(unwritable.ExitCode == 1, unwritable.ToString());
        Assert.Contains("screenshot: not saved", unwritable.Output);
        Assert.DoesNotContain("screenshot: saved", unwritable.Output);
        Assert.True(written.ExitCode == 0, written.ToString());
        Assert.True(new FileInfo(shot).Length > 0);
    }

    [DisplayFact]
    public void Without_a_sound_device_the_start_prints_one_warning_and_no_native_noise()
    {
        // An empty sound configuration has no device, whatever the machine has; the sound server is kept out too.
        var emptyConfig = Path.Combine(_folder, "no-sound.conf");
        File.WriteAllText(emptyConfig, "");

        var environment = OnDisplay();
        environment["ALSA_CONFIG_PATH"] = emptyConfig;
        environment["PULSE_SERVER"] = "unix:" + Path.Combine(_folder, "no-server");
        var outcome = DesktopProcess.Run(["--frames", "1", "--no-vsync"], environment);

        Assert.True(outcome.ExitCode == 0, outcome.ToString());
        Assert.Contains("[warning] audio: no sound device; the game runs silently", outcome.Output);
        Assert.DoesNotContain("ALSA", outcome.Output);
        // Besides the warning only the game's own log lines (the framework's coloured ones, whose colour tags a pipe
        // does not get, and the built-in school server's start, logged before the engine runs).
        var others = outcome.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => !l.StartsWith("[warning] audio:", StringComparison.Ordinal) && !l.StartsWith("[DataInfoManager]", StringComparison.Ordinal)
                && !l.StartsWith("The built-in school server runs at ", StringComparison.Ordinal));
        Assert.DoesNotContain("<color=", outcome.Output);
        Assert.True(!others.Any(), outcome.ToString());
    }
}
