using System.Numerics;
using Orla;

namespace Kesto;

// Capsule shape operations in world space for a capsule placed by a transform. Scaling follows the usual rule for
// collision shapes: the height scales with the axis's component of the world scale, the radius with the largest of
// the other two, so a capsule stays round.
public static partial class KUtil
{
    /// <summary>The capsule's axis in world space, a unit vector from the bottom cap towards the top cap.</summary>
    public static Vector3 GetCapsuleAxis(Transform transform, KCapsuleShape capsule)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var axis = transform.TransformDirection(capsule.LocalAxis);
        // A negative scale along the axis turns it round.
        return Component(transform.LossyScale, capsule.Direction) < 0f ? -axis : axis;
    }

    /// <summary>The factor on the capsule's height: the magnitude of the world scale along its axis.</summary>
    public static float GetCapsuleHeightScale(Transform transform, KCapsuleShape capsule)
    {
        ArgumentNullException.ThrowIfNull(transform);
        _ = capsule.LocalAxis;
        return MathF.Abs(Component(transform.LossyScale, capsule.Direction));
    }

    /// <summary>The factor on the capsule's radius: the largest magnitude of the world scale across its axis.</summary>
    public static float GetCapsuleRadiusScale(Transform transform, KCapsuleShape capsule)
    {
        ArgumentNullException.ThrowIfNull(transform);
        _ = capsule.LocalAxis;
        var scale = Vector3.Abs(transform.LossyScale);
        return capsule.Direction switch
        {
            0 => MathF.Max(scale.Y, scale.Z),
            1 => MathF.Max(scale.X, scale.Z),
            _ => MathF.Max(scale.X, scale.Y),
        };
    }

    /// <summary>
    /// The world centres of the two end-cap spheres, <paramref name="top"/> along the axis and
    /// <paramref name="bottom"/> against it. A capsule shorter than its diameter is a sphere: both are its centre.
    /// Returns the world radius.
    /// </summary>
    public static float GetCapsuleEndCaps(Transform transform, KCapsuleShape capsule, out Vector3 top, out Vector3 bottom)
    {
        var radius = capsule.Radius * GetCapsuleRadiusScale(transform, capsule);
        var halfSegment = MathF.Max(0f, capsule.Height * GetCapsuleHeightScale(transform, capsule) / 2f - radius);
        var center = transform.TransformPoint(capsule.Center);
        var offset = GetCapsuleAxis(transform, capsule) * halfSegment;
        top = center + offset;
        bottom = center - offset;
        return radius;
    }

    /// <summary>Whether <paramref name="point"/> lies inside the capsule (surface included).</summary>
    public static bool IsUnderCapsule(Transform transform, KCapsuleShape capsule, Vector3 point)
    {
        var radius = GetCapsuleEndCaps(transform, capsule, out var top, out var bottom);
        var segment = top - bottom;
        var lengthSquared = segment.LengthSquared();
        var t = lengthSquared > 0f ? Math.Clamp(Vector3.Dot(point - bottom, segment) / lengthSquared, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(point, bottom + segment * t) <= radius * radius;
    }

    private static float Component(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };
}
