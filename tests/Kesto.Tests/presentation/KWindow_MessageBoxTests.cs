/*
 * Checks the layout of the message box and the loading window without drawing, by reading their
 * rectangles after frames have run. The constructor builds a canvas with a window manager for each
 * test, and Dispose puts the shared static state back. MessageBoxLayout.Of reduces a shown box to
 * its panel and a few vertical positions, with y growing downwards, which these tests and the
 * screen tests compare.
 */
using System.Numerics;
using Orla;
using Orla.UI;

namespace Kesto.Tests.presentation;

/// <summary>The shipped message box and loading window, laid out headless.</summary>
public class KWindow_MessageBoxTests : FrameworkEngineTest
{
    private readonly KWindowManager _manager;

    public KWindow_MessageBoxTests()
    {
        // The singleton, the default asset type and the asset cache are static, so values left by
        // an earlier test are cleared before the new manager exists.
        KSingleton<KWindowManager>.ResetForTests();
        KAssetManager.DefaultAssetType = eAssetType.OrlaResources;
        KAssetManager.ReleaseCachingAssets();
        var root = SceneObject.Create("UI");
        // Kept inactive until both components are attached, so the manager becomes active with the
        // Canvas already beside it.
        root.SetActive(false);
        root.AddComponent<Canvas>();
        _manager = root.AddComponent<KWindowManager>();
        root.SetActive(true);
    }

    public override void Dispose()
    {
        KAssetManager.DefaultAssetType = eAssetType.AddressableAsset;
        KAssetManager.ReleaseCachingAssets();
        KSingleton<KWindowManager>.ResetForTests();
        base.Dispose();
    }

    /// <summary>A message of <paramref name="lines"/> lines of different lengths, the first one in bold markup.</summary>
    internal static string Lines(int lines) =>
        string.Join("\n", Enumerable.Range(1, lines).Select(i => i == 1 ? "<b>1. 게임을 시작할까요?</b>" : i + ". Start the game" + new string('!', i % 4)));

    [Theory]
    [InlineData(1, eMessageBoxType.OK)]
    [InlineData(3, eMessageBoxType.YESNO)]
    [InlineData(6, eMessageBoxType.YESNO)]
    [InlineData(10, eMessageBoxType.OK)]
    [InlineData(40, eMessageBoxType.YESNO)]
    public void The_panel_grows_with_its_text_between_the_header_and_the_buttons(int lines, eMessageBoxType type)
    {
        // Lines(3), for example, is a bold first line, then "2. Start the game!!" and "3. Start
        // the game!!!", so the lines differ in width.
        RunFrames(_manager.ShowMessageBox(type, Lines(lines)));
        Step();
        var box = _manager.MessageBox!;

        var layout = MessageBoxLayout.Of(box);
        Assert.True(layout.TextTop >= layout.HeaderBottom + 8, $"text at {layout.TextTop} touches the header ending at {layout.HeaderBottom}");
        Assert.True(layout.TextBottom <= layout.ButtonsTop - 8, $"text ending at {layout.TextBottom} runs into the buttons at {layout.ButtonsTop}");
        Assert.True(layout.Panel.Y >= 0 && layout.Panel.Y + layout.Panel.Height <= 720, "the panel stays on the screen");

        var label = box._message!;
        var shown = label.Layout().Lines.Count;
        if (lines <= 10)
        {
            Assert.Equal(30f, box.MessageFontSize);
            Assert.Equal(lines, shown);
        }
        else
        {
            // Too long for the tallest panel even at the smallest font: cut, and said so.
            Assert.Equal(box.MinMessageFontSize, box.MessageFontSize);
            // At least ten lines must remain, as many as fit at the full font size, and at least
            // one of the forty must be cut.
            Assert.InRange(shown, 10, lines - 1);
            Assert.EndsWith("…", label.Text);
        }
    }

    [Fact]
    public void A_short_message_after_a_long_one_gets_the_small_panel_and_the_full_font_back()
    {
        RunFrames(_manager.ShowMessageBox(eMessageBoxType.OK, Lines(40)));
        // Holds the height of the forty-line panel; the one-line panel shown next by the same
        // manager must come out lower.
        var small = MessageBoxLayout.Of(_manager.MessageBox!).Panel.Height;
        RunFrames(_manager.ShowMessageBox(eMessageBoxType.OK, Lines(1)));
        var box = _manager.MessageBox!;

        Assert.True(MessageBoxLayout.Of(box).Panel.Height < small);
        Assert.Equal(30f, box.MessageFontSize);
        Assert.Equal(Lines(1), box.Message);
        Assert.True(box._message!.RichText);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.4f)]
    [InlineData(1f)]
    public void The_loading_bar_fills_to_the_progress_and_cannot_be_dragged(float progress)
    {
        var window = RunFrames(_manager.OpenWindowAsync<KWindow_Loading>())!;
        window.SetProgress(progress);
        Step();

        var track = window.LoadingSlider!.GetComponent<LayoutRect>()!.ScreenBounds;
        var fill = window.LoadingFill!.ScreenBounds;
        // Compared to one decimal. On a track 500 pixels wide, a progress of 0.4 must give a fill
        // of 200 pixels, starting at the track's left edge.
        Assert.Equal(track.Width * progress, fill.Width, 1);
        Assert.Equal(track.X, fill.X, 1);
        Assert.False(window.LoadingSlider.IsInteractable);
        Assert.False(window.LoadingSlider.IsActiveAndEnabled, "a disabled slider draws no knob");

        // Set from code, the slider moves the bar too.
        window.LoadingSlider.Value = 0.5f;
        Step();
        Assert.Equal(track.Width * 0.5f, window.LoadingFill.ScreenBounds.Width, 1);
    }
}

/// <summary>Where the parts of a shown message box are on the screen, in screen pixels.</summary>
internal readonly record struct MessageBoxLayout(PixelRect Panel, float HeaderBottom, float TextTop, float TextBottom, float ButtonsTop)
{
    /// <summary>
    /// Needs a box that is already open and laid out: the panel, the message and all three buttons
    /// must be set, and the label's own height must not be zero, since it is a divisor.
    /// </summary>
    public static MessageBoxLayout Of(KWindow_MessageBox box)
    {
        var panel = box._panel!.ScreenBounds;
        var header = box._panel.Transform.FindChild("Header")!.SceneObject.GetComponent<LayoutRect>()!.ScreenBounds;
        var label = box._message!;
        var rect = label.GetComponent<LayoutRect>()!;
        var bounds = rect.ScreenBounds;
        // Converts the label's own units to screen pixels: a height of 100 shown as 150 gives 1.5,
        // so a text block of 40 becomes 60.
        var scale = bounds.Height / rect.Size.Y;
        var block = label.Layout().Height * scale;
        // The spare height is shared out by the alignment's vertical factor. Bounds at 200 with a
        // height of 100, a block of 40 and a factor of 0.5 give 200 + 60 × 0.5 = 230.
        var top = bounds.Y + (bounds.Height - block) * TextLayout.AlignmentFactors(label.Alignment).Y;
        // Only active buttons count, and the smallest y is the edge nearest the text. With none
        // active, the panel's bottom edge stands in, so Min does not meet an empty sequence.
        var buttons = new[] { box._button_ok!, box._button_yes!, box._button_no! }
            .Where(b => b.ActiveSelf)
            .Select(b => b.GetComponent<LayoutRect>()!.ScreenBounds.Y)
            .DefaultIfEmpty(panel.Y + panel.Height)
            .Min();
        return new MessageBoxLayout(panel, header.Y + header.Height, top, top + block, buttons);
    }
}
