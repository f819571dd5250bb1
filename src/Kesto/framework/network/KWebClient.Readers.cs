using System.Net.Http;

namespace Kesto.Network;

// The body readers: each calls its verb, reads the whole body of a response that came back, then
// returns to the main thread and yields the body there. A verb that yields none (and every PATCH)
// gives the empty text or none.
public static partial class KWebClient
{
    /// <summary>POSTs and yields the body as text on the main thread; the empty text on failure.</summary>
    public static Task<string> PostStringAsync(string url, HttpContent? body) => ReadText(PostAsync(url, body));

    /// <summary>GETs and yields the body as text on the main thread; the empty text on failure.</summary>
    public static Task<string> GetStringAsync(string url) => ReadText(GetAsync(url));

    /// <summary>PUTs and yields the body as text on the main thread; the empty text on failure.</summary>
    public static Task<string> PutStringAsync(string url, HttpContent? body) => ReadText(PutAsync(url, body));

    /// <summary>DELETEs and yields the body as text on the main thread; the empty text on failure.</summary>
    public static Task<string> DeleteStringAsync(string url) => ReadText(DeleteAsync(url));

    /// <summary>Sends nothing; yields the empty text on the main thread one frame later.</summary>
    public static Task<string> PatchStringAsync(string url, HttpContent? body) => ReadText(PatchAsync(url, body));

    /// <summary>POSTs and yields the whole body as a readable stream (owned by the caller) on the main thread; none on failure.</summary>
    public static Task<Stream?> PostStreamAsync(string url, HttpContent? body) => ReadStream(PostAsync(url, body));

    /// <summary>GETs and yields the whole body as a readable stream (owned by the caller) on the main thread; none on failure.</summary>
    public static Task<Stream?> GetStreamAsync(string url) => ReadStream(GetAsync(url));

    /// <summary>PUTs and yields the whole body as a readable stream (owned by the caller) on the main thread; none on failure.</summary>
    public static Task<Stream?> PutStreamAsync(string url, HttpContent? body) => ReadStream(PutAsync(url, body));

    /// <summary>DELETEs and yields the whole body as a readable stream (owned by the caller) on the main thread; none on failure.</summary>
    public static Task<Stream?> DeleteStreamAsync(string url) => ReadStream(DeleteAsync(url));

    /// <summary>Sends nothing; yields none on the main thread one frame later.</summary>
    public static Task<Stream?> PatchStreamAsync(string url, HttpContent? body) => ReadStream(PatchAsync(url, body));

    /// <summary>POSTs and yields the body's bytes on the main thread; none on failure.</summary>
    public static Task<byte[]?> PostBinaryAsync(string url, HttpContent? body) => ReadBytes(PostAsync(url, body));

    /// <summary>GETs and yields the body's bytes on the main thread; none on failure.</summary>
    public static Task<byte[]?> GetByteArrayAsync(string url) => ReadBytes(GetAsync(url));

    /// <summary>PUTs and yields the body's bytes on the main thread; none on failure.</summary>
    public static Task<byte[]?> PutByteArrayAsync(string url, HttpContent? body) => ReadBytes(PutAsync(url, body));

    /// <summary>DELETEs and yields the body's bytes on the main thread; none on failure.</summary>
    public static Task<byte[]?> DeleteByteArrayAsync(string url) => ReadBytes(DeleteAsync(url));

    /// <summary>Sends nothing; yields none on the main thread one frame later.</summary>
    public static Task<byte[]?> PatchByteArrayAsync(string url, HttpContent? body) => ReadBytes(PatchAsync(url, body));

    private static Task<string> ReadText(Task<HttpResponseMessage?> verb) =>
        ReadBody(verb, content => content.ReadAsStringAsync(), string.Empty);

    private static Task<byte[]?> ReadBytes(Task<HttpResponseMessage?> verb) =>
        ReadBody<byte[]?>(verb, async content => await content.ReadAsByteArrayAsync().ConfigureAwait(false), null);

    private static Task<Stream?> ReadStream(Task<HttpResponseMessage?> verb) =>
        ReadBody<Stream?>(verb, async content =>
        {
            // Copied out so that the stream outlives the response it came with.
            var copy = new MemoryStream();
            await content.CopyToAsync(copy).ConfigureAwait(false);
            copy.Position = 0;
            return copy;
        }, null);

    private static async Task<T> ReadBody<T>(Task<HttpResponseMessage?> verb, Func<HttpContent, Task<T>> read, T fallback)
    {
        var body = fallback;
        using (var response = await verb.ConfigureAwait(false))
        {
            if (response is not null)
            {
                try
                {
                    body = await read(response.Content).ConfigureAwait(false);
                }
                catch (Exception e)
                {
                    KLogger.WriteError("{0}", e);
                }
            }
        }

        await KWebThreading.ReturnToMainThread();
        return body;
    }
}
