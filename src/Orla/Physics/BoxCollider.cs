using System.Numerics;

namespace Orla;

/// <summary>A box shape, <see cref="Size"/> in local units around <see cref="Center"/> (local), scaled by the object's scale.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Centre of the box in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Full size of the box in local units (default 1 × 1 × 1).</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <inheritdoc />
    public override AxisBox Bounds
    {
        get
        {
            var t = Transform;
            var half = Vector3.Abs(Size * t.LossyScale) * 0.5f;
            var rot = t.Rotation;
            if (rot != Quaternion.Identity)
            {
                var m = Matrix4x4.CreateFromQuaternion(rot);
                half = new Vector3(
                    MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
                    MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
                    MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
            }

            return new AxisBox(t.TransformPoint(Center), half);
        }
    }
}
