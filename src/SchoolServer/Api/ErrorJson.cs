using System.Text.Json;

namespace SchoolServer.Api;

/// <summary>
/// Writes the body of every HTTP error status, <see cref="Vellora.Protocol.ErrorJson"/>. The game reads
/// only "status"; people reading a log get the rest.
/// </summary>
internal static class ErrorJson
{
    /// <summary>Answers with the status and its error body, unless the response has already started.</summary>
    public static async Task Write(HttpContext context, int status)
    {
        if (context.Response.HasStarted) return;
        context.Response.Clear();
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        var body = JsonSerializer.SerializeToUtf8Bytes(new Vellora.Protocol.ErrorJson
        {
            timestamp = DateTimeOffset.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture),
            status = status,
            error = ReasonPhrase(status),
            path = context.Request.Path.Value ?? "",
        });
        await context.Response.Body.WriteAsync(body, context.RequestAborted).ConfigureAwait(false);
    }

    private static string ReasonPhrase(int status) =>
        Microsoft.AspNetCore.WebUtilities.ReasonPhrases.GetReasonPhrase(status) is { Length: > 0 } phrase ? phrase : "Error";
}
