using System.Runtime.CompilerServices;

namespace Kesto;

/// <summary>
/// Awaiter of a <see cref="WaitForMainThread"/>: awaiting always suspends, and the task resumes on
/// the main thread. Used once.
/// </summary>
public sealed class KMainThreadAwaiter : INotifyCompletion
{
    private Action? _continuation;
    private volatile bool _done;

    /// <summary>An awaiter for <paramref name="input"/>.</summary>
    public KMainThreadAwaiter(WaitForMainThread input)
    {
        ArgumentNullException.ThrowIfNull(input);
        Input = input;
    }

    /// <summary>The wait being awaited.</summary>
    public WaitForMainThread Input { get; }

    /// <summary>False until the continuation is about to run, so awaiting always suspends.</summary>
    public bool IsCompleted => _done;

    /// <summary>Nothing to return.</summary>
    public void GetResult()
    {
    }

    /// <summary>
    /// Arranges the resumption: with no delay through <see cref="KScheduler.AddMainThreadCommand"/>
    /// (inside this call on the main thread, at the next frame from elsewhere); with a delay as a
    /// one-shot on the scheduler, which belongs to the main thread.
    /// </summary>
    public void OnCompleted(Action continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        _continuation = continuation;
        var scheduler = KScheduler.Instance;
        if (Input.Delay <= 0f)
            scheduler.AddMainThreadCommand(Resume);
        else
            scheduler.Schedule(Input.Delay, Resume);
    }

    private void Resume()
    {
        _done = true;
        _continuation?.Invoke();
    }
}
