namespace Orla.Raylib.Platform;

/// <summary>A copy of the window's picture, top row first, four bytes (RGBA) per pixel.</summary>
public sealed class ScreenPixels
{
    private readonly byte[] _rgba;

    internal ScreenPixels(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel at column <paramref name="x"/>, row <paramref name="y"/> (0, 0 is top left).</summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            var i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
        }
    }
}
