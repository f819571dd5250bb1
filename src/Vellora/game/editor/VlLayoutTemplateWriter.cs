using System.Globalization;
using System.Numerics;
using System.Text;

namespace Kesto.Vellora;

/// <summary>
/// Writes the layout templates ("Coin_" / "Trap_" + stage name) and the single obstacle and pickup templates as
/// template files (docs/template-format.md), compactly: no indentation, one line per placed object, so that a change
/// to one object is a change to one line. Every object carries its game component, its collider (and, for
/// obstacles, a kinematic rigid body), and its look in a child named "Model" from the <see cref="VlLayoutModels"/>
/// it is given. The one writer of these files: the content tools and the layout editor both use it, so the same
/// layout with the same looks always gives the same bytes.
/// </summary>
public sealed class VlLayoutTemplateWriter
{
    private const string Header = "{\"format\":\"orla.template\",\"version\":1,\"root\":";

    /// <summary>A writer that gives the objects the looks of <paramref name="models"/>.</summary>
    public VlLayoutTemplateWriter(VlLayoutModels models)
    {
        ArgumentNullException.ThrowIfNull(models);
        Models = models;
    }

    /// <summary>The looks the objects get.</summary>
    public VlLayoutModels Models { get; }

    /// <summary>The gold layout template named "Coin_" + <paramref name="stageName"/>, pickups in the given order.</summary>
    public string WriteCoinLayout(string stageName, IEnumerable<VlLayoutPickup> pickups)
    {
        ArgumentNullException.ThrowIfNull(pickups);
        var text = Begin("Coin_" + stageName);
        var index = 0;
        foreach (var pickup in pickups)
        {
            text.Append(index == 0 ? "\n" : ",\n");
            AppendPickup(text, "p" + index++.ToString(CultureInfo.InvariantCulture), pickup);
        }

        return End(text);
    }

    /// <summary>The obstacle layout template named "Trap_" + <paramref name="stageName"/>, obstacles in the given order.</summary>
    public string WriteTrapLayout(string stageName, IEnumerable<VlLayoutObstacle> obstacles)
    {
        ArgumentNullException.ThrowIfNull(obstacles);
        var text = Begin("Trap_" + stageName);
        var index = 0;
        foreach (var obstacle in obstacles)
        {
            text.Append(index == 0 ? "\n" : ",\n");
            AppendObstacle(text, "t" + index++.ToString(CultureInfo.InvariantCulture), obstacle);
        }

        return End(text);
    }

    /// <summary>The template of one obstacle of <paramref name="kind"/> at the origin (for <see cref="VlScene_MainGame.NSetting.TrapTemplate"/>).</summary>
    public string WriteObstacleTemplate(eTemplateType kind)
    {
        var text = new StringBuilder(Header).Append('\n');
        AppendObstacle(text, "t", new VlLayoutObstacle(kind, Vector3.Zero));
        return text.Append("\n}\n").ToString();
    }

    /// <summary>The template of one gold pickup at the origin.</summary>
    public string WriteCoinTemplate()
    {
        var text = new StringBuilder(Header).Append('\n');
        AppendPickup(text, "p", new VlLayoutPickup(Vector3.Zero));
        return text.Append("\n}\n").ToString();
    }

    /// <summary>A number as the templates write it: the shortest text that reads back as the same float.</summary>
    public static string F(float value) => value == 0f ? "0" : value.ToString(CultureInfo.InvariantCulture);

    private static StringBuilder Begin(string rootName) =>
        new StringBuilder(Header).Append("{\"name\":\"").Append(rootName).Append("\",\"children\":[");

    private static string End(StringBuilder text) => text.Append("\n]}}\n").ToString();

    private void AppendPickup(StringBuilder text, string id, VlLayoutPickup pickup)
    {
        text.Append("{\"id\":\"").Append(id).Append("\",\"name\":\"").Append(VlLayoutModels.CoinName).Append("\",\"position\":").Append(V(pickup.LocalPosition))
            .Append(",\"components\":[")
            .Append("{\"type\":\"Kesto.Vellora.VlPickObject\",\"fields\":{\"BonusScore\":").Append(pickup.BonusScore.ToString(CultureInfo.InvariantCulture))
            .Append(",\"RespawnTime\":").Append(F(pickup.RespawnTime))
            .Append(",\"Model\":{\"ref\":\"").Append(id).Append("-model\"},\"Animation\":{\"ref\":\"").Append(id).Append("-idle\"}}},")
            .Append("{\"type\":\"Orla.SphereCollider\",\"fields\":{\"IsTrigger\":true,\"Radius\":").Append(F(VlLayoutKind.CoinRadius)).Append("}},")
            // The idle motion: a turn about the vertical axis and a gentle bob, on the model.
            .Append("{\"type\":\"Orla.Animation.AnimationPlayer\",\"id\":\"").Append(id).Append("-idle\",\"fields\":{\"Clip\":{\"name\":\"CoinIdle\",\"length\":1.2,\"tracks\":")
            .Append(Models.CoinIdleTracks).Append("}}}],");
        AppendModel(text, id, VlLayoutModels.CoinName);
        text.Append('}');
    }

    private void AppendObstacle(StringBuilder text, string id, VlLayoutObstacle obstacle)
    {
        var kind = VlLayoutKind.Of(obstacle.Kind);
        text.Append("{\"id\":\"").Append(id).Append("\",\"name\":\"").Append(kind.Name).Append("\",\"position\":").Append(V(obstacle.LocalPosition))
            .Append(",\"components\":[")
            .Append("{\"type\":\"Kesto.Vellora.VlTrapObject\",\"fields\":{\"TemplateType\":\"").Append(kind.Name).Append("\",\"OriginPostion\":").Append(V(obstacle.LocalPosition)).Append("}},")
            .Append("{\"type\":\"Orla.RigidBody\",\"fields\":{\"IsKinematic\":true,\"UseGravity\":false}},")
            .Append("{\"type\":\"Orla.BoxCollider\",\"fields\":{\"IsTrigger\":").Append(kind.IsSlowZone ? "true" : "false")
            .Append(",\"Center\":").Append(V(new Vector3(0f, kind.Height * 0.5f, 0f)))
            .Append(",\"Size\":").Append(V(new Vector3(kind.Width, kind.Height, kind.Length))).Append("}}],");
        AppendModel(text, id, kind.Name);
        text.Append('}');
    }

    // The model's "$" ids become the placed object's own ("$model" → "t3-model"); in the canonical text a string that
    // begins with "$" is always an id or a reference.
    private void AppendModel(StringBuilder text, string id, string kindName) =>
        text.Append("\"children\":[").Append(Models.ModelOf(kindName).Replace("\"$", "\"" + id + "-", StringComparison.Ordinal)).Append(']');

    private static string V(Vector3 v) => "[" + F(v.X) + "," + F(v.Y) + "," + F(v.Z) + "]";
}
