using System.Numerics;
using Orla;

namespace Kesto;

// Random values from the engine's generator (seedable through the engine), integer ranges
// excluding the upper bound.
public static partial class KUtil
{
    /// <summary>An integer in [<paramref name="min"/>, <paramref name="max"/>); <paramref name="min"/> when the range is empty.</summary>
    public static int RandomRange(int min, int max) => OrlaRandom.Range(min, max);

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static float RandomRange(float min, float max) => OrlaRandom.Range(min, max);

    /// <summary>A point in the box of <paramref name="size"/> centred on <paramref name="center"/>.</summary>
    public static Vector3 RandomRange(Vector3 center, Vector3 size)
    {
        var half = size / 2f;
        return new Vector3(
            OrlaRandom.Range(center.X - half.X, center.X + half.X),
            OrlaRandom.Range(center.Y - half.Y, center.Y + half.Y),
            OrlaRandom.Range(center.Z - half.Z, center.Z + half.Z));
    }

    /// <summary>A point inside the box collider, in world space (the box's own rotation and scale included).</summary>
    public static Vector3 RandomRange(BoxCollider box)
    {
        ArgumentNullException.ThrowIfNull(box);
        var local = RandomRange(box.Center, box.Size);
        return box.Transform.TransformPoint(local);
    }

    /// <summary>Fills <paramref name="values"/> with integers in [<paramref name="min"/>, <paramref name="max"/>).</summary>
    public static void RandomValues(int[] values, int min, int max)
    {
        ArgumentNullException.ThrowIfNull(values);
        for (var i = 0; i < values.Length; i++)
            values[i] = OrlaRandom.Range(min, max);
    }

    /// <summary>A vector with each component in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static Vector3 RandomVector3(float min, float max) =>
        new(OrlaRandom.Range(min, max), OrlaRandom.Range(min, max), OrlaRandom.Range(min, max));

    /// <summary>A horizontal vector with x and z in [−1, 1], of unit length with <paramref name="normalize"/> (zero stays zero).</summary>
    public static Vector3 RandomVectorXZ(bool normalize = false)
    {
        var v = new Vector3(OrlaRandom.Range(-1f, 1f), 0f, OrlaRandom.Range(-1f, 1f));
        return normalize && v.LengthSquared() > 0f ? Vector3.Normalize(v) : v;
    }

    /// <summary>True with a chance of <paramref name="percent"/> out of 100.</summary>
    public static bool RandomRate(int percent) => OrlaRandom.Range(0, 100) < percent;

    /// <summary>True with probability <paramref name="probability"/> (0 to 1).</summary>
    public static bool RandomRate(float probability) => OrlaRandom.Value < probability;

    private static int RandomIndex(int count) => OrlaRandom.Range(0, count);
}
