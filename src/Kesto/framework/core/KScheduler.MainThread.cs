using Orla;

namespace Kesto;

public sealed partial class KScheduler
{
    private static readonly SendOrPostCallback s_runCommand = static state => ((Action)state!)();

    /// <summary>
    /// Runs <paramref name="command"/> on the main thread: at once when called there, otherwise
    /// posted to the main-thread context (run in posting order at the engine's next frame,
    /// without waiting here).
    /// </summary>
    public static void RunOnOrlaScheduler(Action command)
    {
        ArgumentNullException.ThrowIfNull(command);
        if (KOrlaContextUtil.IsOrlaThread)
        {
            command();
            return;
        }

        var context = KOrlaContextUtil.OrlaSynchronizationContext ?? MainThreadContext.Instance;
        context.Post(s_runCommand, command);
    }

    /// <summary>Same as <see cref="RunOnOrlaScheduler"/>.</summary>
    public void AddMainThreadCommand(Action command) => RunOnOrlaScheduler(command);

    /// <summary>A wait object that resumes an awaiting task on the main thread (at once when awaited there).</summary>
    public WaitForMainThread WaitMainThread() => new(0f);

    /// <summary>A wait object that resumes an awaiting task after <paramref name="duration"/> seconds of scaled game time, in a scheduler pass. Await it on the main thread.</summary>
    public WaitForMainThread Wait(float duration) => new(duration);
}
