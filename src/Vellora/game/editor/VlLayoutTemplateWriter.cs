using System.Globalization;
using System.Numerics;
using System.Text;

namespace Kesto.Vellora;

/// <summary>
/// Writes the layout templates ("Coin_" / "Trap_" + stage name) and the single obstacle and pickup templates as
/// template files (docs/template-format.md), compactly: one line per component and per part. Every object carries
/// its game component, its collider (and, for obstacles, a kinematic rigid body), and its look in a child named
/// "Model": the placeholder look of its kind in <see cref="Models"/>, which a later art pass replaces by its own model
/// (the ids in a model are written with "$" for the object's id prefix). The same layout always gives the same text.
/// </summary>
public static class VlLayoutTemplateWriter
{
    /// <summary>Name of the pickup's entry in <see cref="Models"/> and of its single template.</summary>
    public const string CoinName = "Coin";

    /// <summary>
    /// The "Model" child of each kind (the obstacle kinds by name, and <see cref="CoinName"/>), as template JSON lines
    /// of one object named "Model". A pickup's model object, with the id "$model", is what hides when it is taken. Replace an entry to give the layouts another look.
    /// </summary>
    public static readonly Dictionary<string, string[]> Models = PlaceholderModels();

    /// <summary>
    /// The tracks of the coin's idle clip (template JSON, comma-separated): a turn about the vertical axis and a
    /// gentle bob, on the parts of the coin's <see cref="Models"/> entry that move. Replace it with the entry.
    /// </summary>
    public static string CoinIdleTracks =
        "{ \"path\": \"Model\", \"property\": \"LocalRotation\", \"keys\": [ { \"time\": 0, \"value\": [90, 0, 0] }, { \"time\": 1.2, \"value\": [90, 360, 0] } ] }, " +
        "{ \"path\": \"Model\", \"property\": \"LocalPosition\", \"interpolation\": \"Smooth\", \"keys\": [ { \"time\": 0, \"value\": [0, 0, 0] }, { \"time\": 0.6, \"value\": [0, 0.12, 0] }, { \"time\": 1.2, \"value\": [0, 0, 0] } ] }";

    /// <summary>The gold layout template named "Coin_" + <paramref name="stageName"/>, pickups in the given order.</summary>
    public static string WriteCoinLayout(string stageName, IEnumerable<VlLayoutPickup> pickups)
    {
        ArgumentNullException.ThrowIfNull(pickups);
        var text = Begin("Coin_" + stageName);
        var index = 0;
        foreach (var pickup in pickups)
            AppendPickup(text, "p" + index++.ToString(CultureInfo.InvariantCulture), pickup, index > 1);
        return End(text);
    }

    /// <summary>The obstacle layout template named "Trap_" + <paramref name="stageName"/>, obstacles in the given order.</summary>
    public static string WriteTrapLayout(string stageName, IEnumerable<VlLayoutObstacle> obstacles)
    {
        ArgumentNullException.ThrowIfNull(obstacles);
        var text = Begin("Trap_" + stageName);
        var index = 0;
        foreach (var obstacle in obstacles)
            AppendObstacle(text, "t" + index++.ToString(CultureInfo.InvariantCulture), obstacle, index > 1);
        return End(text);
    }

    /// <summary>The template of one obstacle of <paramref name="kind"/> at the origin (for <see cref="VlScene_MainGame.NSetting.TrapTemplate"/>).</summary>
    public static string WriteObstacleTemplate(eTemplateType kind)
    {
        var text = new StringBuilder();
        text.Append("{ \"format\": \"orla.template\", \"version\": 1,\n  \"root\":\n");
        AppendObstacle(text, "t", new VlLayoutObstacle(kind, Vector3.Zero), comma: false);
        return text.Append("}\n").ToString();
    }

    /// <summary>The template of one gold pickup at the origin.</summary>
    public static string WriteCoinTemplate()
    {
        var text = new StringBuilder();
        text.Append("{ \"format\": \"orla.template\", \"version\": 1,\n  \"root\":\n");
        AppendPickup(text, "p", new VlLayoutPickup(Vector3.Zero), comma: false);
        return text.Append("}\n").ToString();
    }

    private static StringBuilder Begin(string rootName) =>
        new StringBuilder().Append("{ \"format\": \"orla.template\", \"version\": 1,\n  \"root\": { \"name\": \"").Append(rootName).Append("\", \"children\": [\n");

    private static string End(StringBuilder text) => text.Append("\n  ] }\n}\n").ToString();

