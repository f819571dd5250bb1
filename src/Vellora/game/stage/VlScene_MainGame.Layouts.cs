using Orla;

namespace Kesto.Vellora;

// The stage layouts: loading the gold and obstacle templates of a stage under the background's roots, and the layout
// tools of the edit mode (shuffles, saves). Messages go to the engine's plain log.
public partial class VlScene_MainGame
{
    /// <summary>
    /// The data folder under which the one-argument layout saves write their files (the folder that holds
    /// "Resources"); by default "Assets" beside the executable. The layout editor passes its own folder instead.
    /// </summary>
    public static string LayoutDataFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>The path of a stage's gold layout file under <paramref name="dataFolder"/> (by default <see cref="LayoutDataFolder"/>).</summary>
    public static string CoinDataFile(string stageName, string? dataFolder = null) =>
        Path.Combine(dataFolder ?? LayoutDataFolder, VlStageLayout.CoinDataFolder + stageName + VlStageLayout.DataExtension);

    /// <summary>The path of a stage's obstacle layout file under <paramref name="dataFolder"/> (by default <see cref="LayoutDataFolder"/>).</summary>
    public static string TrapDataFile(string stageName, string? dataFolder = null) =>
        Path.Combine(dataFolder ?? LayoutDataFolder, VlStageLayout.TrapDataFolder + stageName + VlStageLayout.DataExtension);

    /// <summary>
    /// Makes <paramref name="background"/> the edit background and its roots the stage's coin and trap roots, so that
    /// the loaders (for the editor), the shuffles and the saves all work on the layout shown in the edit mode.
    /// </summary>
    public void BeginLayoutEdit(Parallax background)
    {
        ArgumentNullException.ThrowIfNull(background);
        EditBackground = background;
        _coinRoot = background.CoinRoot;
        _trapRoot = background.TrapRoot;
    }

    /// <summary>
    /// Places the gold pickups of the layout template "00. DataInfo/ObjectDatas/Coin_" + <paramref name="stageName"/>
    /// under the stage's coin root (or, <paramref name="forEditor"/>, the edit background's, whose old pickups go
    /// first). Every <see cref="VlPickObject"/> of the template, inactive ones too, keeps its local placement. The
    /// stage's old pickups are removed first, so loading twice leaves one set. A missing template leaves the stage
    /// without pickups.
    /// </summary>
    public virtual void LoadItemObjects(string stageName, bool forEditor)
    {
        if (string.IsNullOrEmpty(stageName))
        {
            Log.Info("VlScene_MainGame::LoadItemObjects - stageName IsNullOrEmpty !!");
            return;
        }

        DeleteAllItemObjects();
        var path = VlStageLayout.CoinTemplatePath(stageName);
        var template = LoadLayoutTemplate(path);
        if (template is null)
        {
            Log.Info(path + " - Data is Null");
            return;
        }

        Transform? target;
        if (forEditor)
        {
            target = EditBackground?.CoinRoot;
            if (EditBackground is not null && SceneObject.IsAlive(EditBackground))
            {
                foreach (var old in EditBackground.SceneObject.GetComponentsInChildren<VlPickObject>())
                {
                    old.SceneObject.SetActive(false);
                    SceneObject.DestroyImmediate(old.SceneObject);
                }
            }
        }
        else
        {
            target = _coinRoot;
        }

        if (target is null || !SceneObject.IsAlive(target.SceneObject))
        {
            Log.Warning("VlScene_MainGame::LoadItemObjects - " + stageName + ": no coin root to place the pickups under");
            return;
        }

        var copy = SceneObject.Instantiate(template);
        foreach (var pickup in copy.GetComponentsInChildren<VlPickObject>(includeInactive: true))
            MoveKeepingPlacement(pickup.Transform, target);
        SceneObject.DestroyImmediate(copy);
        Log.Info("VlScene_MainGame::LoadItemObjects - " + stageName + " Succeeded");
    }

    /// <summary>
    /// Places the obstacles of the layout template "00. DataInfo/ObjectDatas/Trap_" + <paramref name="stageName"/>
    /// under the stage's trap root (or, <paramref name="forEditor"/>, the edit background's), after removing the old
    /// ones there. Every active <see cref="VlTrapObject"/> of the template keeps its local placement, which also
    /// becomes its <see cref="VlTrapObject.OriginPostion"/>; inactive ones stay behind. A missing template leaves the
    /// stage without obstacles.
    /// </summary>
    public virtual void LoadTrapObjects(string stageName, bool forEditor)
    {
        if (string.IsNullOrEmpty(stageName))
        {
            Log.Info("VlScene_MainGame::LoadTrapObject - stageName IsNullOrEmpty !!");
            return;
        }

        DeleteAllTrapObjects(forEditor);
        var target = forEditor ? EditBackground?.TrapRoot : _trapRoot;
        var path = VlStageLayout.TrapTemplatePath(stageName);
        var template = LoadLayoutTemplate(path);
        if (template is null)
        {
            Log.Warning("[Path : " + path + "] LoadData is not Valid !!");
            return;
        }

        if (target is null || !SceneObject.IsAlive(target.SceneObject))
        {
            Log.Warning("VlScene_MainGame::LoadTrapObject - " + stageName + ": no trap root to place the obstacles under");
            return;
        }

        var copy = SceneObject.Instantiate(template);
        foreach (var trap in copy.GetComponentsInChildren<VlTrapObject>())
        {
            MoveKeepingPlacement(trap.Transform, target);
            // The obstacle returns here after flying away.
            trap.OriginPostion = trap.Transform.LocalPosition;
        }

        SceneObject.DestroyImmediate(copy);
        Log.Info("VlScene_MainGame::LoadTrapObject - " + stageName + " Succeeded");
    }

