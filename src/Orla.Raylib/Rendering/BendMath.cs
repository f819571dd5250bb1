using System.Numerics;

namespace Orla.Raylib.Rendering;

/// <summary>
/// The world bend as the vertex shader computes it, for culling and for placing things on the
/// bent picture from C#. A point at distance d ahead of the camera moves
/// sideways by <c>horizontal × d² × scale</c> and up by <c>vertical × d² × scale</c>
/// (negative vertical sizes bend the road downward).
/// </summary>
public static class BendMath
{
    /// <summary>The bent position of world point <paramref name="point"/>.</summary>
    /// <param name="point">World point.</param>
    /// <param name="origin">Camera position.</param>
    /// <param name="forward">Camera forward flattened to the ground plane, unit length.</param>
    /// <param name="right">Camera right flattened to the ground plane, unit length.</param>
    /// <param name="horizontal">Horizontal bend size.</param>
    /// <param name="vertical">Vertical bend size.</param>
    /// <param name="scale">Strength per size unit and squared distance unit.</param>
    public static Vector3 Bend(Vector3 point, Vector3 origin, Vector3 forward, Vector3 right,
        float horizontal, float vertical, float scale)
    {
        var ahead = MathF.Max(Vector3.Dot(point - origin, forward), 0f);
        var grow = ahead * ahead * scale;
        return point + right * (horizontal * grow) + new Vector3(0f, vertical * grow, 0f);
    }
}
