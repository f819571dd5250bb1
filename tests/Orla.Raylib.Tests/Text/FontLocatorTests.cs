/*
 * Runs FontLocator.Find against files made in a temporary folder, which xUnit keeps separate for
 * each test by building a new instance and disposing it afterwards. Touch creates the candidates,
 * and each test passes them in as setting, environment, shipped or installed sources. The results
 * therefore depend on order, name and kind of file, not on fonts the machine happens to have.
 */
using Orla.Raylib.Text;

namespace Orla.Raylib.Tests.Text;

public sealed class FontLocatorTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("font-locator-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string Touch(string relative)
    {
        var path = Path.Combine(_root, relative);
        // WriteAllBytes does not create folders, so the parents have to exist first.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // One zero byte is no usable font, yet Find returns such files: it does not parse what it
        // picks.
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

        // Each call drops the source that won the call before and keeps the lower ones, so each
        // answer proves one step of the order.
        Assert.Equal(setting, FontLocator.Find(setting, assets, environment, system));
        Assert.Equal(environment, FontLocator.Find(null, assets, environment, system));
        Assert.Equal(shipped, FontLocator.Find(null, assets, null, system));
        Assert.Equal(installed, FontLocator.Find(null, [], null, system));
    }

    [Fact]
    public void A_device_a_pipe_or_a_link_to_one_is_never_opened_as_the_font_and_the_search_goes_on()
    {
        var installed = Touch("system/NanumGothic.ttf");
        var pipe = Path.Combine(_root, "pipe.ttf");
        // Waiting for mkfifo to exit guarantees that the pipe exists before the search looks at
        // it.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", pipe))
            mkfifo.WaitForExit();
        var link = Path.Combine(_root, "zero.ttf");
        File.CreateSymbolicLink(link, "/dev/zero");
        string[] system = [Path.Combine(_root, "system")];

        foreach (var setting in new[] { "/dev/zero", pipe, link })
        {
            Assert.Equal(installed, FontLocator.Find(setting, [], null, system));
            // Reading it directly is refused too, at once rather than never ending.
            Assert.Null(GlyphAtlas.Load(setting, requireHangul: false, out var error));
            Assert.Contains("not a regular file", error);
        }
    }

    [Fact]
    public void A_stale_setting_falls_through_and_an_empty_machine_finds_nothing()
    {
        var installed = Touch("system/NotoSansCJK-Regular.ttc");
        Touch("other/readme.txt");
        Touch("other/SomeLatinFont.ttf");

        Assert.Equal(installed, FontLocator.Find(Path.Combine(_root, "gone.ttf"), null, null, [Path.Combine(_root, "system")]));
        // Installed folders only count fonts known to carry Hangul.
        Assert.Null(FontLocator.Find(null, null, null, [Path.Combine(_root, "other"), Path.Combine(_root, "missing")]));
        Assert.Contains("fonts-nanum", FontLocator.MissingFontMessage);
    }
}
