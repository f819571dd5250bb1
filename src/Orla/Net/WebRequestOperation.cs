namespace Orla;

/// <summary>A sent <see cref="WebRequest"/> as something a routine can yield: it resumes once the request is done.</summary>
public sealed class WebRequestOperation : IRoutineWait
{
    internal WebRequestOperation(WebRequest request, Task task)
    {
        Request = request;
        Task = task;
    }

    /// <summary>The request, with its results once done.</summary>
    public WebRequest Request { get; }

    /// <summary>Completes when the request is done.</summary>
    public Task Task { get; }

    /// <summary>True once the request finished.</summary>
    public bool IsDone => Request.IsDone;

    /// <inheritdoc />
    public bool KeepWaiting => !Request.IsDone;
}
