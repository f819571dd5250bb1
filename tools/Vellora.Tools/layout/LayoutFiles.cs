using System.Numerics;
using System.Text;
using Orla;

namespace Kesto.Vellora.Tools.layout;

/// <summary>
/// The layout templates under a resource root: "00. DataInfo/ObjectDatas/Coin_M_S.template.json" and
/// "Trap_M_S.template.json" for the 36 stages, and the single templates of the obstacle kinds and of the gold pickup
/// under "00. DataInfo/ObjectDatas/Kinds/". A write changes every file or, when one cannot be written, none.
/// </summary>
public sealed class LayoutFiles
{
    /// <summary>How the template files end.</summary>
    public const string Extension = ".template.json";

    private static readonly UTF8Encoding s_utf8 = new(false);

    /// <summary>Layout files under the resource root <paramref name="resourceRoot"/>.</summary>
    public LayoutFiles(string resourceRoot)
    {
        ResourceRoot = resourceRoot;
        VlGame.RegisterComponents();
        Writer = LayoutArtModels.Writer();
    }

    /// <summary>The writer, with the art's looks.</summary>
    public VlLayoutTemplateWriter Writer { get; }

    /// <summary>The resource root (the folder that holds "00. DataInfo").</summary>
    public string ResourceRoot { get; }

    /// <summary>The file of a stage's gold layout.</summary>
    public string CoinFile(string stageName) => Path.Combine(ResourceRoot, VlStageLayout.CoinTemplatePath(stageName) + Extension);

    /// <summary>The file of a stage's obstacle layout.</summary>
    public string TrapFile(string stageName) => Path.Combine(ResourceRoot, VlStageLayout.TrapTemplatePath(stageName) + Extension);

    /// <summary>The files and texts the layouts and the kinds' single templates are written as.</summary>
    public IEnumerable<(string Path, string Text)> Texts(IEnumerable<StageLayout> layouts)
    {
        foreach (var layout in layouts)
        {
            yield return (CoinFile(layout.StageName), Writer.WriteCoinLayout(layout.StageName, layout.Pickups));
            yield return (TrapFile(layout.StageName), Writer.WriteTrapLayout(layout.StageName, layout.Obstacles.Select(o => o.ToRecord())));
        }

        foreach (var kind in Enum.GetValues<eTemplateType>())
            yield return (Path.Combine(ResourceRoot, VlStageLayout.KindTemplatePath(kind) + Extension), Writer.WriteObstacleTemplate(kind));
        yield return (Path.Combine(ResourceRoot, VlStageLayout.CoinKindTemplatePath + Extension), Writer.WriteCoinTemplate());
    }

    /// <summary>
    /// Writes every text of <see cref="Texts"/>, all or none (<see cref="AtomicFileWriter.WriteAll"/>); files already
    /// holding their text are left as they are. Returns the number of files the set holds.
    /// </summary>
    public int Write(IEnumerable<StageLayout> layouts)
    {
        var files = Texts(layouts).Select(t => (t.Path, s_utf8.GetBytes(t.Text))).ToList();
        AtomicFileWriter.WriteAll(files);
        return files.Count;
    }

    /// <summary>
    /// Reads a stage's two layout templates back into a layout: obstacles with the boxes of their colliders, gold
    /// pickups, in child order. Null when either file is missing; a malformed file throws <see cref="TemplateFormatException"/>.
    /// </summary>
    public StageLayout? Read(string stageName)
    {
        var coinFile = CoinFile(stageName);
        var trapFile = TrapFile(stageName);
        if (!File.Exists(coinFile) || !File.Exists(trapFile))
            return null;

        var pickups = new List<VlLayoutPickup>();
        var coins = TemplateReader.ReadFile(coinFile);
        foreach (var pickup in coins.GetComponentsInChildren<VlPickObject>(includeInactive: true))
            pickups.Add(new VlLayoutPickup(LocalToRoot(pickup.Transform, coins.Transform), pickup.BonusScore, pickup.RespawnTime));

        var obstacles = new List<LayoutObstacle>();
        var traps = TemplateReader.ReadFile(trapFile);
        foreach (var trap in traps.GetComponentsInChildren<VlTrapObject>(includeInactive: true))
        {
            // The stage leaves inactive obstacles behind.
            if (IsActiveUnder(trap.Transform, traps.Transform))
                obstacles.Add(FromCollider(trap, traps.Transform));
        }
        return new StageLayout(stageName, obstacles, pickups);
    }

    // The obstacle's collider as a box in the layout's space (rotations about y by quarter turns keep it a box).
    private static LayoutObstacle FromCollider(VlTrapObject trap, Transform root)
    {
        var position = LocalToRoot(trap.Transform, root);
        var collider = trap.SceneObject.GetComponent<BoxCollider>();
        if (collider is null)
            return new LayoutObstacle(trap.TemplateType, position, position.X, 0f, position.Z, 0f, position.Y, position.Y, false);
        var rotation = RotationToRoot(trap.Transform, root);
        var centre = position + Vector3.Transform(collider.Center * trap.Transform.LocalScale, rotation);
        var half = collider.Size * trap.Transform.LocalScale * 0.5f;
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var extents = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return new LayoutObstacle(trap.TemplateType, position, centre.X, extents.X, centre.Z, extents.Z, centre.Y - extents.Y, centre.Y + extents.Y, !collider.IsTrigger && collider.Enabled);
    }

    private static bool IsActiveUnder(Transform item, Transform root)
    {
        for (var t = item; t is not null && t != root; t = t.Parent)
        {
            if (!t.SceneObject.ActiveSelf)
                return false;
        }

        return true;
    }

    private static Vector3 LocalToRoot(Transform item, Transform root) =>
        item.Parent == root ? item.LocalPosition : Vector3.Transform(item.Position, root.WorldToLocalMatrix);

    private static Quaternion RotationToRoot(Transform item, Transform root) =>
        item.Parent == root ? item.LocalRotation : Quaternion.Inverse(root.Rotation) * item.Rotation;
}
