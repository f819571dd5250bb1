using Orla;
using Orla.Raylib.Platform;
using Orla.UI;

namespace Kesto.Tests.presentation;

/// <summary>The shipped message box, opened through the window manager and drawn in a real window.</summary>
public class KWindow_MessageBoxScreenTests : FrameworkEngineTest
{
    [Fact]
    public void A_yes_no_box_is_drawn_over_the_screen_with_its_two_buttons()
    {
        if (!DisplayCheck.HasDisplay())
        {
            // Without a display nothing can be drawn; ./test.sh runs the tests under a virtual one.
            Assert.False(DisplayCheck.HasDisplay());
            return;
        }

        using var host = new RaylibHost(new RaylibHostOptions { Window = new WindowOptions { VSync = false, Resizable = false } });
        Assert.True(host.Start(out var error), error);
        try
        {
            KSingleton<KWindowManager>.ResetForTests();
            KAssetManager.DefaultAssetType = eAssetType.OrlaResources;
            var ui = SceneObject.Create("UI");
            ui.SetActive(false);
            ui.AddComponent<Canvas>();
            var manager = ui.AddComponent<KWindowManager>();
            ui.SetActive(true);

            RunFrames(manager.ShowMessageBox(eMessageBoxType.YESNO, "게임을 시작할까요?\nStart the game?"));
            Step(2);

            var renderer = host.Renderer!;
            renderer.Prepare();
            RaylibWindow.BeginFrame(renderer.ClearColor);
            renderer.Draw();
            var pixels = Screenshot.Capture()!;
            RaylibWindow.EndFrame();

            var box = manager.MessageBox!;
            Assert.True(Covers(pixels, box._button_yes!, IsGreen), "the YES button is drawn");
            Assert.True(Covers(pixels, box._button_no!, IsRed), "the NO button is drawn");
            Assert.False(Covers(pixels, box._button_ok!, IsBlue), "the OK button is hidden");
            Assert.True(IsWhite(pixels[pixels.Width / 2, pixels.Height / 2 - 120]), "the panel is drawn");
            Assert.True(HasDarkText(pixels, pixels.Width / 2, pixels.Height / 2 - 40), "the message is written on the panel");
        }
        finally
        {
            KAssetManager.DefaultAssetType = eAssetType.AddressableAsset;
            KSingleton<KWindowManager>.ResetForTests();
        }
    }

    private static bool IsGreen((byte R, byte G, byte B, byte A) p) => p.G > 120 && p.G > p.R + 40 && p.G > p.B + 20;

    private static bool IsRed((byte R, byte G, byte B, byte A) p) => p.R > 150 && p.R > p.G + 60;

    private static bool IsBlue((byte R, byte G, byte B, byte A) p) => p.B > 180 && p.B > p.R + 60;

    private static bool IsWhite((byte R, byte G, byte B, byte A) p) => p.R > 235 && p.G > 235 && p.B > 235;

    // True when most of a sample grid inside the object's rectangle has the colour.
    private static bool Covers(ScreenPixels pixels, SceneObject obj, Func<(byte R, byte G, byte B, byte A), bool> colour)
    {
        var bounds = obj.GetComponent<LayoutRect>()!.ScreenBounds;
        int hits = 0, samples = 0;
        for (var fy = 0.3f; fy <= 0.71f; fy += 0.2f)
        {
            for (var fx = 0.1f; fx <= 0.91f; fx += 0.2f)
            {
                var x = (int)(bounds.X + bounds.Width * fx);
                var y = (int)(bounds.Y + bounds.Height * fy);
                if (x < 0 || y < 0 || x >= pixels.Width || y >= pixels.Height)
                    continue;
                samples++;
                if (colour(pixels[x, y]))
                    hits++;
            }
        }

        return samples > 0 && hits * 2 > samples;
    }

    private static bool HasDarkText(ScreenPixels pixels, int cx, int cy)
    {
        for (var y = cy - 40; y < cy + 40; y++)
        {
            for (var x = cx - 200; x < cx + 200; x++)
            {
                var p = pixels[x, y];
                if (p.R < 90 && p.G < 90 && p.B < 110)
                    return true;
            }
        }

        return false;
    }
}
