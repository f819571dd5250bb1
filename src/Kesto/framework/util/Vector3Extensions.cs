using System.Numerics;

namespace Kesto;

/// <summary>Helpers on 3-component vectors; angles in degrees unless said otherwise.</summary>
public static class Vector3Extensions
{
    private const float DegToRad = MathF.PI / 180f;

    /// <summary>The point rotated about the x axis by <paramref name="angle"/> degrees.</summary>
    public static Vector3 RotateX(this Vector3 point, float angle) =>
        Vector3.Transform(point, Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle * DegToRad));

    /// <summary>The point rotated about the vertical axis by <paramref name="angle"/> degrees (+z turns towards +x).</summary>
    public static Vector3 RotateY(this Vector3 point, float angle) =>
        Vector3.Transform(point, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * DegToRad));

    /// <summary>The point rotated about the z axis by <paramref name="angle"/> degrees.</summary>
    public static Vector3 RotateZ(this Vector3 point, float angle) =>
        Vector3.Transform(point, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * DegToRad));

    /// <summary>The rotation with these Euler angles (degrees): z first, then x, then y.</summary>
    public static Quaternion ToQuaternion(this Vector3 angles) =>
        Quaternion.CreateFromYawPitchRoll(angles.Y * DegToRad, angles.X * DegToRad, angles.Z * DegToRad);

    /// <summary>The distance between the two points.</summary>
    public static float Distance(this Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    /// <summary>The length of the vector.</summary>
    public static float GetLens(this Vector3 v) => v.Length();

    /// <summary>The cross product a × b.</summary>
    public static Vector3 Pow(this Vector3 a, Vector3 b) => Vector3.Cross(a, b);

    /// <summary>The vector reflected off a surface with the given normal.</summary>
    public static Vector3 Reflect(this Vector3 v, Vector3 normal) => Vector3.Reflect(v, Vector3.Normalize(normal));

    /// <summary>
    /// The heading <paramref name="y"/> = atan2(v.x, v.z) and the elevation <paramref name="x"/>: the
    /// arc-cosine of v's dot product with the horizontal unit direction of that heading, negated
    /// when v points upwards. Both in radians; v is expected to be of unit length.
    /// </summary>
    public static void GetRotationAngle(this Vector3 v, out float x, out float y)
    {
        y = MathF.Atan2(v.X, v.Z);
        var flat = new Vector3(MathF.Sin(y), 0f, MathF.Cos(y));
        x = MathF.Acos(Math.Clamp(Vector3.Dot(v, flat), -1f, 1f));
        if (v.Y > 0f)
            x = -x;
    }
}
