using Orla;

namespace Kesto;

public sealed partial class KScheduler
{
    private static readonly object _syncobj = new();
    private static KScheduler? _instance;
    private static int s_driverPosted;
    private KSchedulerDriver? _driver;

    /// <summary>
    /// The process-wide scheduler, created on first use from any thread; its passes read the
    /// engine's scaled frame time. On the main thread it also makes sure its driver exists on the
    /// scene object "KScheduler" (an existing driver in the loaded scene is adopted), kept across
    /// scene changes; from another thread the driver is created on the main thread's next frame.
    /// </summary>
    public static KScheduler Instance
    {
        get
        {
            lock (_syncobj)
            {
                if (_instance is null)
                {
                    var existing = Engine.IsStarted && Engine.IsMainThread ? SceneObject.FindFirst<KSchedulerDriver>(includeInactive: true) : null;
                    _instance = existing?.Scheduler ?? new KScheduler(static () => Time.DeltaTime);
                    if (existing is not null)
                        _instance.Attach(existing);
                }

                _instance.EnsureDriver();
                return _instance;
            }
        }
    }

    /// <summary>The component running this scheduler's passes, if it has one.</summary>
    public KSchedulerDriver? Driver => _driver;

    /// <summary>Forgets the process-wide scheduler with all its events, and destroys its driver. For tests only.</summary>
    public static void ResetForTests()
    {
        lock (_syncobj)
        {
            if (_instance?._driver is { } driver && SceneObject.IsAlive(driver) && Engine.IsMainThread)
                SceneObject.DestroyImmediate(driver.SceneObject);
            _instance = null;
            s_driverPosted = 0;
        }
    }

    private void Attach(KSchedulerDriver driver)
    {
        driver.Scheduler = this;
        _driver = driver;
        SceneObject.KeepAcrossScenes(driver.SceneObject);
    }

    // Called under _syncobj. The driver is a scene object, so it is made on the main thread only.
    private void EnsureDriver()
    {
        if (SceneObject.IsAlive(_driver) || !Engine.IsStarted || Engine.IsQuitting)
            return;
        if (!Engine.IsMainThread)
        {
            if (Interlocked.Exchange(ref s_driverPosted, 1) == 0)
                MainThread.Post(static () => _ = Instance);
            return;
        }

        s_driverPosted = 0;
        var host = SceneObject.Create(nameof(KScheduler));
        Attach(host.AddComponent<KSchedulerDriver>());
    }
}
