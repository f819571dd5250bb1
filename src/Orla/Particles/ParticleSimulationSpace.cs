namespace Orla.Particles;

/// <summary>Whether living particles stay where they were emitted (world) or move with the system's object (local).</summary>
public enum ParticleSimulationSpace
{
    /// <summary>Positions are world positions; moving the emitter leaves particles behind.</summary>
    World,

    /// <summary>Positions are relative to the system's transform; draw them through its local-to-world matrix.</summary>
    Local,
}
