using System.Numerics;
using Orla;
using static Kesto.Vellora.Tools.content.ui.IconShapes;

namespace Kesto.Vellora.Tools.content.ui;

/// <summary>
/// The game's title "Vellora" as a picture drawn by us: round-capped letter strokes in white with a deep blue
/// outline and a darker blue drop beneath, and a gold star after the last letter, so that the title reads crisply
/// at any size on the lobby and the splash (text that large would be scaled up from the font atlas).
/// </summary>
public static class GameLogo
{
    /// <summary>Resource path of the picture.</summary>
    public const string ResourcePath = "Textures/Logo/GameTitle";

    /// <summary>Width of the picture in pixels.</summary>
    public const int Width = 1200;

    /// <summary>Height of the picture in pixels.</summary>
    public const int Height = 334;

    private const float Stroke = 0.17f;
    private const float Outline = 0.13f;
    private const float Gap = 0.3f;
    private const float UnitsWide = 8.8f;
    private static readonly Vector2 Drop = new(0f, 0.16f);

    // Each letter: its width and its skeleton (distance to the stroke's centre line), in units where the x-height is
    // 1 and the baseline is y = 0 (y grows downwards).
    private static readonly (float Width, Func<Vector2, float> Skeleton)[] s_letters =
    [
        (1.2f, p => Polyline(p, 0f, new(0f, -1.4f), new(0.6f, 0f), new(1.2f, -1.4f))),
        (1.0f, p => Union(Segment(p, new(0.04f, -0.5f), new(0.96f, -0.5f), 0f), Arc(p, new(0.5f, -0.5f), 0.48f, 0f, -5f * MathF.PI / 3f, 0f))),
        (0.24f, p => Segment(p, new(0.12f, -1.5f), new(0.12f, 0f), 0f)),
        (0.24f, p => Segment(p, new(0.12f, -1.5f), new(0.12f, 0f), 0f)),
        (1.0f, p => MathF.Abs(Circle(p, new(0.5f, -0.5f), 0.48f))),
        (0.85f, p => Union(Segment(p, new(0.12f, -1f), new(0.12f, 0f), 0f), Arc(p, new(0.6f, -0.5f), 0.48f, MathF.PI, 1.9f, 0f))),
        (1.0f, p => Union(MathF.Abs(Circle(p, new(0.5f, -0.5f), 0.48f)), Segment(p, new(0.98f, -1f), new(0.98f, 0f), 0f))),
    ];

    /// <summary>The picture's straight RGBA pixels, rows top to bottom.</summary>
    public static byte[] Paint()
    {
        var scale = Width / UnitsWide;
        var origin = new Vector2(0.4f, 1.92f);
        var letters = Layout();
        var starCentre = new Vector2(letters[^1].X + s_letters[^1].Width + 0.55f, -1.15f);
        var star = StarPoints(starCentre, 0.42f, 0.2f);
        var layers = new (Func<Vector2, float> Shape, Color Color)[]
        {
            (p => Glyphs(p - Drop, letters) - (Stroke + Outline), GameUiTheme.Hex("#1F4F9F")),
            (p => Glyphs(p, letters) - (Stroke + Outline), GameUiTheme.PrimaryDark),
            (p => Glyphs(p, letters) - Stroke, Color.White),
            (p => Polygon(p, star) - 0.08f, GameUiTheme.GoldDark),
            (p => Polygon(p, star) + 0.0f, GameUiTheme.Gold),
        };

        var pixel = 1f / scale;
        var premultiplied = new float[Width * Height * 4];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var p = new Vector2((x + 0.5f) / scale, (y + 0.5f) / scale) - origin;
                var o = (y * Width + x) * 4;
                foreach (var (shape, color) in layers)
                {
                    var a = Math.Clamp(0.5f - shape(p) / pixel, 0f, 1f) * color.A;
                    if (a <= 0f)
                        continue;
                    var keep = 1f - a;
                    premultiplied[o] = color.R * a + premultiplied[o] * keep;
                    premultiplied[o + 1] = color.G * a + premultiplied[o + 1] * keep;
                    premultiplied[o + 2] = color.B * a + premultiplied[o + 2] * keep;
                    premultiplied[o + 3] = a + premultiplied[o + 3] * keep;
                }
            }
        }

        var bytes = new byte[premultiplied.Length];
        var bleed = GameUiTheme.PrimaryDark;
        for (var i = 0; i < bytes.Length; i += 4)
        {
            var a = premultiplied[i + 3];
            var (r, g, b) = a <= 1f / 512f ? (bleed.R, bleed.G, bleed.B) : (premultiplied[i] / a, premultiplied[i + 1] / a, premultiplied[i + 2] / a);
            bytes[i] = ToByte(r);
            bytes[i + 1] = ToByte(g);
            bytes[i + 2] = ToByte(b);
            bytes[i + 3] = a <= 1f / 512f ? (byte)0 : ToByte(a);
        }

        return bytes;
    }

    /// <summary>The PNG file of the picture.</summary>
    public static byte[] Encode() => PngWriter.Encode(Width, Height, Paint());

    /// <summary>Writes the picture as "GameTitle.png" into <paramref name="folder"/> (created when missing) and returns its path.</summary>
    public static string Write(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var path = Path.Combine(folder, "GameTitle.png");
        var bytes = Encode();
        AtomicFileWriter.Write(path, stream => stream.Write(bytes));
        return path;
    }

    private static Vector2[] Layout()
    {
        var at = new Vector2[s_letters.Length];
        var x = 0f;
        for (var i = 0; i < s_letters.Length; i++)
        {
            at[i] = new Vector2(x, 0f);
            x += s_letters[i].Width + Gap;
        }

        return at;
    }

    private static float Glyphs(Vector2 p, Vector2[] letters)
    {
        var d = float.MaxValue;
        for (var i = 0; i < s_letters.Length; i++)
        {
            var local = p - letters[i];
            // Letters lie within their own band; skipping far ones keeps the painting quick.
            if (local.X < -1f || local.X > s_letters[i].Width + 1f)
                continue;
            d = MathF.Min(d, s_letters[i].Skeleton(local));
        }

        return d;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
