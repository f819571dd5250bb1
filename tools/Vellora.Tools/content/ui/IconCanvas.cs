using System.Numerics;
using Orla;

namespace Kesto.Vellora.Tools.content.ui;

/// <summary>
/// A square picture painted in layers of signed-distance shapes (see <see cref="IconShapes"/>), each edge smoothed
/// over one pixel. Layers go over each other with ordinary alpha blending.
/// </summary>
public sealed class IconCanvas
{
    private readonly float[] _premultiplied;
    private readonly Vector2[] _points;

    /// <summary>A transparent picture of <paramref name="size"/> × <paramref name="size"/> pixels.</summary>
    public IconCanvas(int size)
    {
        if (size < 8)
        {
            throw new ArgumentOutOfRangeException(nameof(size), "An icon needs at least 8 pixels a side.");
        }

        Size = size;
        _premultiplied = new float[size * size * 4];
        _points = new Vector2[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                _points[y * size + x] = new Vector2((x + 0.5f) / size * 2f - 1f, (y + 0.5f) / size * 2f - 1f);
            }
        }
    }

    /// <summary>Pixels a side.</summary>
    public int Size { get; }

    /// <summary>Icon-space units per pixel.</summary>
    public float PixelSize => 2f / Size;

    /// <summary>Paints <paramref name="color"/> wherever <paramref name="shape"/> is negative, edges smoothed.</summary>
    public void Fill(Func<Vector2, float> shape, Color color)
    {
        ArgumentNullException.ThrowIfNull(shape);
        var half = PixelSize;
        Paint(p => Math.Clamp(0.5f - shape(p) / half, 0f, 1f), color);
    }

    /// <summary>Paints <paramref name="color"/> with a coverage of 0..1 per point (for soft shapes).</summary>
    public void Paint(Func<Vector2, float> coverage, Color color)
    {
        ArgumentNullException.ThrowIfNull(coverage);
        for (var i = 0; i < _points.Length; i++)
        {
            var a = coverage(_points[i]) * color.A;
            if (a <= 0f)
            {
                continue;
            }

            var o = i * 4;
            var keep = 1f - a;
            _premultiplied[o] = color.R * a + _premultiplied[o] * keep;
            _premultiplied[o + 1] = color.G * a + _premultiplied[o + 1] * keep;
            _premultiplied[o + 2] = color.B * a + _premultiplied[o + 2] * keep;
            _premultiplied[o + 3] = a + _premultiplied[o + 3] * keep;
        }
    }

    /// <summary>
    /// Straight RGBA bytes, rows top to bottom. Fully transparent pixels take <paramref name="bleed"/>'s colour, so that
    /// the picture's filtered edges fade into its own colour rather than into black.
    /// </summary>
    public byte[] ToRgba(Color bleed)
    {
        var bytes = new byte[_premultiplied.Length];
        for (var i = 0; i < _points.Length; i++)
        {
            var o = i * 4;
            var a = _premultiplied[o + 3];
            if (a <= 1f / 512f)
            {
                bytes[o] = ToByte(bleed.R);
                bytes[o + 1] = ToByte(bleed.G);
                bytes[o + 2] = ToByte(bleed.B);
                bytes[o + 3] = 0;
                continue;
            }

            bytes[o] = ToByte(_premultiplied[o] / a);
            bytes[o + 1] = ToByte(_premultiplied[o + 1] / a);
            bytes[o + 2] = ToByte(_premultiplied[o + 2] / a);
            bytes[o + 3] = ToByte(a);
        }

        return bytes;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
