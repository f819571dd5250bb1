using System.Text.Json;
using Orla;

namespace Kesto.Vellora;

/// <summary>
/// The settings of the school-server connection. The defaults are those of the school server as it ships
/// (its appsettings): a server started beside the game with its own defaults accepts the game's guest login.
/// A deployment changes them in a settings file (<see cref="Load"/>) or on the command line; none of them is
/// written into the request code.
/// </summary>
public sealed class NetworkSettings
{
    /// <summary>The school server's own listening address when it runs with its shipped settings.</summary>
    public const string SchoolServerDefaultUrl = "http://127.0.0.1:8051";

    /// <summary>
    /// The configured game server base address (scheme, host and port, no path), or null when none is configured:
    /// then the desktop starts the school server inside the game and points <see cref="NetworkManager.serverUrl"/> at it.
    /// </summary>
    public string? ServerUrl { get; set; }

    /// <summary>The API root of the test server used by <see cref="NetworkManager.TempGameConnect"/>.</summary>
    public string TestServerUrl { get; set; } = SchoolServerDefaultUrl + "/api/";

    /// <summary>The login ID of the shared guest account sent by the guest login.</summary>
    public string GuestLoginId { get; set; } = "guest";

    /// <summary>
    /// The password of the shared guest account sent by the guest login. Empty until a settings file gives it: the
    /// game ships <see cref="ShippedFileName"/> beside the executable with the school server's default guest account.
    /// </summary>
    public string GuestPassword { get; set; } = string.Empty;

    /// <summary>The largest settings file read: 64 KiB.</summary>
    public const long MaxFileBytes = 64 * 1024;

    /// <summary>The settings file shipped beside the executable: "Settings/network.json".</summary>
    public const string ShippedFileName = "Settings/network.json";

    /// <summary>The shipped settings (<see cref="ShippedFileName"/> under the program's folder), read with <see cref="Load"/>.</summary>
    public static NetworkSettings LoadShipped() => Load(Path.Combine(AppContext.BaseDirectory, ShippedFileName));

    /// <summary>Real seconds before the first retry of a failed request; each further retry waits twice as long.</summary>
    public float RetryFirstDelaySeconds { get; set; } = 0.25f;

    /// <summary>The longest wait between two attempts, in real seconds.</summary>
    public float RetryMaxDelaySeconds { get; set; } = 4f;

    /// <summary>
    /// The wait before the retry that follows <paramref name="errorCount"/> failed attempts (1 for the first retry):
    /// <see cref="RetryFirstDelaySeconds"/> doubled for each earlier retry, at most <see cref="RetryMaxDelaySeconds"/>;
    /// never negative.
    /// </summary>
    public float RetryDelaySeconds(int errorCount)
    {
        float first = Math.Max(0f, RetryFirstDelaySeconds);
        float max = Math.Max(0f, RetryMaxDelaySeconds);
        double delay = first * Math.Pow(2, Math.Clamp(errorCount - 1, 0, 30));
        return (float)Math.Min(delay, max);
    }

    /// <summary>The longest reply of the game server read, in bytes (1 MiB); a longer one is a failed request.</summary>
    public long MaxReplyBytes { get; set; } = DefaultMaxReplyBytes;

    /// <summary>The default of <see cref="MaxReplyBytes"/>: 1 MiB, far above any reply of the game API.</summary>
    public const long DefaultMaxReplyBytes = 1L << 20;

    /// <summary>A copy, so that a caller's later edits do not reach the connection.</summary>
    public NetworkSettings Clone() => (NetworkSettings)MemberwiseClone();

    /// <summary>
    /// Reads settings from a JSON file of the form
    /// <c>{ "serverUrl": "https://school.example:8443", "guestLoginId": "guest", "guestPassword": "…" }</c>
    /// (every member optional, names case-insensitive; the retry members <c>retryFirstDelaySeconds</c> and
    /// <c>retryMaxDelaySeconds</c> and <c>maxReplyBytes</c> too). A missing file gives the defaults; an unreadable one,
    /// or one that is not a regular file of at most <see cref="MaxFileBytes"/>, gives the defaults and a warning in
    /// the engine log.
    /// </summary>
    public static NetworkSettings Load(string path)
    {
        var settings = new NetworkSettings();
        if (!File.Exists(path))
            return settings;
        try
        {
            // Only a small regular file: a device or a pipe in its place would never end or never answer.
            var bytes = RegularFile.ReadAll(path, MaxFileBytes, out var problem) ?? throw new IOException(problem);
            var read = JsonSerializer.Deserialize<NetworkSettings>(System.Text.Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF'), s_jsonOptions);
            if (read != null)
                settings = read;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning("The server settings in " + path + " cannot be read (" + e.Message + "); the defaults are used.");
        }

        // A member written as null reads as "not set".
        var defaults = new NetworkSettings();
        settings.ServerUrl = string.IsNullOrWhiteSpace(settings.ServerUrl) ? null : settings.ServerUrl.Trim().TrimEnd('/');
        settings.TestServerUrl ??= defaults.TestServerUrl;
        settings.GuestLoginId ??= defaults.GuestLoginId;
        settings.GuestPassword ??= defaults.GuestPassword;
        return settings;
    }

    private static readonly JsonSerializerOptions s_jsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };
}
