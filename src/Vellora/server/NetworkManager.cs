using System.Collections;
using Orla;
using Vellora.Protocol;

namespace Kesto.Vellora;

/// <summary>
/// The game's connection to the school game server: one persistent component (found or created through
/// <see cref="SingletonDonDestoryComponent{T}.Instance"/>, kept across scene changes) on which every request runs
/// as a routine, and the class-level session state the sign-in, session and star flows read and write. Every
/// request is a form POST to <see cref="gameUrl"/> + path whose JSON reply goes to a callback; a failed request
/// (no connection, an HTTP error status, an answer over <see cref="NetworkSettings.MaxReplyBytes"/>) is tried again,
/// at most <see cref="MaxAttempts"/> times in all, with a growing pause between attempts
/// (<see cref="NetworkSettings.RetryDelaySeconds"/>, measured on <see cref="RetryClock"/>); a redirect off the
/// server is never followed and ends the request. Main thread only.
/// </summary>
public sealed partial class NetworkManager : SingletonDonDestoryComponent<NetworkManager>
{
    /// <summary>The number of this game on the server, sent as "gameNo" (and as "gameId" by the star progress).</summary>
    public const int gameId = GameContract.GameNumber;

    /// <summary>How many times a request is tried before it is dropped: the first attempt and 60 retries.</summary>
    public const int MaxAttempts = 61;

    // Until the program configures the connection, the settings shipped beside the executable apply.
    private static NetworkSettings s_settings = NetworkSettings.LoadShipped();
    private static string s_serverUrl = NetworkSettings.SchoolServerDefaultUrl;

    /// <summary>The connection's settings (a copy of what <see cref="Configure"/> was given).</summary>
    public static NetworkSettings Settings => s_settings;

    /// <summary>
    /// The game server base address in use: scheme, host and port, no path (a trailing "/" is dropped). The
    /// configured address, or the address of the school server started inside the game; the school server's
    /// own default address until either is set.
    /// </summary>
    public static string serverUrl
    {
        get => s_serverUrl;
        set => s_serverUrl = (value ?? string.Empty).Trim().TrimEnd('/');
    }

    /// <summary>The API root: <see cref="serverUrl"/> followed by "/api/"; every request path is appended to it.</summary>
    public static string gameUrl => serverUrl + GameContract.ApiRoot;

    /// <summary>The user number from the last successful session login; absent until then.</summary>
    public static string? userNo;

    /// <summary>The session identifier: from a link, an ID/password login or a session login.</summary>
    public static string? uuid;

    /// <summary>True once a session-login reply with code 1 has been handled; never reset.</summary>
    public static bool isLogin;

    /// <summary>True while an ID/password or guest login is under way or has succeeded.</summary>
    public static bool isLoginning;

    /// <summary>The "isGuest" flag of the last successful session login; false before.</summary>
    public static bool isGuestLogin;

    /// <summary>The pupil's name from the last successful session login ("name"); empty for a guest and before.</summary>
    public static string userName = string.Empty;

    /// <summary>The grade (1 to 6) of the pupil's class from the last successful session login ("grade"); 0 when unknown.</summary>
    public static int userGrade;

    /// <summary>Start of the daily period without play; <see cref="DateTime.MinValue"/> until a session login sets it.</summary>
    public static DateTime shutDownStartDateTime = DateTime.MinValue;

    /// <summary>End of the daily period without play; <see cref="DateTime.MinValue"/> until a session login sets it.</summary>
    public static DateTime shutDownEndDateTime = DateTime.MinValue;

    /// <summary>The clock of the play-time window (local time). Tests replace it.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The clock the pauses between retries are measured on (real time in every host). Tests replace it.</summary>
    public static TimeProvider RetryClock { get; set; } = TimeProvider.System;

    /// <summary>The last failed attempt of any request, or null before one failed; the one-line message of a run reads it.</summary>
    public static ServerFailure? LastFailure { get; private set; }

    /// <summary>
    /// Takes the settings (copied): their guest account and retry pauses, and their server address when one is
    /// configured (<see cref="serverUrl"/> is left as it is otherwise).
    /// </summary>
    public static void Configure(NetworkSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        s_settings = settings.Clone();
        if (!string.IsNullOrWhiteSpace(settings.ServerUrl))
            serverUrl = settings.ServerUrl;
    }

    /// <summary>The game server base address (<see cref="serverUrl"/>).</summary>
    public static string GetServerURL() => serverUrl;

    /// <summary>A platform identifier of the device: the empty text, since none is read on this platform.</summary>
    public static string getUUid() => string.Empty;

