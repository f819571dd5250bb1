/*
 * Drives the settings popup through its real controls and checks both the live effect and the
 * stored file. Each test builds the popup on the stage's canvas, points SettingsPath into its own
 * temporary folder, and then starts the scene and opens the popup. Changes act at once, while the
 * file is written on closing. Because settings and window mode are static, Dispose puts them back
 * after each test.
 */
using Kesto.Vellora;
using Kesto.Vellora.Tools.content.ui;
using Orla;

namespace Vellora.Tests.game.windows;

public class VlSettingsPopupTests : StageTest, IDisposable
{
    /// <summary>
    /// The new Guid gives each test its own folder, so the tests do not read each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vellora-settings-popup-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Volumes_apply_at_once_and_closing_stores_them_with_a_checked_server_address()
    {
        var path = Path.Combine(_folder, VlSettingsFile.FileName);
        var canvas = Scene.Window.SceneObject.Transform.Parent!.SceneObject;
        var settings = SettingsPopupBuilder.Build(canvas);
        // Set before the popup opens, so the test works on its own file and not on the player's
        // settings.
        settings.Component.SettingsPath = path;
        Scene.Start();
        var sound = Scene.Root.SoundManager!;

        settings.Component.Open();
        Assert.True(settings.Component.IsOpen);
        settings.Music.Value = 0.3f;
        Assert.Equal(0.3f, sound.MusicVolume, 3);
        settings.Effects.Value = 0.6f;
        Assert.Equal(0.6f, sound.EffectVolume, 3);

        settings.ServerAddress.Input.Text = "http://192.168.0.10:8051";
        // This address is refused, so closing fails as a whole: the popup stays open and not even
        // the volumes are stored.
        settings.Close.Button.Click();
        Assert.True(settings.Component.IsOpen);
        Assert.False(File.Exists(path));

        // An accepted address is stored without its trailing slash, as the comparison below shows.
        settings.ServerAddress.Input.Text = "https://game.school.kr:8443/";
        settings.FullScreen.Button.Click();
        settings.Close.Button.Click();

        Assert.False(settings.Component.IsOpen);
        var stored = VlSettingsFile.Load(path);
        Assert.Equal((0.3f, 0.6f, true, "https://game.school.kr:8443"), (stored.MusicVolume, stored.EffectVolume, stored.FullScreen, stored.SchoolServerAddress));
        Assert.Equal("https://game.school.kr:8443", VlSettings.Current.SchoolServerAddress);
        Assert.True(WindowMode.IsFullScreen);
    }

    [Fact]
    public void The_voice_is_on_at_first_goes_off_at_once_follows_the_effect_volume_and_is_stored()
    {
        var path = Path.Combine(_folder, VlSettingsFile.FileName);
        var canvas = Scene.Window.SceneObject.Transform.Parent!.SceneObject;
        var settings = SettingsPopupBuilder.Build(canvas);
        settings.Component.SettingsPath = path;
        Scene.Start();
        var sound = Scene.Root.SoundManager!;
        settings.Component.Open();
        Assert.True(VlSettings.Current.Voice);
        Assert.Equal("켜짐 On", settings.Voice.Label!.Text);

        settings.Effects.Value = 0.5f;
        // The voice has no volume control here; its channel must match the effective effect volume
        // after the slider moves.
        Assert.Equal(sound.EffectiveEffectVolume, sound.VoiceChannel.Volume, 3);
        settings.Voice.Button.Click();
        Assert.False(VlSettings.Current.Voice);
        Assert.Equal("꺼짐 Off", settings.Voice.Label!.Text);
        settings.Close.Button.Click();

        Assert.False(VlSettingsFile.Load(path).Voice);
        File.WriteAllText(path, "{ \"version\": 1, \"musicVolume\": 0.5 }");
        Assert.True(VlSettingsFile.Load(path).Voice); // a file from before the voice setting keeps it on
    }

    // The number a teacher reads off the popup is the one version of the build settings.
    [Fact]
    public void The_popup_shows_the_version_of_the_build_settings()
    {
        var canvas = Scene.Window.SceneObject.Transform.Parent!.SceneObject;
        var settings = SettingsPopupBuilder.Build(canvas);
        settings.Component.SettingsPath = Path.Combine(_folder, VlSettingsFile.FileName);
        Scene.Start();

        settings.Component.Open();

        // The expected number is read from the build settings in the repository, so the test needs
        // no change when the version does.
        var props = File.ReadAllText(Path.Combine(RepoPaths.Root, "Directory.Build.props"));
        var version = System.Text.RegularExpressions.Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
        Assert.Equal("버전 Version " + version, settings.Component.VersionText!.Text);
    }

    [Fact]
    public void The_graphics_quality_switch_goes_auto_high_low_and_the_world_resolution_follows_at_once()
    {
        var path = Path.Combine(_folder, VlSettingsFile.FileName);
        var canvas = Scene.Window.SceneObject.Transform.Parent!.SceneObject;
        var settings = SettingsPopupBuilder.Build(canvas);
        settings.Component.SettingsPath = path;
        Scene.Start();
        settings.Component.Open();

        // Starts at Auto, so three presses go through the whole cycle and end at Auto again. The
        // render scale is read right after each press, before any frame is stepped: Low gives
        // 0.75, the others 1.
        var seen = new List<(string, eGraphicsQuality, float)>();
        for (var i = 0; i < 3; i++)
        {
            settings.Quality.Button.Click();
            seen.Add((settings.Quality.Label!.Text, VlSettings.Current.GraphicsQuality, Orla.Rendering.RenderQuality.WorldScale));
        }

        Assert.Equal([("높음 High", eGraphicsQuality.High, 1f), ("낮음 Low", eGraphicsQuality.Low, 0.75f), ("자동 Auto", eGraphicsQuality.Auto, 1f)], seen);
        // A fourth press leaves High, which differs from the initial Auto, so the stored value
        // must come from this popup.
        settings.Quality.Button.Click();
        settings.Close.Button.Click();
        Assert.Equal(eGraphicsQuality.High, VlSettingsFile.Load(path).GraphicsQuality);
    }

    /// <summary>
    /// The class names IDisposable again, so a call through the interface lands here first. The
    /// last line then calls the Dispose inherited from StageTest, not this method, which can be
    /// reached through the interface alone.
    /// </summary>
    void IDisposable.Dispose()
    {
        WindowMode.SetFullScreen(false);
        VlSettings.Current = new VlSettings();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
        Dispose();
    }
}
