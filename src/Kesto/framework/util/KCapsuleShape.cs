using System.Numerics;

namespace Kesto;

/// <summary>
/// A capsule in an object's local space: a segment swept by a sphere. <paramref name="Height"/> is the whole length
/// end to end (caps included); <paramref name="Direction"/> is the local axis it lies along: 0 = x, 1 = y, 2 = z.
/// The engine has no capsule collider; this is the shape's geometry for the toolbox's capsule operations.
/// </summary>
/// <param name="Center">Centre in local space.</param>
/// <param name="Radius">Radius of the swept sphere in local units.</param>
/// <param name="Height">Length end to end in local units.</param>
/// <param name="Direction">Local axis: 0 = x, 1 = y, 2 = z.</param>
public readonly record struct KCapsuleShape(Vector3 Center, float Radius, float Height, int Direction = 1)
{
    /// <summary>The local unit axis of <see cref="Direction"/>; an out-of-range direction is an argument error.</summary>
    public Vector3 LocalAxis => Direction switch
    {
        0 => Vector3.UnitX,
        1 => Vector3.UnitY,
        2 => Vector3.UnitZ,
        _ => throw new ArgumentOutOfRangeException(nameof(Direction), Direction, "A capsule lies along axis 0, 1 or 2."),
    };
}
