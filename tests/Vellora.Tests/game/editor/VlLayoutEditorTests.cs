using Kesto.Vellora;
using Orla;

namespace Vellora.Tests.game.editor;

/// <summary>The edit mode of a stage layout: opening, shuffling, saving and reloading, in scratch folders.</summary>
[Collection(StageCollection.Name)]
public sealed class VlLayoutEditorTests : IDisposable
{
    private readonly StageHarness _harness = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("vellora-layout-edit-").FullName;
    private readonly string _previousDataFolder = VlScene_MainGame.LayoutDataFolder;

    public VlLayoutEditorTests()
    {
        VlScene_MainGame.LayoutDataFolder = Path.Combine(_folder, "Assets");
        // The edited layout is read from the scratch resources first.
        ResourceStore.AddRoot(Path.Combine(_folder, "Resources"));
    }

    public void Dispose()
    {
        _harness.Dispose();
        VlScene_MainGame.LayoutDataFolder = _previousDataFolder;
        var roots = ResourceStore.Roots.Where(r => !r.StartsWith(_folder, StringComparison.Ordinal)).Reverse().ToList();
        ResourceStore.ClearRoots();
        foreach (var root in roots)
            ResourceStore.AddRoot(root);
        ResourceStore.ClearCache();
        Directory.Delete(_folder, recursive: true);
    }

    private VlLayoutEditor Open(eMainStage main, eSubStage sub)
    {
        var s = _harness.Scene;
        s.Root.SceneObject.SetActive(true);
        var editor = VlLayoutEditor.Open(s.Stage, main, sub, helpLabel: null)!;
        editor.TemplateFolder = Path.Combine(_folder, "Resources");
        return editor;
    }

    [Theory]
    [InlineData("1-1", true, eMainStage.One, eSubStage.One)]
    [InlineData("6-6", true, eMainStage.Six, eSubStage.Six)]
    [InlineData("3-5", true, eMainStage.Three, eSubStage.Five)]
    [InlineData("0-1", false, eMainStage.None, eSubStage.One)]
    [InlineData("1-7", false, eMainStage.None, eSubStage.One)]
    [InlineData("1_1", false, eMainStage.None, eSubStage.One)]
    [InlineData("../1-1", false, eMainStage.None, eSubStage.One)]
    [InlineData("", false, eMainStage.None, eSubStage.One)]
    public void The_stage_is_given_as_main_dash_sub(string text, bool ok, eMainStage main, eSubStage sub)
    {
        Assert.Equal(ok, VlLayoutEditor.TryParseStage(text, out var parsedMain, out var parsedSub));
        Assert.Equal(main, parsedMain);
        Assert.Equal(sub, parsedSub);
    }

    [Fact]
    public void Saving_writes_the_layout_templates_and_files_and_the_edit_is_what_loads_again()
    {
        var editor = Open(eMainStage.Three, eSubStage.Two);
        var background = editor.Background!;
        var coins = VlLayoutEditor.Pickups(background.CoinRoot);
        var traps = VlLayoutEditor.Obstacles(background.TrapRoot);
        Assert.NotEmpty(coins);
        Assert.NotEmpty(traps);
        Assert.False(background.Enabled);

        editor.ShuffleGold();
        var shuffled = VlLayoutEditor.Pickups(background.CoinRoot);
        Assert.True(editor.Save());

        var template = Path.Combine(_folder, "Resources", VlStageLayout.CoinTemplatePath("3_2") + ".template.json");
        Assert.True(File.Exists(template));
        Assert.Equal(shuffled, VlLayoutEditor.Pickups(background.CoinRoot));
        Assert.Equal(traps, VlLayoutEditor.Obstacles(background.TrapRoot));
        var saved = VlStageLayoutFiles.ReadFile<VlPickObjectData>(VlScene_MainGame.CoinDataFile("3_2"));
        Assert.Equal(shuffled.Count, saved.Count);
        // Last child first, at their world positions.
        var last = background.CoinRoot!.GetChild(background.CoinRoot.ChildCount - 1).Position;
        Assert.Equal(new[] { last.X, last.Y, last.Z }, saved[0].SpawnPosition);
        Assert.Equal(traps.Count, VlStageLayoutFiles.ReadFile<VlTrapObjectData>(VlScene_MainGame.TrapDataFile("3_2")).Count);

        // A change to the template on disk is what a reload shows.
        File.WriteAllText(template, VlLayoutTemplateWriter.WriteCoinLayout("3_2", shuffled.Take(2)));
        editor.Reload();
        Assert.Equal(shuffled.Take(2), VlLayoutEditor.Pickups(background.CoinRoot));
    }

    [Fact]
    public void A_stage_name_that_is_no_file_name_saves_nothing()
    {
        var editor = Open(eMainStage.One, eSubStage.One);
        var stage = _harness.Scene.Stage;

        stage.SaveItemObjects("../../escape");
        editor.StageName = "../x";

        Assert.False(editor.Save());
        Assert.False(Directory.Exists(Path.Combine(_folder, "Assets")));
        Assert.NotEmpty(VlLayoutEditor.Pickups(editor.Background!.CoinRoot));
        Assert.Contains(_harness.Lines, l => l.Contains("cannot name a layout file", StringComparison.Ordinal));
    }
}
