namespace Orla;

/// <summary>
/// The process-wide engine: start-up, the frame loop (stepped by tests with <see cref="Step"/>, run in real
/// time by a backend with <see cref="Run"/>), quitting, and the reset used between tests.
/// </summary>
public static partial class Engine
{
    private static bool s_started;
    private static bool s_quitDispatched;
    private static double s_fixedAccumulator;
    private static int s_maxFixedStepsPerFrame = 8;
    private static float s_maxFrameSeconds = 0.25f;
    private static EngineOptions s_options = new();

    /// <summary>Raised once on the main thread when the application quits, after every component's <see cref="Component.OnQuit"/>.</summary>
    public static event Action? Quitting;

    /// <summary>
    /// Raised by <see cref="Start"/> on the main thread once the main-thread context is installed and before the
    /// first scene loads (the framework captures the context here). Subscriptions stay across <see cref="Reset"/>.
    /// </summary>
    public static event Action? Started;

    /// <summary>True after <see cref="Start"/> (or the first <see cref="Step"/>) until <see cref="Reset"/>.</summary>
    public static bool IsStarted => s_started;

    /// <summary>Managed id of the thread that started the engine; -1 before start-up.</summary>
    public static int MainThreadId { get; private set; } = -1;

    /// <summary>True on the engine's main thread.</summary>
    public static bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    /// <summary>True once <see cref="Quit"/> was called.</summary>
    public static bool IsQuitting { get; private set; }

    /// <summary>The options the engine was started with.</summary>
    public static EngineOptions Options => s_options;

    /// <summary>
    /// Starts the engine on the calling thread, which becomes the main thread: installs the
    /// <see cref="MainThreadContext"/> on it (so <c>await</c> there resumes in a later frame's post phase; see
    /// <see cref="EngineOptions.InstallSynchronizationContext"/>), applies <paramref name="options"/>, routes unobserved task failures to
    /// the log and loads the first scene (if one is named or registered).
    /// </summary>
    /// <exception cref="InvalidOperationException">The engine is already started (call <see cref="Reset"/> first).</exception>
    /// <exception cref="ArgumentOutOfRangeException">The options' physics step is not a positive number of seconds.</exception>
    public static void Start(EngineOptions? options = null)
    {
        if (s_started)
        {
            throw new InvalidOperationException("The engine is already started; call Engine.Reset() first.");
        }

        var chosen = options ?? new EngineOptions();

        // Refuses a bad physics step before anything is changed.
        Time.FixedDeltaTime = chosen.FixedDeltaTime;
        s_options = chosen;
        s_started = true;
        MainThreadId = Environment.CurrentManagedThreadId;
        if (s_options.InstallSynchronizationContext)
        {
            s_previousContext = SynchronizationContext.Current;
            s_contextInstalled = true;
            SynchronizationContext.SetSynchronizationContext(MainThreadContext.Instance);
        }

        s_maxFrameSeconds = s_options.MaxFrameSeconds;
        s_maxFixedStepsPerFrame = Math.Max(1, s_options.MaxFixedStepsPerFrame);
        Application.Configure(s_options.ApplicationName);
        if (s_options.ResourceRoot != null)
        {
            ResourceStore.AddRoot(s_options.ResourceRoot);
        }

        if (s_options.RandomSeed is int seed)
        {
            OrlaRandom.Seed(seed);
        }

        TaskRunner.HookUnobservedExceptions();
        try
        {
            Started?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, "A start-up handler failed");
        }

