namespace SchoolServer.Api;

/// <summary>
/// The 16 KB limit on a request's headers, answered with HTTP 431 and the <see cref="ErrorJson"/>
/// body. The server itself answers an over-limit request before any of our code runs, with a bare
/// status, so its own limit is set higher (<see cref="ServerLimitBytes"/>) and this guard enforces
/// the real one; only headers beyond the server's limit still get the bare answer.
/// </summary>
internal static class RequestHeaderLimit
{
    /// <summary>The most bytes of header lines a request may carry.</summary>
    public const int MaxBytes = 16 * 1024;

    /// <summary>The server's own limit: room above <see cref="MaxBytes"/> so that the guard sees most oversized requests.</summary>
    public const int ServerLimitBytes = 2 * MaxBytes;

    /// <summary>
    /// Refuses with HTTP 431 and the error body a request whose header lines, counted as a client
    /// sends them ("Name: value" and a line end each), take more than <see cref="MaxBytes"/>.
    /// </summary>
    public static Task Guard(HttpContext context, RequestDelegate next)
    {
        long total = 0;
        foreach (var (name, values) in context.Request.Headers)
            foreach (string? value in values)
                total += name.Length + ": ".Length + (value?.Length ?? 0) + "\r\n".Length;
        return total > MaxBytes
            ? ErrorJson.Write(context, StatusCodes.Status431RequestHeaderFieldsTooLarge)
            : next(context);
    }
}
