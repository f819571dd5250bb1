namespace Kesto.Network;

/// <summary>
/// JSON web calls over <see cref="KWebClient"/>. Results arrive on the main thread. A method the
/// chosen call form does not serve yields "WrongUse" at once and sends nothing; a connection
/// failure yields none (the client's empty text has nothing to read).
/// </summary>
public static class KWebRequest
{
    /// <summary>Result of a call whose method its argument form does not serve.</summary>
    public const string WRONG_USE = "WrongUse";

    /// <summary>
    /// Calls <paramref name="methodName"/> at <c>MakeUrl(BaseUrl, methodName, parameters)</c>:
    /// <see cref="eWebRequestMethod.Get"/> and <see cref="eWebRequestMethod.Delete"/> only. Yields
    /// the reply's result text (<see cref="KWebBase.ParseWebResponse(string)"/>).
    /// </summary>
    public static Task<string?> SendWebMessage(eWebRequestMethod method, string methodName, IReadOnlyList<string> parameters) =>
        SendQuery(method, methodName, parameters)?.Then(KWebBase.ParseWebResponse) ?? Task.FromResult<string?>(WRONG_USE);

    /// <summary>
    /// Sends <paramref name="body"/> as JSON to <c>BaseUrl/methodName</c>: <see cref="eWebRequestMethod.Post"/>,
    /// <see cref="eWebRequestMethod.Put"/> and <see cref="eWebRequestMethod.Patch"/> (which sends
    /// nothing) only. Yields the reply's result text.
    /// </summary>
    public static Task<string?> SendWebMessage(eWebRequestMethod method, string methodName, object? body) =>
        SendBody(method, methodName, body)?.Then(KWebBase.ParseWebResponse) ?? Task.FromResult<string?>(WRONG_USE);

    /// <summary>As the parameter-list form, reading the reply with <see cref="KWebBase.ParseWebResponse{T}(string)"/>; a wrong method gives ("WrongUse", none).</summary>
    public static Task<WebJsonResponse<T>> SendWebMessage<T>(eWebRequestMethod method, string methodName, IReadOnlyList<string> parameters) =>
        SendQuery(method, methodName, parameters)?.Then(KWebBase.ParseWebResponse<T>) ?? Task.FromResult(new WebJsonResponse<T>(WRONG_USE, default));

    /// <summary>As the body-object form, reading the reply with <see cref="KWebBase.ParseWebResponse{T}(string)"/>; a wrong method gives ("WrongUse", none).</summary>
    public static Task<WebJsonResponse<T>> SendWebMessage<T>(eWebRequestMethod method, string methodName, object? body) =>
        SendBody(method, methodName, body)?.Then(KWebBase.ParseWebResponse<T>) ?? Task.FromResult(new WebJsonResponse<T>(WRONG_USE, default));

    private static Task<string>? SendQuery(eWebRequestMethod method, string methodName, IReadOnlyList<string> parameters)
    {
        switch (method)
        {
            case eWebRequestMethod.Get:
                return KWebClient.GetStringAsync(KWebBase.MakeUrl(KWebBase.BaseUrl, methodName, parameters));
            case eWebRequestMethod.Delete:
                return KWebClient.DeleteStringAsync(KWebBase.MakeUrl(KWebBase.BaseUrl, methodName, parameters));
            default:
                return null;
        }
    }

    private static Task<string>? SendBody(eWebRequestMethod method, string methodName, object? body)
    {
        var url = KWebBase.BaseUrl + "/" + methodName;
        switch (method)
        {
            case eWebRequestMethod.Post:
                return KWebClient.PostStringAsync(url, KWebClient.MakeJsonContent(body));
            case eWebRequestMethod.Put:
                return KWebClient.PutStringAsync(url, KWebClient.MakeJsonContent(body));
            case eWebRequestMethod.Patch:
                return KWebClient.PatchStringAsync(url, KWebClient.MakeJsonContent(body));
            default:
                return null;
        }
    }
}
