using System.Numerics;

namespace Orla;

/// <summary>An axis-aligned box in world space, by centre and half-size.</summary>
public readonly record struct AxisBox(Vector3 Center, Vector3 Extents)
{
    /// <summary>Full size (twice the extents).</summary>
    public Vector3 Size => Extents * 2f;

    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    /// <summary>True when the boxes overlap or touch.</summary>
    public bool Intersects(AxisBox other) =>
        MathF.Abs(Center.X - other.Center.X) <= Extents.X + other.Extents.X
        && MathF.Abs(Center.Y - other.Center.Y) <= Extents.Y + other.Extents.Y
        && MathF.Abs(Center.Z - other.Center.Z) <= Extents.Z + other.Extents.Z;

    /// <summary>True when the point is inside or on the box.</summary>
    public bool Contains(Vector3 point)
    {
        var d = Vector3.Abs(point - Center);
        return d.X <= Extents.X && d.Y <= Extents.Y && d.Z <= Extents.Z;
    }

    /// <summary>The point of the box nearest to <paramref name="point"/>.</summary>
    public Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, Min, Max);
}
