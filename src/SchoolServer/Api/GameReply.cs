using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using Vellora.Protocol;

namespace SchoolServer.Api;

/// <summary>Writes the JSON replies of the game API: "code", "error" and "data", plus any top-level extras.</summary>
internal static class GameReply
{
    private static readonly JsonWriterOptions s_options = new()
    {
        // Korean stays readable in the reply; characters that matter in HTML are still escaped.
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    /// <summary>A reply with a code and, when given, an error text.</summary>
    public static Task Write(HttpContext context, int code, string? error = null) =>
        Write(context, code, error, data: null, extra: null);

    /// <summary>
    /// A reply with a code, an optional error, a "data" object filled by <paramref name="data"/> and
    /// top-level members written by <paramref name="extra"/>.
    /// </summary>
    public static async Task Write(HttpContext context, int code, string? error,
        Action<Utf8JsonWriter>? data, Action<Utf8JsonWriter>? extra)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer, s_options))
        {
            json.WriteStartObject();
            json.WriteNumber(ReplyFields.Code, code);
            if (error is not null) json.WriteString(ReplyFields.Error, error);
            if (data is not null)
            {
                json.WriteStartObject(ReplyFields.Data);
                data(json);
                json.WriteEndObject();
            }
            extra?.Invoke(json);
            json.WriteEndObject();
        }
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.ContentLength = buffer.WrittenCount;
        await context.Response.Body.WriteAsync(buffer.WrittenMemory, context.RequestAborted).ConfigureAwait(false);
    }
}
