namespace Orla;

/// <summary>Settings for <see cref="Engine.Start"/>.</summary>
public sealed class EngineOptions
{
    /// <summary>Length of one physics step in seconds.</summary>
    public float FixedDeltaTime { get; init; } = 0.02f;

    /// <summary>Longest frame time <see cref="Engine.Run"/> passes on (a stall is not replayed as a burst of physics).</summary>
    public float MaxFrameSeconds { get; init; } = 0.25f;

    /// <summary>Most physics steps one frame of <see cref="Engine.Run"/> runs; the rest of the time is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; init; } = 8;

    /// <summary>Scene loaded by <see cref="Engine.Start"/> (<see cref="EngineScenes.FirstScene"/> when null).</summary>
    public string? FirstScene { get; init; }

    /// <summary>Name of the application, used for the persistent data folder.</summary>
    public string ApplicationName { get; init; } = "Orla";

    /// <summary>Folder of packaged resources; default "Assets/Resources" beside the executable.</summary>
    public string? ResourceRoot { get; init; }

    /// <summary>
    /// Whether <see cref="Engine.Start"/> installs <see cref="MainThreadContext"/> on the calling thread (default true).
    /// With it, <c>await</c> on the main thread resumes only while frames run; tests that await without stepping
    /// frames may turn it off.
    /// </summary>
    public bool InstallSynchronizationContext { get; init; } = true;

    /// <summary>Seed of <see cref="OrlaRandom"/>; null seeds from the clock.</summary>
    public int? RandomSeed { get; init; }
}
