namespace Orla.Particles;

/// <summary>What a particle system does while none of its particles can be seen. The headless core always simulates; a backend may skip drawing.</summary>
public enum ParticleCullingMode
{
    /// <summary>Let the engine choose (looping systems may pause off-screen, others keep simulating).</summary>
    Automatic,

    /// <summary>Pause off-screen, catch up when seen again.</summary>
    PauseAndCatchup,

    /// <summary>Pause off-screen.</summary>
    Pause,

    /// <summary>Always simulate, seen or not.</summary>
    AlwaysSimulate,
}
