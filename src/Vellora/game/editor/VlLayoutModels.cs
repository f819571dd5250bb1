using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kesto.Vellora;

/// <summary>
/// The looks the layout templates give their objects: the "Model" child of each obstacle kind (by the kind's name)
/// and of the gold pickup (<see cref="CoinName"/>), and the tracks of the coin's idle clip. A model's ids and
/// references are written with "$" for the placed object's id prefix, so that each placed copy has ids of its own.
/// The content tools make the looks from the art builders; the layout editor reads them back from the packaged
/// single templates of the kinds (<see cref="FromKindTemplates"/>), so both write the same bytes for the same layout.
/// Immutable; every text is kept in one canonical compact JSON form.
/// </summary>
public sealed class VlLayoutModels
{
    /// <summary>Name of the pickup's model entry and of its single template.</summary>
    public const string CoinName = "Coin";

    private static readonly JsonSerializerOptions s_compact = new() { WriteIndented = false };

    private readonly Dictionary<string, string> _models;

    /// <summary>Looks from JSON: <paramref name="models"/> by kind name (one object named "Model" each), the coin's idle tracks.</summary>
    /// <exception cref="ArgumentException">A model is not an object or the coin has none.</exception>
    public VlLayoutModels(IReadOnlyDictionary<string, JsonObject> models, JsonArray coinIdleTracks)
    {
        ArgumentNullException.ThrowIfNull(models);
        ArgumentNullException.ThrowIfNull(coinIdleTracks);
        _models = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, model) in models)
            _models[name] = Canonical(model);
        if (!_models.ContainsKey(CoinName))
            throw new ArgumentException("the gold pickup needs a model", nameof(models));
        CoinIdleTracks = Canonical(coinIdleTracks);
    }

    /// <summary>The tracks of the coin's idle clip: a JSON array, compact.</summary>
    public string CoinIdleTracks { get; }

    /// <summary>The "Model" object of <paramref name="kindName"/>, compact JSON with "$" id prefixes; an empty model for an unknown kind.</summary>
    public string ModelOf(string kindName) =>
        _models.TryGetValue(kindName, out var model) ? model : "{\"id\":\"$model\",\"name\":\"Model\"}";

    /// <summary>
    /// The looks of the single templates under <paramref name="resourceRoots"/> (searched in order, per file):
    /// "00. DataInfo/ObjectDatas/Kinds/" + kind + ".template.json" for every obstacle kind and the gold pickup.
    /// Null, with <paramref name="problem"/> naming the file, when one is missing or not of the shape the layout
    /// writer gives it: a layout must never be saved with a look it does not have.
    /// </summary>
    public static VlLayoutModels? FromKindTemplates(IEnumerable<string> resourceRoots, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(resourceRoots);
        var roots = resourceRoots.ToList();
        var models = new Dictionary<string, JsonObject>(StringComparer.Ordinal);
        JsonArray? tracks = null;
        var kinds = Enum.GetValues<eTemplateType>().Select(k => (Name: k.ToString(), Path: VlStageLayout.KindTemplatePath(k)))
            .Append((Name: CoinName, Path: VlStageLayout.CoinKindTemplatePath));
        foreach (var (name, path) in kinds)
        {
            var file = roots.Select(r => Path.Combine(r, path + ".template.json")).FirstOrDefault(File.Exists);
            if (file is null)
            {
                problem = "no single template of " + name + " (" + path + ".template.json)";
                return null;
            }

            try
            {
                var root = JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })?["root"]?.AsObject();
                var prefix = (string?)root?["id"];
                if (root?["children"] is not JsonArray { Count: > 0 } children || children[0] is not JsonObject model || prefix is null)
                {
                    problem = file + ": no \"Model\" child";
                    return null;
                }

                model = model.DeepClone().AsObject();
                Unprefix(model, prefix + "-");
                models[name] = model;
                if (name == CoinName)
                {
                    tracks = root["components"]?.AsArray()
                        .FirstOrDefault(c => (string?)c?["type"] == "Orla.Animation.AnimationPlayer")?["fields"]?["Clip"]?["tracks"]?.DeepClone().AsArray();
                    if (tracks is null)
                    {
                        problem = file + ": no idle clip";
                        return null;
                    }
                }
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or IOException or UnauthorizedAccessException)
            {
                problem = file + ": " + e.Message;
                return null;
            }
        }

        problem = null;
        return new VlLayoutModels(models, tracks!);
    }

    /// <summary>
    /// The placeholder looks: primitives in the game's palette, readable by silhouette and colour, for tests and
    /// for scenes built without the art.
    /// </summary>
    public static VlLayoutModels Placeholders()
    {
        const string ink = "#3A4256";
        const string warmWhite = "#FFF4E6";
        var models = new Dictionary<string, JsonObject>(StringComparer.Ordinal)
        {
            [CoinName] = Parse("{ \"id\": \"$model\", \"name\": \"Model\", \"rotation\": [90, 0, 0], \"scale\": [0.7, 0.08, 0.7], \"components\": [ { \"type\": \"Orla.Rendering.MeshRenderer\", \"fields\": { \"Shape\": \"Cylinder\", \"Material\": { \"Color\": \"#FFC83D\", \"EmissiveColor\": \"#5A3A00\" } } } ] }"),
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
        var tracks = JsonNode.Parse(
            "[ { \"path\": \"Model\", \"property\": \"LocalRotation\", \"keys\": [ { \"time\": 0, \"value\": [90, 0, 0] }, { \"time\": 1.2, \"value\": [90, 360, 0] } ] }, " +
            "{ \"path\": \"Model\", \"property\": \"LocalPosition\", \"interpolation\": \"Smooth\", \"keys\": [ { \"time\": 0, \"value\": [0, 0, 0] }, { \"time\": 0.6, \"value\": [0, 0.12, 0] }, { \"time\": 1.2, \"value\": [0, 0, 0] } ] } ]")!.AsArray();
        return new VlLayoutModels(models, tracks);
    }

    // One compact form for a node, whichever side built it: a node parsed from this text gives this text again.
    private static string Canonical(JsonNode node) => node.ToJsonString(s_compact);

    // "p0-o5" → "$o5" for ids and references that carry the placed object's prefix.
    private static void Unprefix(JsonNode node, string prefix)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var key in new[] { "id", "ref" })
                {
                    if (obj[key] is JsonValue value && value.TryGetValue<string>(out var id) && id.StartsWith(prefix, StringComparison.Ordinal))
                        obj[key] = "$" + id[prefix.Length..];
                }

                foreach (var (_, child) in obj.ToList())
                {
                    if (child is not null)
                        Unprefix(child, prefix);
                }

                break;
            case JsonArray array:
                foreach (var child in array)
                {
                    if (child is not null)
                        Unprefix(child, prefix);
                }

                break;
        }
    }

    private static JsonObject Parse(string json) => JsonNode.Parse(json)!.AsObject();

    // One part of a placeholder look: a primitive with a colour.
    private static string Part(string name, string shape, string position, string scale, string color, string? rotation = null) =>
        "{ \"name\": \"" + name + "\", \"position\": " + position + (rotation is null ? string.Empty : ", \"rotation\": " + rotation) + ", \"scale\": " + scale +
        ", \"components\": [ { \"type\": \"Orla.Rendering.MeshRenderer\", \"fields\": { \"Shape\": \"" + shape + "\", \"Material\": { \"Color\": \"" + color + "\" } } } ] }";

    // A model made of parts: an empty "Model" object whose children are the parts.
    private static JsonObject Parts(params string[] parts) =>
        Parse("{ \"id\": \"$model\", \"name\": \"Model\", \"children\": [" + string.Join(", ", parts) + "] }");
}
