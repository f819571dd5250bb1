using System.Text.Json;

namespace Kesto.Network;

/// <summary>The one place the web layer turns objects into JSON text and back.</summary>
internal static class KWebJson
{
    private static readonly JsonSerializerOptions s_Options = new() { IncludeFields = true };

    internal static string ToJson(object? value) => JsonSerializer.Serialize(value, value?.GetType() ?? typeof(object), s_Options);

    internal static T? FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, s_Options);
}
