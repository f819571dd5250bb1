using System.Text;
using System.Text.Json;

namespace Kesto.Network;

/// <summary>
/// The base address of the JSON web service and the helpers that build call addresses and read
/// replies. A reply is a JSON array: element 0, when a string, is the result text; element 1,
/// when present, the data value. <see cref="BaseUrl"/> is shared and not guarded: set it from the
/// main thread. The HTTP client underneath renews pooled connections every ten minutes
/// (<see cref="KWebClient.DNS_REFRESH_MILLISECONDS"/>) so that changed DNS entries are picked up.
/// </summary>
public static class KWebBase
{
    /// <summary>The service's base address, without a trailing "/". Defaults to "http://127.0.0.1/api".</summary>
    public static string BaseUrl { get; set; } = "http://127.0.0.1/api";

    /// <summary>
    /// <paramref name="baseUrl"/> + "/" + <paramref name="name"/>, followed, when there are
    /// segments, by "?" and the pairs (key, value, key, value, ...) as "key=value" joined with ","
    /// (not "&amp;"). Keys and values are escaped as URL data, so a value cannot add pairs or
    /// parameters of its own; plain letters and digits pass unchanged.
    /// </summary>
    /// <exception cref="ArgumentException">An odd number of segments: the last key has no value.</exception>
    public static string MakeUrl(string baseUrl, string name, IReadOnlyList<string>? segments)
    {
        var url = new StringBuilder(baseUrl).Append('/').Append(name);
        if (segments is null || segments.Count == 0)
            return url.ToString();
        if (segments.Count % 2 != 0)
            throw new ArgumentException("Segments come in key and value pairs; the last key has no value.", nameof(segments));

        url.Append('?');
        for (var i = 0; i < segments.Count; i += 2)
        {
            if (i > 0)
                url.Append(',');
            url.Append(Uri.EscapeDataString(segments[i])).Append('=').Append(Uri.EscapeDataString(segments[i + 1]));
        }

        return url.ToString();
    }

    /// <summary>
    /// Element 0 of the reply array if it is a string, otherwise none. The empty text (no reply at
    /// all, as the web calls give after a connection failure) yields none as well.
    /// </summary>
    /// <exception cref="JsonException">The reply is neither empty nor a JSON array.</exception>
    public static string? ParseWebResponse(string? reply)
    {
        if (string.IsNullOrWhiteSpace(reply))
            return null;
        using var document = JsonDocument.Parse(reply);
        var root = RequireArray(document.RootElement);
        return ResultOf(root);
    }

    /// <summary>
    /// The pair (result text, data): element 0 if it is a string (else none), element 1 converted
    /// to <typeparamref name="T"/> through its JSON text if the array has two elements or more
    /// (else none). If the reply cannot be read, (the reading error's message, none). Never throws.
    /// </summary>
    public static WebJsonResponse<T> ParseWebResponse<T>(string? reply)
    {
        try
        {
            using var document = JsonDocument.Parse(reply ?? string.Empty);
            var root = RequireArray(document.RootElement);
            var data = root.GetArrayLength() >= 2 ? KUtil.FromJson<T>(root[1].GetRawText()) : default;
            return new WebJsonResponse<T>(ResultOf(root), data);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return new WebJsonResponse<T>(e.Message, default);
        }
    }

    private static JsonElement RequireArray(JsonElement root) =>
        root.ValueKind == JsonValueKind.Array
            ? root
            : throw new JsonException($"The reply is a JSON {root.ValueKind}, not an array.");

    private static string? ResultOf(JsonElement array) =>
        array.GetArrayLength() > 0 && array[0].ValueKind == JsonValueKind.String ? array[0].GetString() : null;
}
