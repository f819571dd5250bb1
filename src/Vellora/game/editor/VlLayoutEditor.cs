using System.Globalization;
using System.Numerics;
using System.Text;
using Orla;
using Orla.Rendering;
using Orla.UI;

namespace Kesto.Vellora;

/// <summary>
/// The edit mode of a stage's layout: the stage's background is shown still (the edit background), the stage's gold
/// and obstacle layouts are loaded onto it, and keys shuffle the gold (<see cref="VlScene_MainGame.SuffleItemObjects"/>),
/// shuffle the obstacles (<see cref="VlScene_MainGame.ShuffleTrapObjects"/>), save and reload; the arrow keys move
/// the camera along the track. Everything is saved under <see cref="DataFolder"/>, the folder that holds
/// "Resources": the layout templates themselves ("Resources/00. DataInfo/ObjectDatas/Coin_" / "Trap_" + stage name +
/// ".template.json", what the game plays) and, next to them, the two binary layout files
/// ("Resources/00. DataInfo/ObjectDatas/CoinObjectDatas/" and "TrapObjectDatas/" + stage name + ".bytes"); then the
/// saved layout is loaded again. The templates are written by <see cref="VlLayoutTemplateWriter"/> with the looks of
/// the single templates of the kinds (<see cref="VlLayoutModels.FromKindTemplates"/>), so a save without edits leaves
/// every template byte for byte as it was, and a shuffled one keeps the art. The layout shown is read from the data
/// folder first, so the editor shows what it saves. The main-game scene is used for its layout operations and is not
/// started. Main thread only.
/// </summary>
public class VlLayoutEditor : VlBaseObject
{
    /// <summary>The keys of the edit mode, as shown on screen.</summary>
    public const string KeyHelp =
        "G 골드 섞기 · T 장애물 섞기 · Ctrl+S 저장 · R 다시 읽기 · ↑↓ 트랙 이동 · Home 처음으로\n" +
        "G shuffle gold · T shuffle obstacles · Ctrl+S save · R reload · ↑↓ move along the track · Home back to the start";

    /// <summary>Metres the camera moves per frame while an arrow key is held.</summary>
    public float CameraSpeed = 0.5f;

    /// <summary>The scene whose layout operations the editor uses.</summary>
    public VlScene_MainGame? Stage;

    /// <summary>The stage being edited, "1_1" … "6_6".</summary>
    public string StageName = string.Empty;

    /// <summary>
    /// The folder the edit is saved under, the one that holds "Resources" (in a checkout the source tree's
    /// "src/Vellora/Assets", see <see cref="SaveFolder"/>). Empty: nothing can be saved.
    /// </summary>
    public string DataFolder = string.Empty;

    /// <summary>Label that shows <see cref="KeyHelp"/> and the last result; optional.</summary>
    public TextLabel? HelpLabel;

    private Parallax? _background;
    private Vector3 _cameraStart;
    private string _status = string.Empty;

    /// <summary>The edit background, once opened.</summary>
    public Parallax? Background => _background;

    /// <summary>The last operation's result, as shown under the keys.</summary>
    public string Status => _status;

