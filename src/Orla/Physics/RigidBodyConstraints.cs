namespace Orla;

/// <summary>Axes a rigid body may not move along or turn about.</summary>
[Flags]
public enum RigidBodyConstraints
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezePositionZ = 4,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = 8,
    FreezeAll = FreezePosition | FreezeRotation,
}
