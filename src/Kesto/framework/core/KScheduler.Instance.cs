namespace Kesto;

public sealed partial class KScheduler
{
    private static readonly object _syncobj = new();
    private static KScheduler? _instance;

    /// <summary>The process-wide scheduler, created on first use from any thread.</summary>
    public static KScheduler Instance
    {
        get
        {
            lock (_syncobj)
            {
                return _instance ??= new KScheduler(static () => 0f);
            }
        }
    }

    /// <summary>Forgets the process-wide scheduler with all its events. For tests only.</summary>
    public static void ResetForTests()
    {
        lock (_syncobj)
            _instance = null;
    }
}