    /// <summary>
    /// Routine: one POST of <paramref name="form"/> (an empty form when none) to <see cref="gameUrl"/> + path. On
    /// success <paramref name="onSuccess"/> gets the reply body; on failure the retry routine is started with error
    /// count 1 (<see cref="StartGameConnect"/>) and this routine ends. An address the game must not send to
    /// (<see cref="ServerAddress.IsAllowed"/>) is refused with a log line and counts as a dropped request.
    /// </summary>
    public static IEnumerator GameConnect(string path, ServerForm? form, Action<string> onSuccess, Action<string>? onError = null) =>
        Counted(FirstAttempt(path, form ?? new ServerForm(), onSuccess, onError));

    private static IEnumerator FirstAttempt(string path, ServerForm form, Action<string> onSuccess, Action<string>? onError)
    {
        using var request = CreatePost(gameUrl + path, form);
        if (request == null)
        {
            onError?.Invoke("0");
            yield break;
        }

        yield return request.Send();
        if (request.Error != null)
        {
            if (IsFinal(path, request))
                onError?.Invoke(StatusOf(request));
            else
                StartGameConnect(path, form, onSuccess, onError, 1);
            yield break;
        }

        onSuccess(request.Text);
    }

    /// <summary>
    /// Notes the failure in <see cref="LastFailure"/>; true when trying again cannot help: a redirect the game does
    /// not follow is the server's answer and would only be repeated (logged here as the request's end).
    /// </summary>
    private static bool IsFinal(string path, WebRequest request)
    {
        LastFailure = ServerFailure.Of(path, request);
        if (request.Failure != WebRequestFailure.Redirect)
            return false;
        KLogger.WriteWarning("{0} not sent again: {1}", path, request.Error);
        return true;
    }

    /// <summary>
    /// The retry routine, after <paramref name="errorCount"/> failed attempts: waits
    /// <see cref="NetworkSettings.RetryDelaySeconds"/> real seconds, posts again, and on success calls
    /// <paramref name="onSuccess"/>. On failure it starts the next retry while fewer than <see cref="MaxAttempts"/>
    /// attempts have failed; after the last it logs the drop and calls <paramref name="onError"/> (when given) with
    /// the "status" of the failed reply's error body, or the HTTP status (0 without an answer) when there is none.
    /// </summary>
    public static IEnumerator GameConnect(string path, ServerForm? form, Action<string> onSuccess, Action<string>? onError, int errorCount) =>
        Counted(Retry(path, form ?? new ServerForm(), onSuccess, onError, errorCount));

    /// <summary>
    /// Requests under way: attempts made or waiting for their next retry, whose reply has not been handled and that
    /// have not been dropped. A run that must not end before its reports are acknowledged waits for 0.
    /// </summary>
    public static int RequestsUnderWay => s_requestsUnderWay;

    private static int s_requestsUnderWay;

    // Counted from the moment the routine is made, so that a retry started by a failed attempt is counted before
    // that attempt ends.
    private static IEnumerator Counted(IEnumerator attempt)
    {
        s_requestsUnderWay++;
        return Track(attempt);
    }

    private static IEnumerator Track(IEnumerator attempt)
    {
        try
        {
            while (attempt.MoveNext())
                yield return attempt.Current;
        }
        finally
        {
            s_requestsUnderWay--;
        }
    }

    private static IEnumerator Retry(string path, ServerForm form, Action<string> onSuccess, Action<string>? onError, int errorCount)
    {
        // On the retry clock, not the engine's: a run without a window steps frames without time in them.
        float delay = s_settings.RetryDelaySeconds(errorCount);
        if (delay > 0f)
            yield return new RetryPause(RetryClock, delay);

        using var request = CreatePost(gameUrl + path, form);
        if (request == null)
        {
            onError?.Invoke("0");
            yield break;
        }

        yield return request.Send();
        if (request.Error == null)
        {
            onSuccess(request.Text);
            yield break;
        }

        if (IsFinal(path, request))
        {
            onError?.Invoke(StatusOf(request));
            yield break;
        }

        int failed = errorCount + 1;
        if (failed < MaxAttempts)
        {
            StartGameConnect(path, form, onSuccess, onError, failed);
            yield break;
        }

        KLogger.WriteWarning("{0} dropped after {1} attempts: {2}", path, MaxAttempts, request.Error);
        onError?.Invoke(StatusOf(request));
    }

    /// <summary>Starts the retry routine <see cref="GameConnect(string, ServerForm?, Action{string}, Action{string}?, int)"/> on the instance.</summary>
    public static Routine StartGameConnect(string path, ServerForm? form, Action<string> onSuccess, Action<string>? onError, int errorCount) =>
        Instance.StartRoutine(GameConnect(path, form, onSuccess, onError, errorCount));

