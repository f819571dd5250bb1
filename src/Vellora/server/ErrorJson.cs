namespace Kesto.Vellora;

/// <summary>The body the game server sends with an HTTP error status. Only <see cref="status"/> is read.</summary>
public sealed class ErrorJson
{
    /// <summary>When the error happened, as the server writes it.</summary>
    public string? timestamp { get; set; }

    /// <summary>The HTTP status.</summary>
    public int status { get; set; }

    /// <summary>The status's reason phrase.</summary>
    public string? error { get; set; }

    /// <summary>The request path.</summary>
    public string? path { get; set; }
}
