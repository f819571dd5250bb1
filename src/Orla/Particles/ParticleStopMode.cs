namespace Orla.Particles;

/// <summary>How <see cref="ParticleSystem.Stop"/> ends a system.</summary>
public enum ParticleStopMode
{
    /// <summary>No new particles; living ones finish their life.</summary>
    StopEmitting,

    /// <summary>No new particles and the living ones vanish at once.</summary>
    StopEmittingAndClear,
}