    /// <summary>Reads "M-S" (main stage and sub-stage, 1 to 6 each) into zero-based indices.</summary>
    public static bool TryParseStage(string? text, out eMainStage mainStage, out eSubStage subStage)
    {
        mainStage = eMainStage.None;
        subStage = eSubStage.One;
        var parts = text?.Split('-');
        if (parts is not { Length: 2 }
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var main)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var sub)
            || main is < 1 or > 6 || sub is < 1 or > 6)
            return false;
        mainStage = (eMainStage)(main - 1);
        subStage = (eSubStage)(sub - 1);
        return true;
    }

    /// <summary>The file name that marks the top of a checkout of the game's sources.</summary>
    public const string SolutionFileName = "Vellora.slnx";

    /// <summary>The game's assets folder inside a checkout, relative to its top.</summary>
    public static readonly string CheckoutAssetsFolder = Path.Combine("src", "Vellora", "Assets");

    /// <summary>
    /// The checkout's assets folder ("src/Vellora/Assets") when <paramref name="start"/> lies inside a checkout: the
    /// nearest folder at or above it that holds <see cref="SolutionFileName"/> and "src/Vellora/Assets/Resources".
    /// Null outside a checkout (a package).
    /// </summary>
    public static string? FindCheckoutAssets(string start)
    {
        ArgumentException.ThrowIfNullOrEmpty(start);
        for (var folder = new DirectoryInfo(Path.GetFullPath(start)); folder is not null; folder = folder.Parent)
        {
            var assets = Path.Combine(folder.FullName, CheckoutAssetsFolder);
            if (File.Exists(Path.Combine(folder.FullName, SolutionFileName)) && Directory.Exists(Path.Combine(assets, "Resources")))
                return assets;
        }

        return null;
    }

    /// <summary>
    /// Where an edit is saved: the checkout's source assets when the program runs from a checkout (so the edit is
    /// the shipped layout, not a copy in the build output that the next build overwrites), otherwise
    /// <paramref name="userDataFolder"/>.
    /// </summary>
    public static string SaveFolder(string programFolder, string userDataFolder) => FindCheckoutAssets(programFolder) ?? userDataFolder;

    /// <summary>
    /// Creates an editor under <paramref name="parent"/> for the stage <paramref name="mainStage"/>-<paramref name="subStage"/>
    /// on <paramref name="stage"/>, saving under <paramref name="dataFolder"/> (see <see cref="DataFolder"/>), and opens
    /// the layout: the one saved there if any, else the packaged one. Null (and a log line) when the main stage has no
    /// background.
    /// </summary>
    public static VlLayoutEditor? Open(VlScene_MainGame stage, eMainStage mainStage, eSubStage subStage, string dataFolder, Transform? parent = null, TextLabel? helpLabel = null)
    {
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        var editor = SceneObject.Create(nameof(VlLayoutEditor), parent).AddComponent<VlLayoutEditor>();
        editor.Stage = stage;
        editor.StageName = VlScene_MainGame.StageName(mainStage, subStage);
        editor.HelpLabel = helpLabel;
        editor.DataFolder = Path.GetFullPath(dataFolder);
        // What was saved before is what the editor shows and what the next save starts from.
        ResourceStore.AddRoot(editor.ResourceFolder);
        if (!editor.OpenBackground((int)mainStage))
        {
            SceneObject.Destroy(editor.SceneObject);
            return null;
        }

        editor.Reload();
        return editor;
    }

    /// <summary>Handles the keys of <see cref="KeyHelp"/>.</summary>
    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.G))
            ShuffleGold();
        if (Input.GetKeyDown(Key.T))
            ShuffleObstacles();
        if (Input.GetKeyDown(Key.S) && (Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl)))
            Save();
        if (Input.GetKeyDown(Key.R))
            Reload();
        if (Input.GetKeyDown(Key.Home))
            MoveCamera(null);
        if (Input.GetKey(Key.Up))
            MoveCamera(CameraSpeed);
        if (Input.GetKey(Key.Down))
            MoveCamera(-CameraSpeed);
    }

    /// <summary>Puts the gold into new lanes along the neighbour rule.</summary>
    public void ShuffleGold()
    {
        Stage?.SuffleItemObjects();
        Show("골드를 섞었습니다 · gold shuffled");
    }

    /// <summary>Gives every obstacle place a random one of the first three obstacle kinds.</summary>
    public void ShuffleObstacles()
    {
        if (Stage is null)
            return;
        EnsureTrapTemplates(Stage);
        Stage.ShuffleTrapObjects();
        Show("장애물을 섞었습니다 · obstacles shuffled");
    }

    /// <summary>The "Resources" folder under <see cref="DataFolder"/>, where the templates are saved.</summary>
    public string ResourceFolder => Path.Combine(DataFolder, "Resources");

    /// <summary>
    /// Saves the layout shown: the two layout templates and the two binary layout files under
    /// <see cref="DataFolder"/>; then loads it again from the saved templates. A template whose text is unchanged is
    /// not rewritten. Nothing is written when the looks of the kinds cannot be read (a layout must not lose its art)
    /// or a template cannot be written; the status line says why.
    /// </summary>
    /// <returns>Whether everything was written.</returns>
    public bool Save()
    {
        var stage = Stage;
        var background = _background;
        if (stage is null || background is null || string.IsNullOrEmpty(DataFolder) || !VlStageLayout.IsSafeStageName(StageName))
            return false;
        var models = VlLayoutModels.FromKindTemplates([ResourceFolder, .. ResourceStore.Roots], out var problem);
        if (models is null)
        {
            Show("저장하지 못했습니다 · not saved: " + problem);
            return false;
        }

        var writer = new VlLayoutTemplateWriter(models);
        try
        {
            WriteText(Path.Combine(ResourceFolder, VlStageLayout.CoinTemplatePath(StageName) + ".template.json"),
                writer.WriteCoinLayout(StageName, Pickups(background.CoinRoot)));
            WriteText(Path.Combine(ResourceFolder, VlStageLayout.TrapTemplatePath(StageName) + ".template.json"),
                writer.WriteTrapLayout(StageName, Obstacles(background.TrapRoot)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Show("저장하지 못했습니다 · not saved: " + e.Message);
            return false;
        }

        var saved = stage.SaveItemObjects(StageName, DataFolder) & stage.SaveTrapObjects(StageName, DataFolder);
        Reload();
        Show(saved
            ? "저장했습니다 · saved " + StageName + " → " + ResourceFolder
            : "틀은 저장했지만 .bytes 파일은 못 했습니다 · templates saved, .bytes files not: see the log");
        return saved;
    }

    /// <summary>Loads the stage's layouts onto the edit background again, from the templates as they are now on disk.</summary>
    public void Reload()
    {
        var stage = Stage;
        if (stage is null || _background is null)
            return;
        ResourceStore.Unregister(VlStageLayout.CoinTemplatePath(StageName));
        ResourceStore.Unregister(VlStageLayout.TrapTemplatePath(StageName));
        stage.LoadItemObjects(StageName, true);
        stage.LoadTrapObjects(StageName, true);
        Show("불러왔습니다 · loaded " + StageName);
    }

    /// <summary>The pickups under <paramref name="root"/> as layout records, in child order.</summary>
    public static List<VlLayoutPickup> Pickups(Transform? root)
    {
        var list = new List<VlLayoutPickup>();
        for (var i = 0; i < (root?.ChildCount ?? 0); i++)
        {
            var child = root!.GetChild(i);
            if (child.SceneObject.GetComponent<VlPickObject>() is { } pickup)
                list.Add(new VlLayoutPickup(child.LocalPosition, pickup.BonusScore, pickup.RespawnTime));
        }

        return list;
    }

    /// <summary>The obstacles under <paramref name="root"/> as layout records, in child order (an obstacle in flight at its place in the layout).</summary>
    public static List<VlLayoutObstacle> Obstacles(Transform? root)
    {
        var list = new List<VlLayoutObstacle>();
        for (var i = 0; i < (root?.ChildCount ?? 0); i++)
        {
            var child = root!.GetChild(i);
            if (child.SceneObject.GetComponent<VlTrapObject>() is { } trap)
                list.Add(new VlLayoutObstacle(trap.TemplateType, trap.IsReturning ? trap.OriginPostion : child.LocalPosition));
        }

        return list;
    }

    // The still background: the main stage's template without scrolling (its scroller disabled, so no clone is made).
    private bool OpenBackground(int mainIndex)
    {
        var templates = Stage!.BackgroundInfo.BackgroundTemplates;
        var template = templates is not null && mainIndex >= 0 && mainIndex < templates.Length ? templates[mainIndex] : null;
        if (template is null || template.IsDestroyed)
        {
            KLogger.ColorWrite(eLogColor.RED, "VlLayoutEditor: no background template for main stage {0}", mainIndex);
            return false;
        }

        var copy = SceneObject.Instantiate(template, Transform);
        var parallax = copy.GetComponentInChildren<Parallax>(includeInactive: true);
        if (parallax is null)
        {
            KLogger.ColorWrite(eLogColor.RED, "VlLayoutEditor: the background of main stage {0} has no scroller", mainIndex);
            SceneObject.Destroy(copy);
            return false;
        }

        parallax.Enabled = false;
        copy.SetActive(true);
        _background = parallax;
        Stage.BeginLayoutEdit(parallax);
        _cameraStart = Camera.Main?.Transform.Position ?? Vector3.Zero;
        return true;
    }

    // The kinds the obstacle shuffle picks from, when the scene gives none: the packaged single obstacles.
    private static void EnsureTrapTemplates(VlScene_MainGame stage)
    {
        var templates = stage.Setting.TrapTemplate;
        if (templates is { Length: >= 3 } && templates.Take(3).All(t => t is not null && !t.IsDestroyed))
            return;
        stage.Setting.TrapTemplate =
        [
            .. new[] { eTemplateType.Trap01, eTemplateType.Trap02, eTemplateType.Trap03 }
                .Select(kind => KAssetManager.Load<SceneObject>(eAssetType.OrlaResources, VlStageLayout.KindTemplatePath(kind))),
        ];
    }

    private static void WriteText(string path, string text)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        // An unchanged template keeps its file, time stamp included; a failed write leaves the old one.
        VlStageLayoutFiles.WriteIfChanged(path, new UTF8Encoding(false).GetBytes(text));
    }

    private void MoveCamera(float? metres)
    {
        var camera = Camera.Main;
        if (camera is null)
            return;
        camera.Transform.Position = metres is { } m ? camera.Transform.Position + new Vector3(m, 0f, 0f) : _cameraStart;
    }

    private void Show(string status)
    {
        _status = status;
        if (HelpLabel is not null)
            HelpLabel.Text = KeyHelp + "\n저장 위치 · saves to " + ResourceFolder + "\n" + status;
        Log.Info("VlLayoutEditor: " + status);
    }
}
