using Kesto.Vellora;
using Kesto.Vellora.Desktop;
using Orla;
using Orla.Rendering;
using Orla.UI;
using Vellora.Tests.game;

namespace Vellora.Tests.desktop;

/// <summary>The shipped lobby and stage on screens of other shapes than the 1280 × 720 the layouts are drawn at.</summary>
[Collection(StageCollection.Name)]
public sealed class ScreenFitTests : IDisposable
{
    public void Dispose() => Display.SetSize(1280, 720);

    // A wide and low window, a 4:3 projector, a small laptop: every button shown is wholly on screen.
    [Theory]
    [InlineData(1280, 400, null)]
    [InlineData(1024, 768, null)]
    [InlineData(1280, 400, "1-1")]
    [InlineData(1024, 768, "1-1")]
    public void Every_shown_button_is_wholly_on_screen(int width, int height, string? stage)
    {
        StageChoice? choice = null;
        if (stage is not null)
            Assert.True(StageChoice.TryParse(stage, 3, out choice));
        using var game = new ShippedGame(choice);
        Display.SetSize(width, height);
        Engine.StepFrames(60 * 6, HeadlessStage.FrameSeconds);

        var shown = UiSelectable.All.OfType<Button>().Where(b => b.SceneObject.ActiveInHierarchy && b.GetComponent<LayoutRect>() is not null).ToList();
        Assert.NotEmpty(shown);
        foreach (var button in shown)
        {
            var bounds = button.GetComponent<LayoutRect>()!.ScreenBounds;
            Assert.True(bounds.X >= -0.5f && bounds.Y >= -0.5f && bounds.X + bounds.Width <= width + 0.5f && bounds.Y + bounds.Height <= height + 0.5f,
                button.Transform.Parent?.SceneObject.Name + " at " + bounds + " is cut off on " + width + " × " + height);
        }
    }
}
