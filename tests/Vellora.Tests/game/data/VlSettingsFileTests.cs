/*
 * Checks how the settings file is saved and loaded, which values are accepted, and what a damaged
 * or unsuitable file leads to. Each test works on a path in its own temporary folder, and the log
 * handler collects warnings, so a test can tell a quiet fallback from a reported one. Unreadable
 * content gives defaults with a warning, whereas single values that are out of range or unknown
 * are corrected silently. The constructor subscribes to the static log event, and Dispose must
 * unsubscribe and remove the folder.
 */
using Kesto.Vellora;

namespace Vellora.Tests.game.data;

[Collection(StageCollection.Name)]
public sealed class VlSettingsFileTests : IDisposable
{
    /// <summary>
    /// Only the path is made here. A test that needs the folder beforehand creates it, and the
    /// first save test relies on Save to do so.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vellora-settings-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _warnings = new();

    public VlSettingsFileTests()
    {
        Orla.Log.MessageLogged += OnLog;
    }

    private string SettingsPath => Path.Combine(_folder, VlSettingsFile.FileName);

    [Fact]
    public void Settings_written_are_read_back_and_the_folder_keeps_no_temporary_file()
    {
        var settings = new VlSettings { MusicVolume = 0.25f, EffectVolume = 1f, FullScreen = true, SchoolServerAddress = "https://school.example:8443" };

        Assert.True(VlSettingsFile.Save(settings, SettingsPath));
        // The second save covers replacing an existing file, which is a different case from
        // creating it.
        Assert.True(VlSettingsFile.Save(settings, SettingsPath));
        var read = VlSettingsFile.Load(SettingsPath);

        Assert.Equal((0.25f, 1f, true, "https://school.example:8443"), (read.MusicVolume, read.EffectVolume, read.FullScreen, read.SchoolServerAddress));
        Assert.Equal([VlSettingsFile.FileName], Directory.GetFiles(_folder).Select(Path.GetFileName));
        Assert.Empty(_warnings);
    }

