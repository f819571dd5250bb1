using Kesto;
using Kesto.Vellora;
using Kesto.Vellora.Desktop;
using Orla;

namespace Vellora.Tests.desktop;

/// <summary>The layout edit mode of the desktop program, headless: what it opens and where it would save.</summary>
[Collection(StageCollection.Name)]
public sealed class EditModeTests : IDisposable
{
    private readonly IReadOnlyList<string> _roots = ResourceStore.Roots;

    public void Dispose()
    {
        Engine.Reset();
        ResourceStore.ClearRoots();
        foreach (var root in _roots.Reverse())
            ResourceStore.AddRoot(root);
        ResourceStore.ClearCache();
    }

    [Fact]
    public void Edit_mode_opens_no_scene_and_no_splash_logs_no_error_and_saves_into_the_checkout_it_runs_from()
    {
        Engine.Reset();
        KAssetManager.DefaultAssetType = eAssetType.OrlaResources;
        VlGame.RegisterComponents();
        Engine.Start(new EngineOptions { ApplicationName = "Vellora", RandomSeed = 1 });
        // Left by whichever test ran a scene before.
        KScene.Current = null;
        Assert.True(StageChoice.TryParse("2-3", 3, out var stage));
        VlLayoutEditor? editor = null;
        string? problem = null;

        var lines = LogCapture.Run(() =>
        {
            editor = EditMode.Open(stage!, out problem);
            for (var i = 0; i < 10; i++)
                Engine.Step(1f / 60f);
        });

        Assert.True(editor is not null, problem);
        Assert.DoesNotContain(lines, l => l.Contains("NULL scene", StringComparison.Ordinal));
        Assert.Null(KScene.Current);
        Assert.False(FadeInOutManager.IsShowing);
        Assert.NotEmpty(VlLayoutEditor.Pickups(editor!.Background!.CoinRoot));
        // The tests run from the checkout's build output: an edit would go into the source tree.
        Assert.Equal(Path.Combine(RepoPaths.Root, "src", "Vellora", "Assets"), editor.DataFolder);
        Assert.Contains(editor.ResourceFolder, editor.HelpLabel!.Text);
    }
}
