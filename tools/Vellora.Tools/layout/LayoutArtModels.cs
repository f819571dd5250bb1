using System.Numerics;
using System.Text.Json.Nodes;
using Kesto.Vellora.Tools.content;
using Orla;

namespace Kesto.Vellora.Tools.layout;

/// <summary>
/// Gives the layout templates the finished looks of the art builders: each obstacle kind's "Model" is its
/// <see cref="ObstacleArt"/> model (built along z with its front at −z, which in layout space already faces the
/// runner), scaled across and along to the kind's collider so that what the runner sees is what it hits; the coin's
/// "Model" is the <see cref="PickupArt"/> coin, turned to face the runner, spun and bobbed by the idle clip on its
/// inner "Model", and hidden as a whole when taken.
/// </summary>
public static class LayoutArtModels
{
    /// <summary>How far the idle clip lifts the coin at the top of its bob.</summary>
    public const float CoinBob = 0.12f;

    private static readonly Lazy<VlLayoutModels> s_models = new(Build);

    /// <summary>The art's looks for the layout writer (built once per process; the art builders always give the same).</summary>
    public static VlLayoutModels Models => s_models.Value;

    /// <summary>A layout writer with the art's looks.</summary>
    public static VlLayoutTemplateWriter Writer() => new(Models);

    private static VlLayoutModels Build()
    {
        var models = new Dictionary<string, JsonObject>(StringComparer.Ordinal);
        foreach (var kind in Enum.GetValues<eTemplateType>())
        {
            var name = kind.ToString();
            var info = ObstacleArt.Info(name);
            var size = VlLayoutKind.Of(kind);
            var model = ObstacleArt.BuildObstacle(name);
            models[name] = Node(model, Vector3.Zero, Vector3.Zero, new Vector3(size.Width / info.Width, 1f, size.Length / info.Length));
        }

        // The coin's root stands on the ground: the pickup's centre is at the coin height, so the model goes down by it.
        var coin = PickupArt.BuildCoin();
        models[VlLayoutModels.CoinName] = Node(coin, new Vector3(0f, -VlLayoutKind.CoinHeight, 0f), new Vector3(0f, 90f, 0f), Vector3.One);
        var h = WorldLayout.CoinHeight;
        var tracks = JsonNode.Parse(
            "[ { \"path\": \"Model/Model\", \"property\": \"LocalRotation\", \"keys\": [ { \"time\": 0, \"value\": [0, 0, 0] }, { \"time\": 1.2, \"value\": [0, 360, 0] } ] }, " +
            "{ \"path\": \"Model/Model\", \"property\": \"LocalPosition\", \"interpolation\": \"Smooth\", \"keys\": [ { \"time\": 0, \"value\": [0, " + F(h) + ", 0] }, { \"time\": 0.6, \"value\": [0, " + F(h + CoinBob) + ", 0] }, { \"time\": 1.2, \"value\": [0, " + F(h) + ", 0] } ] } ]")!.AsArray();
        return new VlLayoutModels(models, tracks);
    }

    // The model as JSON: the art's tree named "Model" with the id "$model", every id and reference prefixed by "$" so
    // that each placed object's copy has ids of its own.
    private static JsonObject Node(SceneObject art, Vector3 position, Vector3 rotation, Vector3 scale)
    {
        try
        {
            var omissions = new List<string>();
            var text = TemplateWriter.Write(art, omissions);
            if (omissions.Count > 0)
                throw new InvalidOperationException(art.Name + ": " + string.Join("; ", omissions));
            var root = JsonNode.Parse(text)!["root"]!.AsObject();
            var rootId = (string?)root["id"];
            Prefix(root, rootId);
            root["name"] = "Model";
            if (position != Vector3.Zero)
                root["position"] = new JsonArray(position.X, position.Y, position.Z);
            if (rotation != Vector3.Zero)
                root["rotation"] = new JsonArray(rotation.X, rotation.Y, rotation.Z);
            if (scale != Vector3.One)
                root["scale"] = new JsonArray(scale.X, scale.Y, scale.Z);
            return root;
        }
        finally
        {
            SceneObject.DestroyImmediate(art);
        }
    }

    private static void Prefix(JsonNode node, string? rootId)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var key in new[] { "id", "ref" })
                {
                    if (obj[key] is JsonValue value && value.TryGetValue<string>(out var id))
                        obj[key] = id == rootId ? "$model" : "$" + id;
                }

                foreach (var (_, child) in obj.ToList())
                {
                    if (child is not null)
                        Prefix(child, rootId);
                }

                break;
            case JsonArray array:
                foreach (var child in array)
                {
                    if (child is not null)
                        Prefix(child, rootId);
                }

                break;
        }
    }

    private static string F(float value) => VlLayoutTemplateWriter.F(value);
}
