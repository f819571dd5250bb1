namespace Kesto;

public static partial class KUtil
{
    /// <summary>a + (b − a)·t, not clamped.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>(value − a)/(b − a), not clamped; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value) => a == b ? 0f : (value - a) / (b - a);

    /// <summary>sin(t)/2 + 1/2: a sine mapped onto [0, 1].</summary>
    public static float Sin01(float t) => MathF.Sin(t) / 2f + 0.5f;

    /// <summary>sin(π·t − π/2)/2 + 1/2: from 0 at t = 0 to 1 at t = 1 with soft ends.</summary>
    public static float SmoothLerp2(float t) => MathF.Sin(PI * t - PI / 2f) / 2f + 0.5f;

    /// <summary>The sine of 90·t (radians), clamped to [0, 1]. Kept for compatibility; nothing depends on its curve.</summary>
    public static float SmoothLerp(float t) => Math.Clamp(MathF.Sin(90f * t), 0f, 1f);

    /// <summary>
    /// One frame's turn from <paramref name="current"/> towards <paramref name="target"/> (degrees),
    /// at <paramref name="speed"/> per second over <paramref name="dt"/> seconds: the step aims 45°
    /// beyond the target so the turn does not crawl at the end, and a step that would pass the
    /// target lands on it.
    /// </summary>
    public static float LerpAngle(float current, float target, float speed, float dt)
    {
        var a = WrapAngle(target - current);
        if (a == 0f)
            return current;

        var b = a;
        if (a > 0f)
        {
            b = a + 45f;
            if (b > 180f)
                b = 360f - b;
        }
        else
        {
            b = a - 45f;
            if (b < -180f)
                b = -360f - b;
        }

        var step = Math.Clamp(speed * dt, 0f, 1f);
        var r = current + step * WrapAngle(b);
        var left = WrapAngle(target - r);
        return left != 0f && MathF.Sign(left) != MathF.Sign(a) ? current + a : r;
    }

    // x − floor(x/360)·360 clamped to [0, 360], then into (−180, 180].
    private static float WrapAngle(float x)
    {
        var w = Math.Clamp(x - MathF.Floor(x / 360f) * 360f, 0f, 360f);
        return w > 180f ? w - 360f : w;
    }
}
