using System.Text;
using Orla;

namespace Kesto.Network;

/// <summary>
/// JSON web calls over the engine's <see cref="WebRequest"/>, with form, multipart and PUT bodies.
/// Results arrive on the main thread when the engine runs. A method the chosen call form does not
/// serve, or data that fits none of its body forms, yields the empty text and sends nothing.
/// </summary>
public static class KOrlaWebRequest
{
    private const string FormMediaType = "application/x-www-form-urlencoded";

    /// <summary>
    /// Sends <paramref name="request"/> and waits for it, then returns to the main thread. A
    /// request that got no answer (connection failure, timeout) has its error written with
    /// <see cref="KLogger.WriteError(string, object?[])"/> and yields none; otherwise, an HTTP error
    /// status included, yields the received body as text. The caller keeps ownership of the request.
    /// </summary>
    public static async Task<string?> SendWebRequest(WebRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        await request.SendAsync().ConfigureAwait(false);
        await KWebThreading.ReturnToMainThread();
        if (request.Error is not null && request.ResponseCode == 0)
        {
            KLogger.WriteError("{0}", request.Error);
            return null;
        }

        return request.Text;
    }

    /// <summary>
    /// Calls <c>MakeUrl(BaseUrl, methodName, parameters)</c>: <see cref="eWebRequestMethod.Get"/>
    /// GETs it; <see cref="eWebRequestMethod.Post"/> form-POSTs to it with the first parameter as
    /// the body (the empty text when there is none). Yields the body as text, or the empty text.
    /// </summary>
    public static Task<string> SendWebMessageText(eWebRequestMethod method, string methodName, IReadOnlyList<string> parameters)
    {
        var url = KWebBase.MakeUrl(KWebBase.BaseUrl, methodName, parameters);
        var request = method switch
        {
            eWebRequestMethod.Get => WebRequest.Get(url),
            eWebRequestMethod.Post => WebRequest.Post(url, Encoding.UTF8.GetBytes(parameters.Count > 0 ? parameters[0] : string.Empty), FormMediaType),
            _ => null,
        };
        return request is null ? Task.FromResult(string.Empty) : SendAndRelease(request);
    }

    /// <summary>
    /// Calls <c>BaseUrl/methodName</c>. <see cref="eWebRequestMethod.Get"/>: a GET.
    /// <see cref="eWebRequestMethod.Post"/>: a form POST of <paramref name="data1"/>'s fields when it
    /// is a text-to-text map; a multipart POST when it is a list of <see cref="KMultipartFormSection"/>,
    /// with <paramref name="data2"/> as the boundary when that is a byte array (ASCII, 1 to 70 of the
    /// characters a boundary allows) and a generated boundary otherwise.
    /// <see cref="eWebRequestMethod.Put"/>: a PUT of <paramref name="data1"/> when it is a text
    /// (UTF-8) or a byte array. Yields the body as text, or the empty text; data that fits none of
    /// these forms is logged and sends nothing.
    /// </summary>
    public static Task<string> SendWebMessageText(eWebRequestMethod method, string methodName, object? data1, object? data2 = null)
    {
        var url = KWebBase.BaseUrl + "/" + methodName;
        string? refusal = null;
        WebRequest? request;
        switch (method)
        {
            case eWebRequestMethod.Get:
                request = WebRequest.Get(url);
                break;
            case eWebRequestMethod.Post:
                request = MakePost(url, data1, data2, out refusal);
                break;
            case eWebRequestMethod.Put:
                request = data1 switch
                {
                    string text => WebRequest.Put(url, Encoding.UTF8.GetBytes(text), "text/plain; charset=utf-8"),
                    byte[] bytes => WebRequest.Put(url, bytes),
                    _ => null,
                };
                break;
            default:
                return Task.FromResult(string.Empty);
        }

        if (request is null)
        {
            KLogger.WriteError("{0} {1}: {2}", method, methodName, refusal ?? "no body form fits " + (data1?.GetType().Name ?? "null"));
            return Task.FromResult(string.Empty);
        }

        return SendAndRelease(request);
    }

    /// <summary><see cref="SendWebMessageText(eWebRequestMethod, string, IReadOnlyList{string})"/>, read with <see cref="KWebBase.ParseWebResponse(string)"/>.</summary>
    public static Task<string?> SendWebMessage(eWebRequestMethod method, string methodName, IReadOnlyList<string> parameters) =>
        SendWebMessageText(method, methodName, parameters).Then(KWebBase.ParseWebResponse);

    /// <summary><see cref="SendWebMessageText(eWebRequestMethod, string, object, object)"/>, read with <see cref="KWebBase.ParseWebResponse(string)"/>.</summary>
    public static Task<string?> SendWebMessage(eWebRequestMethod method, string methodName, object? data1, object? data2 = null) =>
        SendWebMessageText(method, methodName, data1, data2).Then(KWebBase.ParseWebResponse);

    /// <summary><see cref="SendWebMessageText(eWebRequestMethod, string, IReadOnlyList{string})"/>, read with <see cref="KWebBase.ParseWebResponse{T}(string)"/>.</summary>
    public static Task<WebJsonResponse<T>> SendWebMessage<T>(eWebRequestMethod method, string methodName, IReadOnlyList<string> parameters) =>
        SendWebMessageText(method, methodName, parameters).Then(KWebBase.ParseWebResponse<T>);

    /// <summary><see cref="SendWebMessageText(eWebRequestMethod, string, object, object)"/>, read with <see cref="KWebBase.ParseWebResponse{T}(string)"/>.</summary>
    public static Task<WebJsonResponse<T>> SendWebMessage<T>(eWebRequestMethod method, string methodName, object? data1, object? data2 = null) =>
        SendWebMessageText(method, methodName, data1, data2).Then(KWebBase.ParseWebResponse<T>);

    private static Task<string> SendAndRelease(WebRequest request) =>
        SendWebRequest(request).Then(text =>
        {
            request.Dispose();
            return text ?? string.Empty;
        });

    private static WebRequest? MakePost(string url, object? data1, object? data2, out string? refusal)
    {
        refusal = null;
        if (data1 is IEnumerable<KeyValuePair<string, string>> fields)
            return WebRequest.PostForm(url, fields);
        if (data1 is not IEnumerable<KMultipartFormSection> sections)
            return null;

        var boundary = data2 as byte[] ?? KMultipartFormSection.GenerateBoundary();
        if (!IsValidBoundary(boundary))
        {
            refusal = "multipart boundary refused: 1 to 70 ASCII letters, digits or '()+_,-./:=? allowed";
            return null;
        }

        var text = Encoding.ASCII.GetString(boundary);
        var body = KMultipartFormSection.SerializeFormSections(sections.ToList(), boundary);
        var quoted = text.Any(c => !char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_' && c != '.');
        return WebRequest.Post(url, body, "multipart/form-data; boundary=" + (quoted ? "\"" + text + "\"" : text));
    }

    private static bool IsValidBoundary(byte[] boundary) =>
        boundary.Length is > 0 and <= 70
        && boundary[^1] != (byte)' '
        && boundary.All(b => char.IsAsciiLetterOrDigit((char)b) || "'()+_,-./:=? ".Contains((char)b));
}
