using Orla;

namespace Kesto;

/// <summary>Makes the framework's wait objects and the engine's web-request operations awaitable.</summary>
public static class KAwaitExtensions
{
    /// <summary>A new awaiter for the wait, so that <c>await KScheduler.Instance.WaitMainThread()</c> works.</summary>
    public static KMainThreadAwaiter GetAwaiter(this WaitForMainThread wait) => new(wait);

    /// <summary>A new awaiter for the sent request, so that <c>await request.Send()</c> resumes on the main thread when it is done.</summary>
    public static OrlaWebRequestAwaiter GetAwaiter(this WebRequestOperation operation) => new(operation);
}