    private static void AppendPickup(StringBuilder text, string id, VlLayoutPickup pickup, bool comma)
    {
        if (comma)
            text.Append(",\n");
        text.Append("    { \"id\": \"").Append(id).Append("\", \"name\": \"").Append(CoinName).Append("\", \"position\": ").Append(V(pickup.LocalPosition)).Append(",\n");
        text.Append("      \"components\": [\n");
        text.Append("        { \"type\": \"Kesto.Vellora.VlPickObject\", \"fields\": { \"BonusScore\": ").Append(pickup.BonusScore.ToString(CultureInfo.InvariantCulture))
            .Append(", \"RespawnTime\": ").Append(F(pickup.RespawnTime))
            .Append(", \"Model\": { \"ref\": \"").Append(id).Append("-model\" }, \"Animation\": { \"ref\": \"").Append(id).Append("-idle\" } } },\n");
        text.Append("        { \"type\": \"Orla.SphereCollider\", \"fields\": { \"IsTrigger\": true, \"Radius\": ").Append(F(VlLayoutKind.CoinRadius)).Append(" } },\n");
        // The idle motion: a turn about the vertical axis and a gentle bob, on the model.
        text.Append("        { \"type\": \"Orla.Animation.AnimationPlayer\", \"id\": \"").Append(id).Append("-idle\", \"fields\": { \"Clip\": { \"name\": \"CoinIdle\", \"length\": 1.2, \"tracks\": [ ")
            .Append(CoinIdleTracks).Append(" ] } } }\n");
        text.Append("      ],\n");
        AppendModel(text, id, CoinName);
        text.Append(" }");
    }

    private static void AppendObstacle(StringBuilder text, string id, VlLayoutObstacle obstacle, bool comma)
    {
        if (comma)
            text.Append(",\n");
        var kind = VlLayoutKind.Of(obstacle.Kind);
        text.Append("    { \"id\": \"").Append(id).Append("\", \"name\": \"").Append(kind.Name).Append("\", \"position\": ").Append(V(obstacle.LocalPosition)).Append(",\n");
        text.Append("      \"components\": [\n");
        text.Append("        { \"type\": \"Kesto.Vellora.VlTrapObject\", \"fields\": { \"TemplateType\": \"").Append(kind.Name).Append("\", \"OriginPostion\": ").Append(V(obstacle.LocalPosition)).Append(" } },\n");
        text.Append("        { \"type\": \"Orla.RigidBody\", \"fields\": { \"IsKinematic\": true, \"UseGravity\": false } },\n");
        text.Append("        { \"type\": \"Orla.BoxCollider\", \"fields\": { \"IsTrigger\": ").Append(kind.IsSlowZone ? "true" : "false")
            .Append(", \"Center\": ").Append(V(new Vector3(0f, kind.Height * 0.5f, 0f)))
            .Append(", \"Size\": ").Append(V(new Vector3(kind.Width, kind.Height, kind.Length))).Append(" } }\n");
        text.Append("      ],\n");
        AppendModel(text, id, kind.Name);
        text.Append(" }");
    }

    private static void AppendModel(StringBuilder text, string id, string kindName)
    {
        text.Append("      \"children\": [\n");
        var lines = Models.TryGetValue(kindName, out var model) ? model : ["{ \"id\": \"$model\", \"name\": \"Model\" }"];
        foreach (var line in lines)
            text.Append("        ").Append(line.Replace("$", id + "-", StringComparison.Ordinal)).Append('\n');

        text.Append("      ]");
    }

    /// <summary>A number as the templates write it: the shortest text that reads back as the same float.</summary>
    public static string F(float value) => value == 0f ? "0" : value.ToString(CultureInfo.InvariantCulture);

    private static string V(Vector3 v) => "[" + F(v.X) + ", " + F(v.Y) + ", " + F(v.Z) + "]";

    // One part of a placeholder look: a primitive with a colour.
    private static string Part(string name, string shape, string position, string scale, string color, string? rotation = null) =>
        "{ \"name\": \"" + name + "\", \"position\": " + position + (rotation is null ? string.Empty : ", \"rotation\": " + rotation) + ", \"scale\": " + scale +
        ", \"components\": [ { \"type\": \"Orla.Rendering.MeshRenderer\", \"fields\": { \"Shape\": \"" + shape + "\", \"Material\": { \"Color\": \"" + color + "\" } } } ] }";

    // A model made of parts: an empty "Model" object whose children are the parts.
    private static string[] Parts(params string[] parts)
    {
        var lines = new string[parts.Length + 2];
        lines[0] = "{ \"id\": \"$model\", \"name\": \"Model\", \"children\": [";
        for (var i = 0; i < parts.Length; i++)
            lines[i + 1] = "  " + parts[i] + (i + 1 < parts.Length ? "," : string.Empty);
        lines[^1] = "] }";
        return lines;
    }

