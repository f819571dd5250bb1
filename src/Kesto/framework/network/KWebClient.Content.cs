using System.Net.Http;
using System.Text;

namespace Kesto.Network;

// Builders of request bodies.
public static partial class KWebClient
{
    /// <summary>A UTF-8 body of media type "application/json" holding the map as a JSON object.</summary>
    public static HttpContent MakeJsonContent(Dictionary<string, string> map) => MakeJsonContent((object)map);

    /// <summary>A UTF-8 body of media type "application/json" holding <paramref name="value"/>'s JSON text.</summary>
    public static HttpContent MakeJsonContent(object? value) =>
        new StringContent(KUtil.ToJson(value), Encoding.UTF8, "application/json");

    /// <summary>Not provided: always none.</summary>
    public static HttpContent? MakeStreamContent(object? value) => null;

    /// <summary>Not provided: always none.</summary>
    public static HttpContent? MakeByteArrayContent(object? value) => null;

    /// <summary>A multipart form body holding <paramref name="contents"/> in list order.</summary>
    public static HttpContent MakeMultiformContent(IEnumerable<HttpContent> contents)
    {
        var form = new MultipartFormDataContent();
        foreach (var content in contents)
            form.Add(content);
        return form;
    }
}