    /// <summary>Destroys at once every child of the stage's coin root that carries a <see cref="VlPickObject"/>, last child first.</summary>
    public void DeleteAllItemObjects() => DeleteChildrenWith<VlPickObject>(_coinRoot);

    /// <summary>Destroys at once every child carrying a <see cref="VlTrapObject"/> of the edit background's trap root (<paramref name="forEditor"/>) or of the stage's, last child first.</summary>
    public void DeleteAllTrapObjects(bool forEditor) => DeleteChildrenWith<VlTrapObject>(forEditor ? EditBackground?.TrapRoot : _trapRoot);

    /// <summary>
    /// Saves the pickups of the edit background's coin root to "Resources/00. DataInfo/ObjectDatas/CoinObjectDatas/"
    /// + <paramref name="stageName"/> + ".bytes" under <see cref="LayoutDataFolder"/>: a list of
    /// <see cref="VlPickObjectData"/> (world position, bonus, respawn time), last child first. The saved pickups are
    /// then removed from the edit background. A name that cannot name a file, or a write that fails, changes nothing.
    /// </summary>
    public void SaveItemObjects(string stageName) => SaveItemObjects(stageName, LayoutDataFolder);

    /// <summary>As <see cref="SaveItemObjects(string)"/>, under <paramref name="dataFolder"/>; whether the file was written.</summary>
    public bool SaveItemObjects(string stageName, string dataFolder)
    {
        if (string.IsNullOrEmpty(stageName))
        {
            Log.Info("VlScene_MainGame::SaveItemObjects - stageName IsNullOrEmpty !!");
            return false;
        }

        if (!CheckFileStageName("SaveItemObjects", stageName))
            return false;

        var root = EditBackground?.CoinRoot;
        var saved = new List<SceneObject>();
        var records = new List<VlPickObjectData>();
        for (var i = (root?.ChildCount ?? 0) - 1; i >= 0; i--)
        {
            var child = root!.GetChild(i);
            var pickup = child.SceneObject.GetComponent<VlPickObject>();
            if (pickup is null)
                continue;
            var p = child.Position;
            records.Add(new VlPickObjectData { SpawnPosition = [p.X, p.Y, p.Z], BonusScore = pickup.BonusScore, RespawnTime = pickup.RespawnTime });
            saved.Add(child.SceneObject);
        }

        if (!TryWriteLayoutFile("SaveItemObjects", CoinDataFile(stageName, dataFolder), records))
            return false;
        foreach (var obj in saved)
            SceneObject.DestroyImmediate(obj);
        Log.Info("VlScene_MainGame::SaveItemObjects - " + stageName + " Succeeded");
        return true;
    }

    /// <summary>
    /// Saves the obstacles of the edit background's trap root to "Resources/00. DataInfo/ObjectDatas/TrapObjectDatas/"
    /// + <paramref name="stageName"/> + ".bytes" under <see cref="LayoutDataFolder"/>: a list of
    /// <see cref="VlTrapObjectData"/> (kind, world position), last child first; then removes them, as
    /// <see cref="SaveItemObjects(string)"/> does.
    /// </summary>
    public void SaveTrapObjects(string stageName) => SaveTrapObjects(stageName, LayoutDataFolder);

    /// <summary>As <see cref="SaveTrapObjects(string)"/>, under <paramref name="dataFolder"/>; whether the file was written.</summary>
    public bool SaveTrapObjects(string stageName, string dataFolder)
    {
        if (string.IsNullOrEmpty(stageName))
        {
            Log.Info("VlScene_MainGame::SaveTrapObjects - stageName IsNullOrEmpty !!");
            return false;
        }

        if (!CheckFileStageName("SaveTrapObjects", stageName))
            return false;

        var root = EditBackground?.TrapRoot;
        var saved = new List<SceneObject>();
        var records = new List<VlTrapObjectData>();
        for (var i = (root?.ChildCount ?? 0) - 1; i >= 0; i--)
        {
            var child = root!.GetChild(i);
            var trap = child.SceneObject.GetComponent<VlTrapObject>();
            if (trap is null)
                continue;
            var p = child.Position;
            records.Add(new VlTrapObjectData { TemplateType = trap.TemplateType, SpawnLocatoin = [p.X, p.Y, p.Z] });
            saved.Add(child.SceneObject);
        }

        if (!TryWriteLayoutFile("SaveTrapObjects", TrapDataFile(stageName, dataFolder), records))
            return false;
        foreach (var obj in saved)
            SceneObject.DestroyImmediate(obj);
        Log.Info("VlScene_MainGame::SaveTrapObjects - " + stageName + " Succeeded");
        return true;
    }

