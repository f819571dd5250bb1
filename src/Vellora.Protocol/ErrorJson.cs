namespace Vellora.Protocol;

/// <summary>
/// The body the server sends with an HTTP error status: "timestamp", "status", "error", "path". The game reads only
/// <see cref="status"/>; the rest is for people reading a log.
/// </summary>
public sealed class ErrorJson
{
    /// <summary>When the error happened, in UTC, "yyyy-MM-ddTHH:mm:ss.fffZ".</summary>
    public string? timestamp { get; set; }

    /// <summary>The HTTP status.</summary>
    public int status { get; set; }

    /// <summary>The status's reason phrase.</summary>
    public string? error { get; set; }

    /// <summary>The request path.</summary>
    public string? path { get; set; }
}
