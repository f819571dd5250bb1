namespace SchoolServer.Api;

/// <summary>
/// Gives every HTTP error status the <see cref="ErrorJson"/> body: statuses set without a body
/// (unknown path, wrong method, oversized body) and unhandled errors, which become 500 and are
/// logged without the request's form.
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
        catch (Exception e)
        {
            logger.LogError(e, "request to {Path} failed", LogText.Safe(context.Request.Path.Value));
            await ErrorJson.Write(context, StatusCodes.Status500InternalServerError).ConfigureAwait(false);
            return;
        }
        if (context.Response.StatusCode >= 400 && !context.Response.HasStarted)
            await ErrorJson.Write(context, context.Response.StatusCode).ConfigureAwait(false);
    }
}
