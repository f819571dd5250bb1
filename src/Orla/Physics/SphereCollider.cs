using System.Numerics;

namespace Orla;

/// <summary>A sphere shape of <see cref="Radius"/> (scaled by the largest axis of the object's scale) around <see cref="Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Radius in local units (default 0.5).</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>The radius in world units.</summary>
    public float WorldRadius
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            return MathF.Abs(Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    /// <summary>World centre of the sphere.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    /// <inheritdoc />
    public override AxisBox Bounds => new(WorldCenter, new Vector3(WorldRadius));
}
