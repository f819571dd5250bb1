/*
 * Checks where FontLocator looks for a font and in which order, using a temporary folder tree made
 * for each test and deleted after it. Folders and paths are passed in, so fonts installed on the
 * machine do not affect the result.
 */
using Orla.Raylib.Text;

namespace Orla.Raylib.Tests.Text;

public sealed class FontLocatorTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("font-locator-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Writes a single zero byte, so the file is no real font: Find has to choose by path and name,
    /// without parsing the contents.
    /// </summary>
    private string Touch(string relative)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, [0]);
        return path;
    }

    [Fact]
    public void Search_order_is_setting_then_environment_then_shipped_then_installed()
    {
        var setting = Touch("setting/Custom.ttf");
        var environment = Touch("env/FromEnv.otf");
        var shipped = Touch("assets/Fonts/GameFont.ttf");
        var installed = Touch("system/nanum/NanumGothic.ttf");
        string[] assets = [Path.Combine(_root, "assets/Fonts")];
        string[] system = [Path.Combine(_root, "system/nanum")];

        // All four places hold a font at first. Each later call takes away the previous winner, so
        // the next place in the order must answer.
        Assert.Equal(setting, FontLocator.Find(setting, assets, environment, system));
        Assert.Equal(environment, FontLocator.Find(null, assets, environment, system));
        Assert.Equal(shipped, FontLocator.Find(null, assets, null, system));
        Assert.Equal(installed, FontLocator.Find(null, [], null, system));
    }

    [Fact]
    public void A_stale_setting_falls_through_and_an_empty_machine_finds_nothing()
    {
        var installed = Touch("system/NotoSansCJK-Regular.ttc");
        Touch("other/readme.txt");
        Touch("other/SomeLatinFont.ttf");

        // The setting names a file that does not exist, which must be passed over and not returned
        // or thrown on.
        Assert.Equal(installed, FontLocator.Find(Path.Combine(_root, "gone.ttf"), null, null, [Path.Combine(_root, "system")]));
        // Installed folders only count fonts known to carry Hangul.
        Assert.Null(FontLocator.Find(null, null, null, [Path.Combine(_root, "other"), Path.Combine(_root, "missing")]));
        Assert.Contains("fonts-nanum", FontLocator.MissingFontMessage);
    }
}