    /// <summary>
    /// The cases are a cut-off object, plain text, valid JSON whose root is an array, a value of
    /// the wrong type, and an empty file. One bad value is enough to lose the whole file.
    /// </summary>
    [Theory]
    [InlineData("{ \"musicVolume\": 0.3, \"effect")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"musicVolume\": \"loud\" }")]
    [InlineData("")]
    public void A_damaged_file_gives_the_defaults_and_a_warning(string content)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(SettingsPath, content);

        var read = VlSettingsFile.Load(SettingsPath);

        Assert.Equal((VlSettings.DefaultVolume, VlSettings.DefaultVolume, false, ""), (read.MusicVolume, read.EffectVolume, read.FullScreen, read.SchoolServerAddress));
        // The warning has to name the path as well as the fallback, so that a user can find the
        // damaged file.
        Assert.Contains(_warnings, w => w.Contains(SettingsPath, StringComparison.Ordinal) && w.Contains("default settings", StringComparison.Ordinal));
    }

    // Written as a name; what the quality means for the window: smoothing per renderer kind, the world's share.
    [Theory]
    [InlineData("\"auto\"", eGraphicsQuality.Auto, false, true, 1f)]
    [InlineData("\"high\"", eGraphicsQuality.High, true, true, 1f)]
    [InlineData("\"LOW\"", eGraphicsQuality.Low, false, false, 0.75f)]
    [InlineData("\"2\"", eGraphicsQuality.Auto, false, true, 1f)]
    [InlineData("\"ultra\"", eGraphicsQuality.Auto, false, true, 1f)]
    [InlineData("null", eGraphicsQuality.Auto, false, true, 1f)]
    public void The_graphics_quality_is_read_by_name_and_sets_smoothing_and_the_worlds_resolution(
        string stored, eGraphicsQuality expected, bool smoothOnSoftware, bool smoothOnChip, float worldScale)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(SettingsPath, "{ \"graphicsQuality\": " + stored + " }");

        var read = VlSettingsFile.Load(SettingsPath);
        // Saving what was read shows the normalised form: "LOW" comes back as "low", while "2",
        // "ultra" and null come back as "auto".
        VlSettingsFile.Save(read, SettingsPath);

        Assert.Equal(expected, read.GraphicsQuality);
        Assert.Contains("\"graphicsQuality\": \"" + expected.ToString().ToLowerInvariant() + "\"", File.ReadAllText(SettingsPath));
        // Auto smooths only on a graphics chip, High on both renderer kinds and Low on neither.
        Assert.Equal((smoothOnSoftware, smoothOnChip), (VlSettings.MultisampleOf(expected, softwareRenderer: true), VlSettings.MultisampleOf(expected, softwareRenderer: false)));
        try
        {
            read.Apply();
            Assert.Equal(worldScale, Orla.Rendering.RenderQuality.WorldScale);
        }
        finally
        {
            // WorldScale is static, so the Low case would leave 0.75 behind for other tests
            // without this.
            Orla.Rendering.RenderQuality.WorldScale = 1f;
        }

        // An unknown quality name falls back to Auto without a warning, unlike a volume of the
        // wrong type, which damages the whole file.
        Assert.Empty(_warnings);
    }

    [Fact]
    public void Values_out_of_range_are_kept_in_range_and_a_missing_file_gives_the_defaults_quietly()
    {
        Directory.CreateDirectory(_folder);
        // Each value is corrected by itself: 7 becomes 1, -1 becomes 0, the ftp address becomes
        // empty, and the unknown key "later" is ignored.
        File.WriteAllText(SettingsPath, "{ \"musicVolume\": 7, \"effectVolume\": -1, \"schoolServerAddress\": \"ftp://x\", \"later\": 1 }");

        var read = VlSettingsFile.Load(SettingsPath);
        var missing = VlSettingsFile.Load(Path.Combine(_folder, "none.json"));

        Assert.Equal((1f, 0f, ""), (read.MusicVolume, read.EffectVolume, read.SchoolServerAddress));
        Assert.Equal(VlSettings.DefaultVolume, missing.MusicVolume);
        Assert.Empty(_warnings);
    }

    [Fact]
    public void A_file_that_cannot_be_written_leaves_the_old_one_and_says_so()
    {
        // A directory standing at the file's own path makes the write fail. GetFiles does not list
        // directories, so the empty result below means that no temporary file was left.
        Directory.CreateDirectory(SettingsPath);

        Assert.False(VlSettingsFile.Save(new VlSettings(), SettingsPath));
        Assert.Single(_warnings);
        Assert.Empty(Directory.GetFiles(_folder));
    }

    [Theory]
    [InlineData("", true, "")]
    [InlineData("  https://game.school.kr  ", true, "https://game.school.kr")]
    [InlineData("https://game.school.kr:8443/", true, "https://game.school.kr:8443")]
    [InlineData("http://127.0.0.1:8051", true, "http://127.0.0.1:8051")]
    [InlineData("http://localhost:8051", true, "http://localhost:8051")]
    [InlineData("http://game.school.kr", false, "")]
    [InlineData("https://game.school.kr/api/", false, "")]
    [InlineData("https://game.school.kr/?x=1", false, "")]
    [InlineData("https://user:pw@game.school.kr", false, "")]
    [InlineData("ftp://game.school.kr", false, "")]
    [InlineData("game.school.kr", false, "")]
    public void Server_addresses_are_a_scheme_and_a_host_only_and_plain_http_only_on_this_machine(string text, bool accepted, string stored)
    {
        // Outer spaces and a lone trailing slash are dropped and a port is kept. A path, a query,
        // user details or a missing scheme is refused, as is plain http to a host other than this
        // machine. Empty text is accepted and means no address.
        Assert.Equal(accepted, VlSettings.TryParseServerAddress(text, out var address, out var problem));
        Assert.Equal(stored, address);
        // A problem text is given exactly when the address is refused, so callers can rely on
        // either result.
        Assert.Equal(accepted, problem is null);
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_is_read_and_a_refused_address_is_given_back()
    {
        Directory.CreateDirectory(_folder);
        var json = "{ \"musicVolume\": 0.4, \"schoolServerAddress\": \"http://10.0.0.5:8051\" }";
        // The three leading bytes are the UTF-8 byte order mark, which a JSON parser working on
        // raw bytes may reject unless it is skipped first.
        File.WriteAllBytes(SettingsPath, [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(json)]);

        var read = VlSettingsFile.Load(SettingsPath, out var refused);

        Assert.Equal((0.4f, ""), (read.MusicVolume, read.SchoolServerAddress));
        // The stored address is empty, but the refused text comes back through the out parameter,
        // and no warning is logged for it.
        Assert.Equal("http://10.0.0.5:8051", refused);
        Assert.Empty(_warnings);
    }

    [Fact]
    public void A_device_a_pipe_a_link_to_one_or_a_large_file_is_not_read_and_gives_the_defaults_with_a_warning()
    {
        Directory.CreateDirectory(_folder);
        var pipe = Path.Combine(_folder, "pipe.json");
        // Opening a pipe that has no writer normally blocks, and /dev/zero never ends, so Load
        // returning at all is part of this check. The test needs a system that has mkfifo and
        // /dev/zero.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", pipe))
            mkfifo.WaitForExit();
        var link = Path.Combine(_folder, "link.json");
        File.CreateSymbolicLink(link, "/dev/zero");
        var large = Path.Combine(_folder, "large.json");
        // The padding alone is MaxBytes long, so the JSON around it pushes the file over the
        // limit. Its volume of 0.4 is valid, so a default result shows that the content was not
        // used.
        File.WriteAllText(large, "{ \"musicVolume\": 0.4, \"pad\": \"" + new string(' ', (int)VlSettingsFile.MaxBytes) + "\" }");

        foreach (var path in new[] { "/dev/zero", pipe, link, large })
        {
            // Clearing makes each path produce its own warning, not pass on one left by the path
            // before.
            _warnings.Clear();
            var read = VlSettingsFile.Load(path);

            Assert.Equal(VlSettings.DefaultVolume, read.MusicVolume);
            Assert.Contains(_warnings, w => w.Contains(path, StringComparison.Ordinal) && w.Contains("default settings", StringComparison.Ordinal));
        }
    }

    public void Dispose()
    {
        // The event is static and would otherwise keep this instance alive and go on feeding it
        // messages from later tests.
        Orla.Log.MessageLogged -= OnLog;
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private void OnLog(Orla.LogLevel level, string text)
    {
        // Only warnings are kept, so other log lines do not disturb the checks for an empty list.
        // The lock guards the list if messages arrive from several threads.
        if (level == Orla.LogLevel.Warning)
            lock (_warnings)
                _warnings.Add(text);
    }
}