    /// <summary>
    /// Routine: the same POST to the test server's API root (<see cref="NetworkSettings.TestServerUrl"/> + path);
    /// on failure the retry routine takes over, posting to the game server. No flow of the game uses it.
    /// </summary>
    public static IEnumerator TempGameConnect(string path, ServerForm? form, Action<string> onSuccess, Action<string>? onError = null)
    {
        form ??= new ServerForm();
        using var request = CreatePost(s_settings.TestServerUrl + path, form);
        if (request != null)
        {
            yield return request.Send();
            if (request.Error == null)
            {
                onSuccess(request.Text);
                yield break;
            }
        }

        StartGameConnect(path, form, onSuccess, onError, 1);
    }

    /// <summary>
    /// Starts one POST to <see cref="gameUrl"/> + path, without retries; on success <paramref name="onDone"/> gets the
    /// finished request (to read its body as a download); on failure nothing happens. The error callback is not
    /// used. No flow of the game uses it.
    /// </summary>
    public static void DownLoadConnect(string path, ServerForm? form, Action<WebRequest> onDone, Action<string>? onError = null)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        Instance.StartRoutine(DownLoad(path, form ?? new ServerForm(), onDone));
    }

    private static IEnumerator DownLoad(string path, ServerForm form, Action<WebRequest> onDone)
    {
        using var request = CreatePost(gameUrl + path, form);
        if (request == null)
            yield break;
        yield return request.Send();
        if (request.Error == null)
            onDone(request);
    }

    /// <summary>Starts a POST with retries on the instance.</summary>
    private static Routine StartRequest(string path, ServerForm form, Action<string> onSuccess, Action<string>? onError = null) =>
        Instance.StartRoutine(GameConnect(path, form, onSuccess, onError));

    /// <summary>The form post, or null (with a log line) when the address is one the game must not send to.</summary>
    private static WebRequest? CreatePost(string url, ServerForm form)
    {
        if (!ServerAddress.IsAllowed(url, out var problem))
        {
            KLogger.WriteError("Not sent to the game server: {0}", problem);
            return null;
        }

        var request = WebRequest.PostForm(url, form);
        request.MaxResponseBytes = s_settings.MaxReplyBytes > 0 ? s_settings.MaxReplyBytes : NetworkSettings.DefaultMaxReplyBytes;
        request.RedirectAllowed = IsRedirectAllowed;
        return request;
    }

    /// <summary>
    /// A redirect of a game request is followed only on the same server (scheme, host and port) and only to an
    /// address the game may send to: the form carries a password or a session identifier, which must never be
    /// posted to a host the school did not configure.
    /// </summary>
    public static bool IsRedirectAllowed(Uri from, Uri to)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        return Uri.Compare(from, to, UriComponents.SchemeAndServer, UriFormat.SafeUnescaped, StringComparison.OrdinalIgnoreCase) == 0
            && ServerAddress.IsAllowed(to.AbsoluteUri, out _);
    }

    /// <summary>The "status" of a failed reply's error body (<see cref="ErrorJson"/>), else its HTTP status, as text.</summary>
    private static string StatusOf(WebRequest request)
    {
        try
        {
            var status = ServerReply.ReadInt(ServerReply.Parse(request.Text).Root, nameof(ErrorJson.status));
            if (status != 0)
                return status.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException)
        {
            // No error body: the HTTP status says enough.
        }

        return request.ResponseCode.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Each frame while a session is signed in: the play-time check.</summary>
    protected override void OnFrame()
    {
        if (isLogin)
            CheckPlayTime();
    }

    /// <summary>When the application quits: the last session report, waited for briefly.</summary>
    protected override void OnQuit() => QuitGameOnExit(QuitReportWait);

    /// <summary>Forgets the session state, the settings and the clock, and destroys the instance with its routines. For tests only.</summary>
    public static new void ResetForTests()
    {
        if (HasInstance)
            SceneObject.DestroyImmediate(Instance.SceneObject);
        SingletonDonDestoryComponent<NetworkManager>.ResetForTests();
        s_settings = NetworkSettings.LoadShipped();
        s_serverUrl = NetworkSettings.SchoolServerDefaultUrl;
        userNo = null;
        uuid = null;
        isLogin = false;
        isLoginning = false;
        isGuestLogin = false;
        userName = string.Empty;
        userGrade = 0;
        shutDownStartDateTime = DateTime.MinValue;
        shutDownEndDateTime = DateTime.MinValue;
        Clock = TimeProvider.System;
        RetryClock = TimeProvider.System;
        LastFailure = null;
        ResultRefusal = null;
        ResultNotSaved = null;
        s_playTimeLog = null;
        s_sessionLoginUnderWay = false;
        s_exitReportSent = false;
        s_requestsUnderWay = 0;
    }
}