    /// <summary>
    /// Puts the pickups of the stage's coin root into random lanes, last child first, each in the lane of the one
    /// before or a neighbouring lane (from lane 1 it picks lane 1 or 2, from lane 3 lane 2 or 3, from lane 2 any):
    /// local x becomes 2.000001, 0 or −2; y and z stay.
    /// </summary>
    public void SuffleItemObjects()
    {
        var root = _coinRoot;
        if (root is null || !SceneObject.IsAlive(root.SceneObject))
            return;
        var lane = 0;
        for (var i = root.ChildCount - 1; i >= 0; i--)
        {
            var child = root.GetChild(i);
            if (child.SceneObject.GetComponent<VlPickObject>() is null)
                continue;
            lane = lane switch
            {
                0 => KUtil.RandomRange(1, 4),
                1 => KUtil.RandomRange(1, 3),
                2 => KUtil.RandomRange(1, 4),
                _ => KUtil.RandomRange(2, 4),
            };
            var p = child.LocalPosition;
            child.LocalPosition = new System.Numerics.Vector3(VlStageLayout.LaneOffsets[lane - 1], p.Y, p.Z);
        }
    }

    /// <summary>
    /// Gives every place of the stage's trap root a random one of the first three obstacle templates of
    /// <see cref="NSetting.TrapTemplate"/>: the children's local positions are taken and shuffled, the obstacles
    /// removed and new ones made at those positions. Without three templates nothing changes.
    /// </summary>
    public void ShuffleTrapObjects()
    {
        var root = _trapRoot;
        if (root is null || !SceneObject.IsAlive(root.SceneObject))
            return;
        var templates = Setting.TrapTemplate;
        if (templates is null || templates.Length < 3 || templates.Take(3).Any(t => t is null || t.IsDestroyed))
        {
            Log.Warning("VlScene_MainGame::ShuffleTrapObjects - Setting.TrapTemplate needs three obstacle templates");
            return;
        }

        var positions = new List<System.Numerics.Vector3>(root.ChildCount);
        for (var i = 0; i < root.ChildCount; i++)
            positions.Add(root.GetChild(i).LocalPosition);
        KUtil.Shuffle(positions);
        DeleteAllTrapObjects(false);
        foreach (var position in positions)
        {
            var copy = SceneObject.Instantiate(templates[KUtil.RandomRange(0, 3)]!, root);
            copy.Transform.LocalPosition = position;
            var trap = copy.GetComponentInChildren<VlTrapObject>(includeInactive: true);
            if (trap is not null)
                trap.OriginPostion = trap.Transform == copy.Transform ? position : trap.Transform.LocalPosition;
        }
    }

    // Stage maps are for the editor: none runs in the game.
    private void DeactivateStageMaps()
    {
        foreach (var map in SceneObject.GetComponentsInChildren<VlStageGameMap>(includeInactive: true))
            map.SceneObject.SetActive(false);
    }

    private static SceneObject? LoadLayoutTemplate(string path) =>
        KAssetManager.Load<SceneObject>(eAssetType.OrlaResources, path);

    // Moves a layout object under the root keeping its local placement (position, rotation, scale): layout space is
    // the root's space, whatever the root's place in the world.
    private static void MoveKeepingPlacement(Transform item, Transform root)
    {
        var local = item.LocalPosition;
        item.SetParent(root, keepWorld: false);
        item.LocalPosition = local;
    }

    private static void DeleteChildrenWith<T>(Transform? root)
        where T : class
    {
        if (root is null || !SceneObject.IsAlive(root.SceneObject))
            return;
        for (var i = root.ChildCount - 1; i >= 0; i--)
        {
            var child = root.GetChild(i).SceneObject;
            if (child.GetComponent<T>() is not null)
                SceneObject.DestroyImmediate(child);
        }
    }

    private static bool CheckFileStageName(string operation, string stageName)
    {
        if (VlStageLayout.IsSafeStageName(stageName))
            return true;
        Log.Warning("VlScene_MainGame::" + operation + " - \"" + stageName + "\" cannot name a layout file; nothing saved");
        return false;
    }

    // Writes the whole file before anything is removed from the edit background, so a failed write loses no edit.
    private static bool TryWriteLayoutFile<T>(string operation, string path, List<T> records)
        where T : class
    {
        try
        {
            VlStageLayoutFiles.WriteFile(path, records);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("VlScene_MainGame::" + operation + " - " + path + ": " + e.Message);
            return false;
        }
    }
}
