/*
 * Scales float channels to bytes for drawing, while Rgb and Multiply stay in floats and do not
 * clamp.
 */
using System.Numerics;

namespace Orla.Raylib.Rendering;

/// <summary>Conversions between the engine's float colours and the native byte colours.</summary>
internal static class NativeColor
{
    public static RColor From(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static RColor From(Color c, float alphaFactor) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alphaFactor));

    public static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    public static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Out-of-range channels saturate instead of wrapping: 1.2 gives 306, then 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
