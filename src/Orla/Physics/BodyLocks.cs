namespace Orla;

/// <summary>Axes along which a rigid body may not move, and whether it may turn.</summary>
[Flags]
public enum BodyLocks
{
    None = 0,
    LockPositionX = 1,
    LockPositionY = 2,
    LockPositionZ = 4,
    LockPosition = LockPositionX | LockPositionY | LockPositionZ,
    LockRotation = 8,
    LockAll = LockPosition | LockRotation,
}