        var first = s_options.FirstScene ?? EngineScenes.FirstScene;
        if (!string.IsNullOrEmpty(first))
        {
            EngineScenes.Load(first);
        }
    }

    /// <summary>
    /// Runs one frame of <paramref name="frameSeconds"/> (unscaled) on the main thread, deterministically.
    /// The order of a frame, fixed:
    /// <list type="number">
    /// <item>Clock: <see cref="Time.UnscaledDeltaTime"/> = frameSeconds, <see cref="Time.DeltaTime"/> = frameSeconds × <see cref="Time.TimeScale"/>; game and real time advance.</item>
    /// <item>Input: key and button edges of this frame (state set since the last frame through <see cref="Input"/>).</item>
    /// <item>Main-thread posts (<see cref="MainThread.Post"/>, <c>await</c> continuations) queued before this point, in posting order.</item>
    /// <item>Systems with order below 0 (<see cref="EngineSystemOrder.EarlyFrame"/>).</item>
    /// <item><see cref="Component.OnFirstFrame"/> of components activated since the last frame.</item>
    /// <item>Routines whose waits are over, in start order.</item>
    /// <item>Physics steps, as many as the scaled time allows (none while the time scale is 0): each runs every
    /// <see cref="Component.OnFixedStep"/>, then integrates bodies and reports trigger and collision contacts.</item>
    /// <item><see cref="Component.OnFrame"/> of every active, enabled component, in the order they were added.</item>
    /// <item>Systems with order in [0, 1000) (<see cref="EngineSystemOrder.AfterFrameHooks"/>: tweens; then
    /// <see cref="EngineSystemOrder.Animation"/>: animation state machines and players advance and write their clips' poses).</item>
    /// <item><see cref="Component.OnAfterFrame"/>.</item>
    /// <item>Systems with order 1000 and above (<see cref="EngineSystemOrder.LateFrame"/>).</item>
    /// <item>End-of-frame destroys (<see cref="SceneObject.Destroy(SceneObject?, float)"/>) that are due.</item>
    /// <item><see cref="Time.FrameCount"/> + 1; if <see cref="Quit"/> was called, every <see cref="Component.OnQuit"/> once.</item>
    /// </list>
    /// Components activated during a frame (after the first-frame phase) get OnCreate/OnActivate at once and their
    /// first-frame, physics-step and frame hooks from the next frame on. A hook, routine or system
    /// that throws is logged and the frame goes on. Starts the engine with default options if needed.
    /// </summary>
    /// <exception cref="InvalidOperationException">Called from a thread other than the main thread.</exception>
    public static void Step(float frameSeconds) => StepCore(frameSeconds, int.MaxValue);

    /// <summary>Steps several frames of the same length.</summary>
    public static void StepFrames(int frames, float frameSeconds)
    {
        for (int i = 0; i < frames; i++)
        {
            Step(frameSeconds);
        }
    }

    /// <summary>
    /// Runs frames in real time until <see cref="Quit"/> or the host's close request: each frame takes its time
    /// from the host clock (capped at <see cref="EngineOptions.MaxFrameSeconds"/>), or the host's
    /// <see cref="IEngineHost.FixedFrameSeconds"/> when it gives one, polls input, steps, draws.
    /// Returns after the quit hooks ran. Starts the engine with default options if needed.
    /// </summary>
    public static void Run(IEngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        EnsureStarted();
        double last = host.ClockSeconds;
        while (!IsQuitting)
        {
            if (host.ShouldClose)
            {
                Quit();
                break;
            }

            double now = host.ClockSeconds;
            var fixedFrame = host.FixedFrameSeconds;
            float dt = fixedFrame ?? (float)Math.Clamp(now - last, 0.0, s_maxFrameSeconds);
            last = now;
            try
            {
                host.PollInput();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Reading input failed");
            }

            StepCore(dt, fixedFrame is null ? s_maxFixedStepsPerFrame : int.MaxValue);
            try
            {
                host.Draw();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Drawing the frame failed");
            }
        }

        DispatchQuitOnce();
    }

    /// <summary>
    /// Asks the application to quit: <see cref="IsQuitting"/> becomes true now; at the end of the current frame
    /// (or at once when no frame is running) every component's <see cref="Component.OnQuit"/> runs once and
    /// <see cref="Run"/> returns.
    /// </summary>
    public static void Quit()
    {
        if (IsQuitting)
        {
            return;
        }

        IsQuitting = true;
        if (!s_inFrame && IsMainThread)
        {
            DispatchQuitOnce();
        }
    }

    /// <summary>
    /// For tests: destroys every loaded object (their hooks run), stops routines, drops pending posts, systems,
    /// scenes, registered resources and roots, resets time, input, physics and application settings, and
    /// un-starts the engine, and on the main thread puts back the synchronization context that was current before
    /// <see cref="Start"/>. Component type registrations and resource loaders stay.
    /// </summary>
    public static void Reset()
    {
        Routines.Reset();
        Lifecycle.Reset();
        Routines.Reset();
        Physics.Reset();
        Time.Reset();
        Input.Reset();
        MainThreadContext.Instance.Clear();
        ClearSystems();
        EngineScenes.Reset();
        ResourceStore.Reset();
        Application.Reset();
        Orla.Rendering.RenderQuality.Reset();
        Orla.Rendering.RenderWarmup.Reset();
        Quitting = null;
        IsQuitting = false;
        s_quitDispatched = false;
        s_fixedAccumulator = 0;
        s_started = false;
        s_inFrame = false;
        s_options = new EngineOptions();
        if (s_contextInstalled && IsMainThread && SynchronizationContext.Current == MainThreadContext.Instance)
        {
            SynchronizationContext.SetSynchronizationContext(s_previousContext);
        }

        s_contextInstalled = false;
        s_previousContext = null;
        MainThreadId = -1;
    }

    private static bool s_inFrame;
    private static SynchronizationContext? s_previousContext;
    private static bool s_contextInstalled;

    private static void EnsureStarted()
    {
        if (!s_started)
        {
            Start(s_options);
        }
        else if (!IsMainThread)
        {
            throw new InvalidOperationException("The engine runs frames on its main thread only.");
        }
    }

    private static void StepCore(float frameSeconds, int maxFixedSteps)
    {
        EnsureStarted();
        if (s_inFrame)
        {
            throw new InvalidOperationException("Engine.Step cannot be called from inside a frame.");
        }

        if (!(frameSeconds >= 0f) || !float.IsFinite(frameSeconds))
        {
            frameSeconds = 0f;
        }

        s_inFrame = true;
        try
        {
            float scaled = frameSeconds * Time.TimeScale;
            Time.UnscaledDeltaTime = frameSeconds;
            Time.DeltaTime = scaled;
            Time.GameTimePrecise += scaled;
            Time.RealTimePrecise += frameSeconds;

            Input.BeginFrame();
            MainThreadContext.Instance.RunPending();
            TickSystems(int.MinValue, 0);
            Lifecycle.RunFirstFrames();
            Routines.ResumeAll();
            RunFixedSteps(scaled, maxFixedSteps);
            Lifecycle.Dispatch(Lifecycle.Frame, Lifecycle.Hook.Frame);
            TickSystems(0, EngineSystemOrder.LateFrame);
            Lifecycle.Dispatch(Lifecycle.AfterFrame, Lifecycle.Hook.AfterFrame);
            TickSystems(EngineSystemOrder.LateFrame, int.MaxValue);
            Lifecycle.RunPendingDestroys();
            Lifecycle.CompactLists();
            Routines.Compact();
            Physics.Compact();
            Time.FrameCount++;
        }
        finally
        {
            s_inFrame = false;
        }

        if (IsQuitting)
        {
            DispatchQuitOnce();
        }
    }

    private static void RunFixedSteps(float scaled, int maxSteps)
    {
        float step = Time.FixedDeltaTime;
        s_fixedAccumulator += scaled;
        int steps = 0;
        float frameDelta = Time.DeltaTime;
        while (s_fixedAccumulator >= step - 1e-6)
        {
            if (steps == maxSteps)
            {
                s_fixedAccumulator = 0;
                break;
            }

            s_fixedAccumulator -= step;
            steps++;
            Time.DeltaTime = step;
            Time.IsPhysicsStep = true;
            try
            {
                Lifecycle.Dispatch(Lifecycle.FixedStep, Lifecycle.Hook.FixedStep);
                Physics.Step(step);
            }
            finally
            {
                Time.IsPhysicsStep = false;
                Time.DeltaTime = frameDelta;
            }
        }

        if (s_fixedAccumulator < 0)
        {
            s_fixedAccumulator = 0;
        }
    }

    private static void DispatchQuitOnce()
    {
        if (s_quitDispatched)
        {
            return;
        }

        s_quitDispatched = true;
        Lifecycle.DispatchQuit();
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, "A quit handler failed");
        }
    }
}
