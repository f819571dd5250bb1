namespace SchoolServer.Api;

/// <summary>
/// Gives every HTTP error status the <see cref="ErrorJson"/> body: statuses set without a body
/// (unknown path, wrong method, oversized body) and unhandled errors, which become 500 and are
/// logged without the request's form: a failure of the disk or the database as one line, anything
/// else with its stack trace.
/// </summary>
internal sealed class ErrorJsonMiddleware(RequestDelegate next, ILogger<ErrorJsonMiddleware> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e)
        {
            await ErrorJson.Write(context, e.StatusCode).ConfigureAwait(false);
            return;
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            return;
        }
        catch (Exception e) when (StorageFailure(e) is { } storage)
        {
            // A full disk or a database that is away fails every request the same way: one line each says so, where
            // a stack trace each would bury the log (and fill the disk further).
            logger.LogError("request to {Path} failed: {Failure}: {Message}", LogText.Safe(context.Request.Path.Value), storage.GetType().Name, LogText.Safe(storage.Message));
            await ErrorJson.Write(context, StatusCodes.Status500InternalServerError).ConfigureAwait(false);
            return;
        }
        catch (Exception e)
        {
            logger.LogError(e, "request to {Path} failed", LogText.Safe(context.Request.Path.Value));
            await ErrorJson.Write(context, StatusCodes.Status500InternalServerError).ConfigureAwait(false);
            return;
        }
        if (context.Response.StatusCode >= 400 && !context.Response.HasStarted)
            await ErrorJson.Write(context, context.Response.StatusCode).ConfigureAwait(false);
    }

    /// <summary>The failure of the disk or the database in <paramref name="e"/> or what it wraps, or null: such a failure needs no stack trace.</summary>
    internal static Exception? StorageFailure(Exception e)
    {
        for (Exception? x = e; x is not null; x = x.InnerException)
        {
            if (x is Microsoft.Data.Sqlite.SqliteException or Npgsql.NpgsqlException or IOException or TimeoutException)
                return x;
        }

        return null;
    }
}
