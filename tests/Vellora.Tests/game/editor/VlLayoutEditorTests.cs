/*
 * Opens a stage in the layout editor, shuffles and saves it, and compares the written files with
 * the shipped templates and with the objects in the scene. Every test saves below a scratch
 * folder, and Saved and Shipped build matching paths in the two trees. Other tests cover parsing
 * of stage names, the choice of save folder, the layout check tool, and saves that must be
 * refused. Resource roots and their cache are global, so Dispose takes the scratch folder out of
 * them before deleting it.
 */
using Kesto.Vellora;
using Orla;

namespace Vellora.Tests.game.editor;

/// <summary>The edit mode of a stage layout: opening, shuffling, saving and reloading, in scratch folders.</summary>
[Collection(StageCollection.Name)]
public sealed class VlLayoutEditorTests : IDisposable
{
    private readonly StageHarness _harness = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("vellora-layout-edit-").FullName;

    public void Dispose()
    {
        _harness.Dispose();
        // The query is turned into a list before ClearRoots, as a lazy one would then run over the
        // emptied roots. Roots below the scratch folder are left out, and the others are added
        // back last one first.
        var roots = ResourceStore.Roots.Where(r => !r.StartsWith(_folder, StringComparison.Ordinal)).Reverse().ToList();
        ResourceStore.ClearRoots();
        foreach (var root in roots)
            ResourceStore.AddRoot(root);
        // Cached templates may come from the scratch folder, so the cache is dropped along with
        // its root. Otherwise a later test could load an edited layout.
        ResourceStore.ClearCache();
        Directory.Delete(_folder, recursive: true);
    }

    private string Saved(string resourcePath) => Path.Combine(_folder, "Resources", resourcePath + ".template.json");

    private static string Shipped(string resourcePath) => Path.Combine(ResourceStore.DefaultRoot, resourcePath + ".template.json");

    /// <summary>
    /// Activates the root object before opening the editor, and directs saves to the scratch
    /// folder. The tests expect an editor here, so a null result would surface at its first use.
    /// </summary>
    private VlLayoutEditor Open(eMainStage main, eSubStage sub)
    {
        var s = _harness.Scene;
        s.Root.SceneObject.SetActive(true);
        return VlLayoutEditor.Open(s.Stage, main, sub, _folder, helpLabel: null)!;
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
        // A refused text must still set both out values, to None and One. "1-7" has the right form
        // but a sub stage out of range, and "../1-1" shows that a valid ending is not enough.
        Assert.Equal(ok, VlLayoutEditor.TryParseStage(text, out var parsedMain, out var parsedSub));
        Assert.Equal(main, parsedMain);
        Assert.Equal(sub, parsedSub);
    }

