using System.Net.Http;

namespace Kesto.Network;

/// <summary>
/// The framework's general HTTP client: class-level operations over one shared HTTP client.
/// Every operation is asynchronous. Failures are written to <see cref="KLogger"/> and turned into
/// an empty result; only <see cref="BinaryUpload(string, string, byte[], int, Action{KUploadProgress})"/>
/// repeats a failed transfer. The basic verbs complete on whatever thread finished the request;
/// the body readers (<c>...StringAsync</c>, <c>...StreamAsync</c>, <c>...ByteArrayAsync</c>,
/// <see cref="PostBinaryAsync"/>) return to the main thread before they yield.
/// </summary>
public static partial class KWebClient
{
    /// <summary>Header name of the client's default content-type header and of the upload's content type.</summary>
    public const string CONTENT_TYPE = "Content_Type";

    /// <summary>
    /// Pooled connections are renewed after this long so that a changed DNS entry is picked up
    /// (ten minutes).
    /// </summary>
    public const int DNS_REFRESH_MILLISECONDS = 600_000;

    private static readonly HttpClient _http_client = CreateSharedClient();

    private static HttpClient CreateSharedClient()
    {
        var client = new HttpClient(CreateHandler());
        client.DefaultRequestHeaders.Add(CONTENT_TYPE, "application/json");
        return client;
    }

    private static SocketsHttpHandler CreateHandler() => new()
    {
        PooledConnectionLifetime = TimeSpan.FromMilliseconds(DNS_REFRESH_MILLISECONDS),
    };

    /// <summary>
    /// Sends a POST with <paramref name="body"/> and the default headers. Yields the response for a
    /// success status (200-299); otherwise logs "PostAsync : Retry..?" (after the error's text, if
    /// sending failed) and yields none. Never faults; the request is not repeated.
    /// </summary>
    public static Task<HttpResponseMessage?> PostAsync(string url, HttpContent? body) =>
        SendAsync(HttpMethod.Post, url, body, "PostAsync");

    /// <summary>Sends a GET; results and failures as for <see cref="PostAsync"/>, logging "GetAsync : Retry..?".</summary>
    public static Task<HttpResponseMessage?> GetAsync(string url) =>
        SendAsync(HttpMethod.Get, url, null, "GetAsync");

    /// <summary>Sends a PUT with <paramref name="body"/>; as for <see cref="PostAsync"/>, logging "PutAsync : Retry..?".</summary>
    public static Task<HttpResponseMessage?> PutAsync(string url, HttpContent? body) =>
        SendAsync(HttpMethod.Put, url, body, "PutAsync");

    /// <summary>Sends a DELETE; as for <see cref="PostAsync"/>, logging "DeleteAsync : Retry..?".</summary>
    public static Task<HttpResponseMessage?> DeleteAsync(string url) =>
        SendAsync(HttpMethod.Delete, url, null, "DeleteAsync");

    /// <summary>Sends nothing: waits one frame and yields none.</summary>
    public static async Task<HttpResponseMessage?> PatchAsync(string url, HttpContent? body)
    {
        await KWebThreading.NextFrame();
        return null;
    }

    private static async Task<HttpResponseMessage?> SendAsync(HttpMethod method, string url, HttpContent? body, string verb)
    {
        try
        {
            using var request = new HttpRequestMessage(method, url) { Content = body };
            var response = await _http_client.SendAsync(request).ConfigureAwait(false);
            if (response.IsSuccessStatusCode)
                return response;
            response.Dispose();
        }
        catch (Exception e)
        {
            KLogger.WriteError("{0}", e);
        }

        KLogger.WriteWarning("{0} : Retry..?", verb);
        return null;
    }
}
