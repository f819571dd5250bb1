namespace Kesto;

/// <summary>
/// A colour of four bytes (red, green, blue, alpha), the compact form colours take in data files.
/// Converts to and from the engine's float colour.
/// </summary>
[Serializable]
public readonly record struct KColor32(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>The float colour, each channel divided by 255.</summary>
    public Orla.Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    /// <summary>The byte colour nearest to <paramref name="color"/>, channels clamped to [0, 1].</summary>
    public static KColor32 FromColor(Orla.Color color) =>
        new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
