using System.Runtime.CompilerServices;

namespace Orla;

/// <summary>Awaitable returned by <see cref="MainThread.NextFrame"/>: the continuation runs on the main thread at the next frame.</summary>
public readonly struct FrameAwaitable
{
    /// <summary>The awaiter; part of the await pattern.</summary>
    public Awaiter GetAwaiter() => default;

    /// <summary>Never complete at once: the continuation is always posted to the main thread.</summary>
    public readonly struct Awaiter : INotifyCompletion
    {
        public bool IsCompleted => false;

        public void OnCompleted(Action continuation) => MainThread.Post(continuation);

        public void GetResult()
        {
        }
    }
}
