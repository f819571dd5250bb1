/*
 * Starts a host with a font that lacks Hangul and expects a refusal: false, no renderer, and an
 * error naming a package to install. Without the DejaVu file it returns early and passes.
 */
using Orla.Raylib.Platform;

namespace Orla.Raylib.Tests.Platform;

public sealed class RaylibHostTests
{
    [Fact]
    public void A_font_without_hangul_stops_the_start_with_a_message_naming_what_to_install()
    {
        const string latinOnly = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        if (!File.Exists(latinOnly))
        {
            return;
        }

        using var host = new RaylibHost(new RaylibHostOptions { FontPath = latinOnly });

        Assert.False(host.Start(out var error));
        Assert.Contains("fonts-nanum", error);
        Assert.Null(host.Renderer);
    }
}
