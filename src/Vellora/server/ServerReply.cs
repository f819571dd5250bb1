using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vellora.Protocol;

namespace Kesto.Vellora;

/// <summary>
/// A reply of the game server read as a JSON object, with the lenient readers the flows use: a missing or
/// unreadable integer reads as 0, a missing text as absent, a missing boolean as false.
/// </summary>
public sealed class ServerReply
{
    private ServerReply(JsonObject root) => Root = root;

    /// <summary>The whole reply.</summary>
    public JsonObject Root { get; }

    /// <summary>"code" as an integer (0 when missing).</summary>
    public int Code => ReadInt(Root, ReplyFields.Code);

    /// <summary>"error" as a text (absent when missing).</summary>
    public string? Error => ReadText(Root, ReplyFields.Error);

    /// <summary>The "data" object, or null.</summary>
    public JsonObject? Data => Root[ReplyFields.Data] as JsonObject;

    /// <summary>Reads a reply body.</summary>
    /// <exception cref="JsonException">The text is not JSON.</exception>
    /// <exception cref="FormatException">The JSON is not an object.</exception>
    public static ServerReply Parse(string text)
    {
        var node = JsonNode.Parse(text);
        return node is JsonObject root ? new ServerReply(root) : throw new FormatException("the reply is not a JSON object");
    }

    /// <summary>A member as an integer: a JSON number or a decimal text; 0 when missing or anything else.</summary>
    public static int ReadInt(JsonObject? owner, string name) => owner?[name] is JsonValue value ? ToInt(value) : 0;

    /// <summary>A member as a text: a JSON string, or the JSON text of any other value; absent when missing or null.</summary>
    public static string? ReadText(JsonObject? owner, string name) => owner?[name] switch
    {
        null => null,
        JsonValue value when value.GetValueKind() == JsonValueKind.String => value.GetValue<string>(),
        var other => other.ToJsonString(),
    };

    /// <summary>A member as a boolean: true, or the text "true" in any case; false otherwise.</summary>
    public static bool ReadBool(JsonObject? owner, string name) => owner?[name] is JsonValue value && value.GetValueKind() switch
    {
        JsonValueKind.True => true,
        JsonValueKind.String => string.Equals(value.GetValue<string>(), "true", StringComparison.OrdinalIgnoreCase),
        _ => false,
    };

    /// <summary>A JSON value as an integer: a number (whole, within range) or a decimal text; 0 otherwise.</summary>
    public static int ToInt(JsonNode? node)
    {
        if (node is not JsonValue value)
            return 0;
        switch (value.GetValueKind())
        {
            case JsonValueKind.Number:
                return value.TryGetValue(out int i) ? i
                    : value.TryGetValue(out double d) && double.IsFinite(d) ? (int)Math.Clamp(Math.Truncate(d), int.MinValue, int.MaxValue)
                    : 0;
            case JsonValueKind.String:
                return int.TryParse(value.GetValue<string>(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int parsed) ? parsed : 0;
            default:
                return 0;
        }
    }
}
