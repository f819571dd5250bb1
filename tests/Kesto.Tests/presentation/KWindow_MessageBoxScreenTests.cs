/*
 * Draws the shipped message box and loading window in a real Raylib window and checks them by
 * reading pixels back from the screen. Each test hands its body to InWindow, which starts a host,
 * builds a window manager on a canvas and resets the shared static state afterwards. The body
 * opens a window, steps some frames and calls Draw for a copy of the screen. Covers, InkRows and
 * HasDarkText then look for colours at places taken from layout rectangles or the screen's centre.
 */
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
        InWindow((host, manager) =>
        {
            RunFrames(manager.ShowMessageBox(eMessageBoxType.YESNO, "게임을 시작할까요?\nStart the game?"));
            Step(2);

            var pixels = Draw(host, null);
            var box = manager.MessageBox!;
            Assert.True(Covers(pixels, box._button_yes!, IsGreen), "the YES button is drawn");
            Assert.True(Covers(pixels, box._button_no!, IsRed), "the NO button is drawn");
            // The OK button still has a rectangle in a YESNO box, so it counts as hidden when its
            // colour does not fill that place.
            Assert.False(Covers(pixels, box._button_ok!, IsBlue), "the OK button is hidden");
            Assert.True(IsWhite(pixels[pixels.Width / 2, pixels.Height / 2 - 120]), "the panel is drawn");
            Assert.True(HasDarkText(pixels, pixels.Width / 2, pixels.Height / 2 - 40), "the message is written on the panel");
        });
    }

    [Fact]
    public void Long_messages_are_written_between_the_accent_bar_and_the_buttons_and_the_loading_bar_is_visible()
    {
        // The pictures are kept for review: look at them when the look of the windows changes.
        var folder = Path.Combine(Path.GetTempPath(), "vellora-screens");
        InWindow((host, manager) =>
        {
            // One and three lines open an OK box, six and ten a YESNO box.
            foreach (var lines in new[] { 1, 3, 6, 10 })
            {
                RunFrames(manager.ShowMessageBox(lines % 2 == 0 ? eMessageBoxType.YESNO : eMessageBoxType.OK, KWindow_MessageBoxTests.Lines(lines)));
                Step(2);
                var pixels = Draw(host, Path.Combine(folder, $"messagebox-{lines}-lines.png"));

                var layout = MessageBoxLayout.Of(manager.MessageBox!);
                var (inkTop, inkBottom, inkRows) = InkRows(pixels, layout.Panel);
                // Checked first, because without any ink InkRows returns extremes that would pass
                // both position checks below. Ten lines need at least 100 rows.
                Assert.True(inkRows >= lines * 10, $"{lines} lines: the text is drawn ({inkRows} rows of ink)");
                Assert.True(inkTop >= layout.HeaderBottom + 6, $"{lines} lines: ink from row {inkTop} touches the accent bar ending at {layout.HeaderBottom}");
                Assert.True(inkBottom <= layout.ButtonsTop - 6, $"{lines} lines: ink down to row {inkBottom} runs into the buttons at {layout.ButtonsTop}");
                manager.CloseMessageBox();
            }

            var loading = RunFrames(manager.OpenWindowAsync<KWindow_Loading>())!;
            loading.SetProgress(0.4f);
            Step(2);
            var shot = Draw(host, Path.Combine(folder, "loading-40-percent.png"));
            var track = loading.LoadingSlider!.GetComponent<LayoutRect>()!.ScreenBounds;
            var y = (int)(track.Y + track.Height / 2);
            // With the progress at 0.4, the four samples on the track's middle row lie 20 pixels
            // left of it, at 80 % (empty), at 20 % (filled) and 4 pixels past the end of the fill,
            // where a knob would sit.
            var background = shot[(int)track.X - 20, y];
            var emptyTrack = shot[(int)(track.X + track.Width * 0.8f), y];
            var filled = shot[(int)(track.X + track.Width * 0.2f), y];
            var fillEnd = shot[(int)(track.X + track.Width * 0.4f) + 4, y];
            Assert.True(Contrast(emptyTrack, background) > 120, $"the empty track {emptyTrack} stands out from the background {background}");
            Assert.True(Contrast(filled, emptyTrack) > 120, $"the filled part {filled} stands out from the empty track {emptyTrack}");
            Assert.False(IsWhite(fillEnd), "no knob is drawn at the end of the fill");
        });
    }

    /// <summary>
    /// Runs a test body with a started host and an active manager. Without a display it returns
    /// before calling the body, so no pixel is checked there.
    /// </summary>
    private void InWindow(Action<RaylibHost, KWindowManager> test)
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
            test(host, manager);
        }
        finally
        {
            // Both settings are static and outlive the test, so they are put back even when the
            // body throws. This happens before the host is disposed at the end of the method.
            KAssetManager.DefaultAssetType = eAssetType.AddressableAsset;
            KSingleton<KWindowManager>.ResetForTests();
        }
    }

    // Draws one frame and copies it; with a path, also saves it there.
    private static ScreenPixels Draw(RaylibHost host, string? path)
    {
        var renderer = host.Renderer!;
        renderer.Prepare();
        RaylibWindow.BeginFrame(renderer.ClearColor);
        renderer.Draw();
        // Read after drawing and before EndFrame, so that the copy and the saved file show this
        // frame.
        var pixels = Screenshot.Capture()!;
        if (path != null)
            Assert.True(Screenshot.Save(path), "the screenshot is saved at " + path);
        RaylibWindow.EndFrame();
        return pixels;
    }

    // The first and last rows inside the panel that hold the message's dark ink, and how many rows do.
    private static (float Top, float Bottom, int Rows) InkRows(ScreenPixels pixels, PixelRect panel)
    {
        // The first inked row replaces both start values. Without ink they are returned as they
        // are, with Top above Bottom and Rows at 0.
        float top = float.MaxValue, bottom = float.MinValue;
        var rows = 0;
        for (var y = (int)panel.Y + 1; y < (int)(panel.Y + panel.Height) - 1; y++)
        {
            // Leaves out 24 columns at each side. The header and button rows are scanned too, so a
            // dark pixel there would also count as ink.
            for (var x = (int)panel.X + 24; x < (int)(panel.X + panel.Width) - 24; x++)
            {
                var p = pixels[x, y];
                if (p.R < 90 && p.G < 90 && p.B < 110)
                {
                    top = MathF.Min(top, y);
                    bottom = MathF.Max(bottom, y);
                    rows++;
                    break;
                }
            }
        }

        return (top, bottom, rows);
    }

    /// <summary>
    /// Sum of the red, green and blue differences, from 0 to 765, with alpha ignored. (30, 30, 30)
    /// against (80, 80, 80) gives 150 and passes the limit of 120.
    /// </summary>
    private static int Contrast((byte R, byte G, byte B, byte A) a, (byte R, byte G, byte B, byte A) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    private static bool IsGreen((byte R, byte G, byte B, byte A) p) => p.G > 120 && p.G > p.R + 40 && p.G > p.B + 20;

    private static bool IsRed((byte R, byte G, byte B, byte A) p) => p.R > 150 && p.R > p.G + 60;

    private static bool IsBlue((byte R, byte G, byte B, byte A) p) => p.B > 180 && p.B > p.R + 60;

    private static bool IsWhite((byte R, byte G, byte B, byte A) p) => p.R > 235 && p.G > 235 && p.B > 235;

    // True when most of a sample grid inside the object's rectangle has the colour.
    private static bool Covers(ScreenPixels pixels, SceneObject obj, Func<(byte R, byte G, byte B, byte A), bool> colour)
    {
        var bounds = obj.GetComponent<LayoutRect>()!.ScreenBounds;
        int hits = 0, samples = 0;
        // Three rows by five columns, at 30 to 70 % of the height and 10 to 90 % of the width. The
        // limits 0.71 and 0.91 leave room for float rounding, so the last step is not lost.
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

        // A strict majority: with all 15 samples on the screen, 8 must match, which leaves room
        // for a caption on the button. With no sample on the screen the result is false.
        return samples > 0 && hits * 2 > samples;
    }

    /// <summary>
    /// Searches 400 by 80 pixels around the centre and stops at the first dark one. The area is not
    /// clipped to the picture, so the centre must lie at least 200 columns and 40 rows from its
    /// edges.
    /// </summary>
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