    [Theory]
    [InlineData(eMainStage.One, eSubStage.One, "1_1")]
    [InlineData(eMainStage.Six, eSubStage.Six, "6_6")]
    public void A_save_without_edits_writes_the_shipped_templates_byte_for_byte_and_a_second_leaves_them_untouched(eMainStage main, eSubStage sub, string name)
    {
        var editor = Open(main, sub);

        Assert.True(editor.Save(), editor.Status);

        // Equal bytes, not just equal content, mean that opening and saving a stage leaves no
        // difference in version control.
        foreach (var path in new[] { VlStageLayout.CoinTemplatePath(name), VlStageLayout.TrapTemplatePath(name) })
            Assert.True(File.ReadAllBytes(Shipped(path)).AsSpan().SequenceEqual(File.ReadAllBytes(Saved(path))), path + " changed in a save without edits");
        var written = File.GetLastWriteTimeUtc(Saved(VlStageLayout.TrapTemplatePath(name)));
        var bytes = File.ReadAllBytes(VlScene_MainGame.TrapDataFile(name, _folder));
        // Setting the file back by an hour makes a rewrite visible, since writing would stamp the
        // present time. The old time surviving the second save proves that unchanged text is not
        // written again.
        File.SetLastWriteTimeUtc(Saved(VlStageLayout.TrapTemplatePath(name)), written.AddHours(-1));

        Assert.True(editor.Save(), editor.Status);
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(Saved(VlStageLayout.TrapTemplatePath(name))));
        Assert.Equal(bytes, File.ReadAllBytes(VlScene_MainGame.TrapDataFile(name, _folder)));
        Assert.Contains(Path.Combine(_folder, "Resources"), editor.Status);
    }

    [Fact]
    public void A_shuffled_save_keeps_the_art_writes_the_layout_files_beside_the_templates_and_is_what_loads_again()
    {
        var editor = Open(eMainStage.Three, eSubStage.Two);
        var background = editor.Background!;
        // The background component is disabled in edit mode, although its coin and trap roots stay
        // usable.
        Assert.False(background.Enabled);
        var traps = VlLayoutEditor.Obstacles(background.TrapRoot);

        editor.ShuffleGold();
        editor.ShuffleObstacles();
        // These lists are taken before the save and compared after it, so they show whether saving
        // disturbs the objects in the scene.
        var shuffled = VlLayoutEditor.Pickups(background.CoinRoot);
        var shuffledTraps = VlLayoutEditor.Obstacles(background.TrapRoot);
        Assert.True(editor.Save(), editor.Status);

        Assert.Equal(shuffled, VlLayoutEditor.Pickups(background.CoinRoot));
        Assert.Equal(shuffledTraps, VlLayoutEditor.Obstacles(background.TrapRoot));
        // The obstacle shuffle keeps the places and deals out kinds.
        Assert.Equal(traps.Select(t => t.LocalPosition).OrderBy(p => p.Z).ThenBy(p => p.X), shuffledTraps.Select(t => t.LocalPosition).OrderBy(p => p.Z).ThenBy(p => p.X));
        // Each placed object carries its kind's model as the single template of the kind has it, under its own ids.
        var coinText = File.ReadAllText(Saved(VlStageLayout.CoinTemplatePath("3_2")));
        var trapText = File.ReadAllText(Saved(VlStageLayout.TrapTemplatePath("3_2")));
        var coinModel = ModelText(VlStageLayout.CoinKindTemplatePath, "p");
        // A kind template's ids start with "p-", and the layout puts the object's index into them.
        // The first coin's model must therefore appear with "p0-" and otherwise be the same text.
        Assert.Contains(coinModel.Replace("\"p-", "\"p0-", StringComparison.Ordinal), coinText, StringComparison.Ordinal);
        for (var i = 0; i < shuffledTraps.Count; i++)
        {
            var model = ModelText(VlStageLayout.KindTemplatePath(shuffledTraps[i].Kind), "t");
            // The index follows the order of the obstacles: the fourth one, at i = 3, must have
            // ids starting with "t3-" and the model of the kind dealt to it.
            Assert.Contains(model.Replace("\"t-", "\"t" + i + "-", StringComparison.Ordinal), trapText, StringComparison.Ordinal);
        }

        // The binary layout files sit next to the templates, last child first, at world positions.
        var saved = VlStageLayoutFiles.ReadFile<VlPickObjectData>(Path.Combine(_folder, "Resources", "00. DataInfo", "ObjectDatas", "CoinObjectDatas", "3_2.bytes"));
        Assert.Equal(shuffled.Count, saved.Count);
        // The layout file runs backwards through the children, so its first entry must match the
        // last child of the coin root.
        var last = background.CoinRoot!.GetChild(background.CoinRoot.ChildCount - 1).Position;
        Assert.Equal(new[] { last.X, last.Y, last.Z }, saved[0].SpawnPosition);
        Assert.Equal(shuffledTraps.Count, VlStageLayoutFiles.ReadFile<VlTrapObjectData>(VlScene_MainGame.TrapDataFile("3_2", _folder)).Count);

        // A change to the template on disk is what a reload shows.
        var writer = new VlLayoutTemplateWriter(VlLayoutModels.Placeholders());
        // Writing only the first two pickups gives a layout that differs from the scene, so the
        // reload cannot pass by leaving the old objects in place.
        File.WriteAllText(Saved(VlStageLayout.CoinTemplatePath("3_2")), writer.WriteCoinLayout("3_2", shuffled.Take(2)));
        editor.Reload();
        Assert.Equal(shuffled.Take(2), VlLayoutEditor.Pickups(background.CoinRoot));
    }

    [Fact]
    public void Layout_check_reads_what_the_editor_saved()
    {
        // The saved stage among the shipped others: the check reads every stage from the folder the editor saved into.
        var shippedLayouts = Path.Combine(ResourceStore.DefaultRoot, "00. DataInfo", "ObjectDatas");
        var savedLayouts = Path.Combine(_folder, "Resources", "00. DataInfo", "ObjectDatas");
        // The shipped templates are copied before the editor saves. In the other order, File.Copy
        // would throw on the 2_4 files that already exist.
        Directory.CreateDirectory(savedLayouts);
        foreach (var file in Directory.GetFiles(shippedLayouts, "*.template.json"))
            File.Copy(file, Path.Combine(savedLayouts, Path.GetFileName(file)));
        var editor = Open(eMainStage.Two, eSubStage.Four);
        editor.ShuffleGold();
        Assert.True(editor.Save(), editor.Status);
        var (output, error) = (new StringWriter(), new StringWriter());

        var code = Kesto.Vellora.Tools.Program.Run(
            ["layout", "check", "--rules", Path.Combine(RepoPaths.Root, "content", "layouts", "rules.json"), "--resources", Path.Combine(_folder, "Resources")], output, error);

        // The random gold shuffle may well lure the runner into an obstacle, which the check then reports (exit 1).
        var report = output.ToString();
        Assert.True(code is 0 or 1, report + error);
        Assert.DoesNotContain("UNREADABLE", report, StringComparison.Ordinal);
        Assert.DoesNotContain("MISSING", report, StringComparison.Ordinal);
        // The (?m) option lets ^ match at the start of any line. "fair" is padded to the width of
        // "UNFAIR", and either verdict is accepted as long as stage 2_4 is listed with 30 coins.
        Assert.Matches(@"(?m)^2_4  (fair  |UNFAIR).*coins 30 ", report);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void The_editor_saves_into_the_source_tree_of_a_checkout_and_into_the_user_data_folder_otherwise(bool solution, bool assets, bool checkout)
    {
        var top = Path.Combine(_folder, "checkout");
        var program = Directory.CreateDirectory(Path.Combine(top, "src", "Vellora.Desktop", "bin", "Release", "net10.0")).FullName;
        if (solution)
            File.WriteAllText(Path.Combine(top, VlLayoutEditor.SolutionFileName), "<Solution />");
        if (assets)
            Directory.CreateDirectory(Path.Combine(top, "src", "Vellora", "Assets", "Resources"));
        var user = Path.Combine(_folder, "user");

        // SaveFolder has to climb five levels from the program folder to the checkout. The
        // solution file and the Assets/Resources folder must both be there; with only one of them
        // the user folder is chosen.
        Assert.Equal(checkout ? Path.Combine(top, "src", "Vellora", "Assets") : user, VlLayoutEditor.SaveFolder(program, user));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("damaged")]
    [InlineData("no model")]
    public void Without_the_looks_of_every_kind_the_editor_saves_nothing(string fault)
    {
        // The copied folder is complete except for one spoiled kind, so a failure can only come
        // from Trap03.
        var root = Path.Combine(_folder, "kinds");
        var kinds = Path.Combine(root, VlStageLayout.KindsPath);
        Directory.CreateDirectory(kinds);
        foreach (var file in Directory.GetFiles(Path.Combine(ResourceStore.DefaultRoot, VlStageLayout.KindsPath)))
            File.Copy(file, Path.Combine(kinds, Path.GetFileName(file)));
        var trap = Path.Combine(kinds, "Trap03.template.json");
        switch (fault)
        {
            case "missing":
                File.Delete(trap);
                break;
            case "damaged":
                File.WriteAllText(trap, File.ReadAllText(trap)[..200]);
                break;
            default:
                // This is valid JSON with the right format and root name but no children, so only
                // the search for the model can fail.
                File.WriteAllText(trap, "{\"format\":\"orla.template\",\"root\":{\"id\":\"t\",\"name\":\"Trap03\"}}");
                break;
        }

        // The shipped root must load first, which shows that null below comes from the spoiled
        // file. One bad kind refuses the whole set, and the problem text names it.
        Assert.NotNull(VlLayoutModels.FromKindTemplates([ResourceStore.DefaultRoot], out _));
        Assert.Null(VlLayoutModels.FromKindTemplates([root], out var problem));
        Assert.Contains("Trap03", problem, StringComparison.Ordinal);
    }

    // The "Model" child of a single kind template, as its file has it.
    private static string ModelText(string kindPath, string id)
    {
        // Takes the root's first child as compact JSON. Callers search for it as plain text inside
        // a saved layout, so key order and spacing must match exactly as well.
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Shipped(kindPath)))!["root"]!;
        Assert.Equal(id, (string?)root["id"]);
        return root["children"]![0]!.ToJsonString();
    }

    [Fact]
    public void A_stage_name_that_is_no_file_name_saves_nothing()
    {
        var editor = Open(eMainStage.One, eSubStage.One);
        var stage = _harness.Scene.Stage;

        // Both ways of saving get a name that climbs out of the folder: the stage's own method and
        // the editor's Save.
        stage.SaveItemObjects("../../escape");
        editor.StageName = "../x";

        Assert.False(editor.Save());
        // No Resources folder means the name was refused before anything was created, and the
        // pickups still in the scene show that the refusal cost no edits.
        Assert.False(Directory.Exists(Path.Combine(_folder, "Resources")));
        Assert.NotEmpty(VlLayoutEditor.Pickups(editor.Background!.CoinRoot));
        Assert.Contains(_harness.Lines, l => l.Contains("cannot name a layout file", StringComparison.Ordinal));
    }
}