    // Friendly placeholder looks in the game's palette, readable by silhouette and colour from far away.
    private static Dictionary<string, string[]> PlaceholderModels()
    {
        const string ink = "#3A4256";
        const string warmWhite = "#FFF4E6";
        return new Dictionary<string, string[]>(StringComparer.Ordinal)
        {
            [CoinName] =
            [
                "{ \"id\": \"$model\", \"name\": \"Model\", \"rotation\": [90, 0, 0], \"scale\": [0.7, 0.08, 0.7], \"components\": [ { \"type\": \"Orla.Rendering.MeshRenderer\", \"fields\": { \"Shape\": \"Cylinder\", \"Material\": { \"Color\": \"#FFC83D\", \"EmissiveColor\": \"#5A3A00\" } } } ] }",
            ],
            ["Trap01"] = Parts(
                Part("Bar", "Box", "[0, 0.7, 0]", "[1.5, 0.16, 0.16]", "#FF6B4A"),
                Part("PostLeft", "Box", "[-0.68, 0.35, 0]", "[0.12, 0.7, 0.12]", warmWhite),
                Part("PostRight", "Box", "[0.68, 0.35, 0]", "[0.12, 0.7, 0.12]", warmWhite)),
            ["Trap02"] = Parts(
                Part("BoxLeft", "Box", "[-0.4, 0.35, 0]", "[0.7, 0.7, 0.7]", "#C98B4F"),
                Part("BoxRight", "Box", "[0.4, 0.35, 0]", "[0.7, 0.7, 0.7]", "#B07040"),
                Part("BoxTop", "Box", "[0, 0.98, 0]", "[0.6, 0.56, 0.6]", "#D9A066")),
            ["Trap03"] = Parts(
                Part("ConeLeft", "Cone", "[-0.55, 0.4, 0]", "[0.45, 0.8, 0.45]", "#FF8A2A"),
                Part("ConeMiddle", "Cone", "[0, 0.4, 0]", "[0.45, 0.8, 0.45]", "#FF8A2A"),
                Part("ConeRight", "Cone", "[0.55, 0.4, 0]", "[0.45, 0.8, 0.45]", "#FF8A2A"),
                Part("Band", "Box", "[0, 0.42, 0]", "[1.5, 0.08, 0.3]", warmWhite)),
            ["Trap04"] = Parts(
                Part("Water", "Cylinder", "[0, 0.01, 0]", "[1.7, 0.02, 3]", "#5BB7E8"),
                Part("Ripple", "Cylinder", "[0.2, 0.02, 0.4]", "[0.7, 0.01, 1]", "#A8DDF5")),
            ["Train01"] = Parts(
                Part("Body", "Box", "[0, 0.8, 0]", "[1.5, 1.1, 3.6]", "#8C6BD6"),
                Part("WheelFrontLeft", "Cylinder", "[-0.72, 0.25, 1.2]", "[0.5, 0.12, 0.5]", ink, "[0, 0, 90]"),
                Part("WheelFrontRight", "Cylinder", "[0.72, 0.25, 1.2]", "[0.5, 0.12, 0.5]", ink, "[0, 0, 90]"),
                Part("WheelBackLeft", "Cylinder", "[-0.72, 0.25, -1.2]", "[0.5, 0.12, 0.5]", ink, "[0, 0, 90]"),
                Part("WheelBackRight", "Cylinder", "[0.72, 0.25, -1.2]", "[0.5, 0.12, 0.5]", ink, "[0, 0, 90]")),
            ["Train02"] = Parts(
                Part("Body", "Box", "[0, 1.25, 0]", "[1.6, 2, 7.6]", "#FFD23F"),
                Part("Windows", "Box", "[0, 1.65, 0]", "[1.62, 0.5, 6.8]", "#7FC8F8"),
                Part("WheelFront", "Cylinder", "[0, 0.3, 2.6]", "[0.6, 1.64, 0.6]", ink, "[0, 0, 90]"),
                Part("WheelBack", "Cylinder", "[0, 0.3, -2.6]", "[0.6, 1.64, 0.6]", ink, "[0, 0, 90]")),
            ["Train03"] = Parts(
                Part("Engine", "Box", "[0, 1.2, -2.5]", "[1.6, 2, 4.6]", "#4CB782"),
                Part("Chimney", "Cylinder", "[0, 2.45, -3.8]", "[0.4, 0.5, 0.4]", ink),
                Part("Car", "Box", "[0, 1.1, 2.5]", "[1.6, 1.8, 4.6]", "#6FD19E"),
                Part("Windows", "Box", "[0, 1.5, 2.5]", "[1.62, 0.45, 3.8]", "#7FC8F8")),
            ["Train04"] = Parts(
                Part("Body", "Box", "[0, 1.3, 0]", "[1.6, 2.2, 12.6]", "#4A90E2"),
                Part("Windows", "Box", "[0, 1.7, 0]", "[1.62, 0.55, 11.6]", warmWhite),
                Part("Roof", "Box", "[0, 2.45, 0]", "[1.2, 0.1, 11]", ink)),
        };
    }
}
