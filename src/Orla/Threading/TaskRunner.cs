namespace Orla;

/// <summary>Starts asynchronous work without waiting for it; failures go to the error log instead of being lost.</summary>
public static class TaskRunner
{
    private static int s_hooked;

    /// <summary>
    /// Watches <paramref name="task"/> without waiting: if it faults, the error is logged as
    /// "Task '<paramref name="what"/>' failed" with the exception; cancellation is not an error.
    /// </summary>
    public static void Forget(Task task, string what)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompletedSuccessfully)
        {
            return;
        }

        task.ContinueWith(
            static (t, state) => Report(t, (string)state!),
            what,
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    /// <summary>Starts <paramref name="start"/> now (on the calling thread, up to its first await) and watches it as <see cref="Forget"/> does; a synchronous throw is logged too.</summary>
    public static void Run(Func<Task> start, string what)
    {
        ArgumentNullException.ThrowIfNull(start);
        Task task;
        try
        {
            task = start();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Task '" + what + "' failed");
            return;
        }

        if (task != null)
        {
            Forget(task, what);
        }
    }

    internal static void HookUnobservedExceptions()
    {
        if (Interlocked.Exchange(ref s_hooked, 1) == 0)
        {
            TaskScheduler.UnobservedTaskException += (_, e) =>
            {
                Log.Exception(e.Exception.Flatten(), "An unawaited task failed");
                e.SetObserved();
            };
        }
    }

    private static void Report(Task t, string what)
    {
        var ex = t.Exception!;
        Exception shown = ex.InnerExceptions.Count == 1 ? ex.InnerExceptions[0] : ex.Flatten();
        Log.Exception(shown, "Task '" + what + "' failed");
    }
}
