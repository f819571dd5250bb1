using System.Net.Http.Headers;
using System.Text;

namespace Orla;

/// <summary>
/// One HTTP(S) request, or a read of a local file (a "file://" URL or a plain path; GET only). Build it with
/// <see cref="Get"/>, <see cref="PostForm"/> or <see cref="Put"/>, then <see cref="SendAsync"/> (await it) or
/// <see cref="Send"/> (yield it from a routine). Results are set before completion: <see cref="Error"/> is null on
/// success; an HTTP status of 400 or more, a network failure, a timeout, a redirect the request does not allow or a
/// body over <see cref="MaxResponseBytes"/> sets it, and <see cref="Failure"/> says which (the body of an error
/// status, if any, is still in <see cref="Bytes"/>/<see cref="Text"/>). A request is sent once.
/// </summary>
public sealed class WebRequest : IDisposable
{
    /// <summary>The most redirects one request follows.</summary>
    public const int MaxRedirects = 10;

    // Redirects are followed here, one hop at a time, so that each request's rule sees every address before it is
    // asked (the platform's automatic following would re-send a form to wherever the server points).
    private static readonly HttpClient s_client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5), AllowAutoRedirect = false })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private static int s_inFlight;

    private readonly List<KeyValuePair<string, string>> _headers = new();
    private readonly Dictionary<string, string> _responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private HttpContent? _content;
    private Task? _task;
    private volatile bool _isDone;
    private string? _text;

    private WebRequest(string url, string method, HttpContent? content)
    {
        Url = url ?? throw new ArgumentNullException(nameof(url));
        Method = method;
        _content = content;
    }

    /// <summary>The address or path.</summary>
    public string Url { get; }

    /// <summary>"GET", "POST" or "PUT".</summary>
    public string Method { get; }

    /// <summary>Seconds before the request gives up with an error; 0 or less waits without limit. Default 30.</summary>
    public int Timeout { get; set; } = 30;

    /// <summary>
    /// The longest body read, in bytes; a longer one (announced or received) fails with
    /// <see cref="WebRequestFailure.TooLarge"/> without being read further. 0 or less: no limit (the default).
    /// </summary>
    public long MaxResponseBytes { get; set; }

    /// <summary>
    /// Decides whether a redirect from the first address to the second is followed; a refused one fails with
    /// <see cref="WebRequestFailure.Redirect"/>. Null (the default) follows any redirect except from https to http.
    /// A 301, 302 or 303 answer to a POST is followed with a GET without body; 307 and 308 repeat the request.
    /// </summary>
    public Func<Uri, Uri, bool>? RedirectAllowed { get; set; }

    /// <summary>Why the request failed; <see cref="WebRequestFailure.None"/> on success.</summary>
    public WebRequestFailure Failure { get; private set; }

    /// <summary>True once the request finished, successfully or not.</summary>
    public bool IsDone => _isDone;

    /// <summary>HTTP status (200 for a file read, 404 for a missing file); 0 when no answer came.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>Null on success; otherwise what went wrong.</summary>
    public string? Error { get; private set; }

    /// <summary>The body received (empty before completion or without a body).</summary>
    public byte[] Bytes { get; private set; } = Array.Empty<byte>();

    /// <summary>The body decoded as UTF-8.</summary>
    public string Text => _text ??= Encoding.UTF8.GetString(Bytes).TrimStart('\uFEFF');

    /// <summary>
    /// Requests sent and not yet done, over the process (any thread). A test that must see every reply handled steps
    /// frames until it is 0, rather than waiting a while.
    /// </summary>
    public static int InFlight => Volatile.Read(ref s_inFlight);

    /// <summary>A GET of an http(s) URL, a file:// URL or a local path.</summary>
    public static WebRequest Get(string url) => new(url, "GET", null);

    /// <summary>A POST of form fields (application/x-www-form-urlencoded).</summary>
    public static WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        return new WebRequest(url, "POST", new FormUrlEncodedContent(fields));
    }

    /// <summary>A POST of raw bytes with a content type.</summary>
    public static WebRequest Post(string url, byte[] body, string contentType = "application/octet-stream") =>
        new(url, "POST", MakeContent(body, contentType));

    /// <summary>A PUT of raw bytes with a content type.</summary>
    public static WebRequest Put(string url, byte[] body, string contentType = "application/octet-stream") =>
        new(url, "PUT", MakeContent(body, contentType));

    /// <summary>Sets a request header (replacing one of the same name). Ignored for local files.</summary>
    public void SetHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        _headers.Add(new KeyValuePair<string, string>(name, value ?? string.Empty));
    }

    /// <summary>A response header, or null.</summary>
    public string? ResponseHeader(string name) => _responseHeaders.TryGetValue(name, out var v) ? v : null;

    /// <summary>Sends the request; the task completes on a worker thread after every result member is set. It never faults.</summary>
    /// <exception cref="InvalidOperationException">The request was already sent.</exception>
    public Task SendAsync(CancellationToken cancellationToken = default)
    {
        lock (_headers)
        {
            if (_task != null)
            {
                throw new InvalidOperationException("A web request is sent only once.");
            }

            Interlocked.Increment(ref s_inFlight);
            _task = Task.Run(() => RunAsync(cancellationToken), CancellationToken.None);
            return _task;
        }
    }

    /// <summary>Sends the request and returns an operation a routine can yield to wait for it.</summary>
    public WebRequestOperation Send() => new(this, SendAsync());

    /// <inheritdoc />
    public void Dispose() => _content?.Dispose();

    private static ByteArrayContent MakeContent(byte[] body, string contentType)
    {
        ArgumentNullException.ThrowIfNull(body);
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        return content;
    }

    private async Task RunAsync(CancellationToken cancellationToken)
    {
        try
        {
            if (TryLocalPath(Url, out var path))
            {
                await ReadFileAsync(path, cancellationToken).ConfigureAwait(false);
            }
            else
            {
                await SendHttpAsync(cancellationToken).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            Fail(WebRequestFailure.Timeout, "Request timed out");
        }
        catch (OperationCanceledException)
        {
            Fail(WebRequestFailure.Other, "Request aborted");
        }
        catch (HttpRequestException h)
        {
            Fail(KindOf(h), h.InnerException != null ? h.Message + " (" + h.InnerException.Message + ")" : h.Message);
        }
        catch (Exception e)
        {
            Fail(WebRequestFailure.Other, e.Message);
        }
        finally
        {
            _isDone = true;
            Interlocked.Decrement(ref s_inFlight);
        }
    }

    private async Task ReadFileAsync(string path, CancellationToken cancellationToken)
    {
        if (Method != "GET")
        {
            Fail(WebRequestFailure.Other, "Only GET is possible for a local file");
            return;
        }

        if (!File.Exists(path))
        {
            ResponseCode = 404;
            Fail(WebRequestFailure.Other, "File not found: " + path);
            return;
        }

        Bytes = await File.ReadAllBytesAsync(path, cancellationToken).ConfigureAwait(false);
        ResponseCode = 200;
    }

    private async Task SendHttpAsync(CancellationToken cancellationToken)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        if (Timeout > 0)
        {
            timeout.CancelAfter(TimeSpan.FromSeconds(Timeout));
        }

        var address = new Uri(Url);
        var method = new HttpMethod(Method);
        var content = _content;
        for (int hops = 0; ; hops++)
        {
            // Not disposed: that would dispose the body, which a 307 or 308 sends again (Dispose releases it).
            var message = new HttpRequestMessage(method, address) { Content = content };
            foreach (var (name, value) in _headers)
            {
                if (!message.Headers.TryAddWithoutValidation(name, value))
                {
                    message.Content?.Headers.TryAddWithoutValidation(name, value);
                }
            }

            using var response = await s_client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            ResponseCode = (long)response.StatusCode;
            if (RedirectTarget(response, address) is { } target)
            {
                if (hops >= MaxRedirects || !(RedirectAllowed ?? DefaultRedirectRule)(address, target))
                {
                    Fail(WebRequestFailure.Redirect, hops >= MaxRedirects
                        ? $"More than {MaxRedirects} redirects"
                        : $"HTTP {ResponseCode} redirect to {target.GetLeftPart(UriPartial.Path)}, which is not followed");
                    return;
                }

                if (ResponseCode is 301 or 302 or 303 && method != HttpMethod.Get && method != HttpMethod.Head)
                {
                    method = HttpMethod.Get;
                    content = null;
                }

                address = target;
                continue;
            }

            _responseHeaders.Clear();
            foreach (var h in response.Headers)
            {
                _responseHeaders[h.Key] = string.Join(", ", h.Value);
            }

            foreach (var h in response.Content.Headers)
            {
                _responseHeaders[h.Key] = string.Join(", ", h.Value);
            }

            if (!await ReadBodyAsync(response.Content, timeout.Token).ConfigureAwait(false))
            {
                return;
            }

            if (ResponseCode >= 400)
            {
                Fail(WebRequestFailure.HttpStatus, $"HTTP {ResponseCode} {response.ReasonPhrase}");
            }

            return;
        }
    }

    // The body into Bytes, stopping at the limit: an announced length over it is refused unread, an endless or
    // longer one as soon as the limit is passed, so that memory stays bounded whatever the server sends.
    private async Task<bool> ReadBodyAsync(HttpContent content, CancellationToken cancellationToken)
    {
        long limit = MaxResponseBytes;
        if (limit <= 0)
        {
            Bytes = await content.ReadAsByteArrayAsync(cancellationToken).ConfigureAwait(false);
            return true;
        }

        if (content.Headers.ContentLength is long announced && announced > limit)
        {
            Fail(WebRequestFailure.TooLarge, $"The answer of {announced} bytes is over the limit of {limit} bytes");
            return false;
        }

        await using var stream = await content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        while (true)
        {
            int read = await stream.ReadAsync(chunk, cancellationToken).ConfigureAwait(false);
            if (read == 0)
            {
                break;
            }

            if (buffer.Length + read > limit)
            {
                Fail(WebRequestFailure.TooLarge, $"The answer is over the limit of {limit} bytes");
                return false;
            }

            buffer.Write(chunk, 0, read);
        }

        Bytes = buffer.ToArray();
        return true;
    }

    private static Uri? RedirectTarget(HttpResponseMessage response, Uri from)
    {
        int status = (int)response.StatusCode;
        if (status is not (301 or 302 or 303 or 307 or 308) || response.Headers.Location is not { } location)
        {
            return null;
        }

        return location.IsAbsoluteUri ? location : new Uri(from, location);
    }

    // The platform's own rule: follow, except from a secure address to a plain one.
    private static bool DefaultRedirectRule(Uri from, Uri to) =>
        !(from.Scheme == Uri.UriSchemeHttps && to.Scheme != Uri.UriSchemeHttps) && (to.Scheme == Uri.UriSchemeHttp || to.Scheme == Uri.UriSchemeHttps);

    private static WebRequestFailure KindOf(HttpRequestException e) => e.HttpRequestError switch
    {
        HttpRequestError.SecureConnectionError => WebRequestFailure.Certificate,
        HttpRequestError.NameResolutionError or HttpRequestError.ConnectionError or HttpRequestError.ProxyTunnelError => WebRequestFailure.Connection,
        _ when e.InnerException is System.Security.Authentication.AuthenticationException => WebRequestFailure.Certificate,
        _ => WebRequestFailure.Other,
    };

    private void Fail(WebRequestFailure failure, string error)
    {
        Failure = failure;
        Error = error;
    }

    private static bool TryLocalPath(string url, out string path)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            {
                path = string.Empty;
                return false;
            }

            if (uri.IsFile)
            {
                path = uri.LocalPath;
                return true;
            }
        }

        path = url;
        return true;
    }
}
