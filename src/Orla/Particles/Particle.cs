using System.Numerics;

namespace Orla.Particles;

/// <summary>One living particle. Positions are in world space (or the system's local space, see <see cref="ParticleSystem.SimulationSpace"/>).</summary>
public struct Particle
{
    /// <summary>Where it is.</summary>
    public Vector3 Position;

    /// <summary>Units per second.</summary>
    public Vector3 Velocity;

    /// <summary>Its start colour.</summary>
    public Color Color;

    /// <summary>Its size (diameter in world units).</summary>
    public float Size;

    /// <summary>Seconds it has lived.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;

    /// <summary>Age over lifetime, 0 when born, towards 1 when it dies.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}
