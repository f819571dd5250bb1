using System.Numerics;

namespace Kesto;

/// <summary>
/// In-place builders of 4×4 transform matrices (row vectors, translation in the fourth row;
/// element m‹row›‹column› is M‹row+1›‹column+1›). Angles in radians.
/// </summary>
public static class Matrix4x4Extensions
{
    /// <summary>Makes the matrix the rotation by <paramref name="angle"/> about <paramref name="axis"/> (normalised; a zero axis when not longer than 0.00001).</summary>
    public static void Rotation(this ref Matrix4x4 m, Vector3 axis, float angle)
    {
        var length = axis.Length();
        axis = length > 0.00001f ? axis / length : Vector3.Zero;
        float c = MathF.Cos(angle), s = MathF.Sin(angle), t = 1f - c;
        float x = axis.X, y = axis.Y, z = axis.Z;
        m = Matrix4x4.Identity;
        m.M11 = c + t * x * x;
        m.M22 = c + t * y * y;
        m.M33 = c + t * z * z;
        m.M21 = t * x * y + s * z;
        m.M12 = t * x * y - s * z;
        m.M31 = t * x * z - s * y;
        m.M13 = t * x * z + s * y;
        m.M32 = t * y * z + s * x;
        m.M23 = t * y * z - s * x;
    }

    /// <summary>Makes the matrix the translation to <paramref name="location"/>.</summary>
    public static void Translation(this ref Matrix4x4 m, Vector3 location)
    {
        m = Matrix4x4.Identity;
        m.M41 = location.X;
        m.M42 = location.Y;
        m.M43 = location.Z;
    }

    /// <summary>The translation of the matrix.</summary>
    public static Vector3 GetLoc(this ref Matrix4x4 m) => new(m.M41, m.M42, m.M43);

    /// <summary>Sets only the four x-rotation elements.</summary>
    public static void XRotation(this ref Matrix4x4 m, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        m.M22 = c;
        m.M32 = -s;
        m.M23 = s;
        m.M33 = c;
    }

    /// <summary>Makes the matrix the rotation about y.</summary>
    public static void YRotation(this ref Matrix4x4 m, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        m = Matrix4x4.Identity;
        m.M11 = c;
        m.M13 = -s;
        m.M31 = s;
        m.M33 = c;
    }

    /// <summary>Sets only the four z-rotation elements.</summary>
    public static void ZRotation(this ref Matrix4x4 m, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        m.M11 = c;
        m.M21 = -s;
        m.M12 = s;
        m.M22 = c;
    }

    /// <summary>Makes the matrix the identity.</summary>
    public static void MakeIdent(this ref Matrix4x4 m) => m = Matrix4x4.Identity;

    /// <summary>The Euler angles (x, y, z) in radians of the matrix's rotation part, assuming no shear.</summary>
    public static Vector3 GetRotationRadian(this ref Matrix4x4 m)
    {
        // Rotation order z, x, y (row vectors): M32 = −sin x.
        var sx = Math.Clamp(-m.M32, -1f, 1f);
        var x = MathF.Asin(sx);
        if (MathF.Abs(sx) < 0.99999f)
            return new Vector3(x, MathF.Atan2(m.M31, m.M33), MathF.Atan2(m.M12, m.M22));
        return new Vector3(x, MathF.Atan2(-m.M13, m.M11), 0f);
    }
}
