using System.Numerics;

namespace Kesto.Vellora.Tools.content.ui;

/// <summary>
/// Signed distances of the shapes icons are made of, in icon space: (−1, −1) top-left to (1, 1) bottom-right, y down.
/// Negative inside, positive outside; combine with <see cref="Union"/>, <see cref="Subtract"/> and
/// <see cref="Intersect"/>, round with a plain subtraction of the radius.
/// </summary>
public static class IconShapes
{
    /// <summary>A disc.</summary>
    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    /// <summary>A box with rounded corners, turned by <paramref name="angle"/> radians (clockwise on screen).</summary>
    public static float Box(Vector2 p, Vector2 centre, Vector2 halfSize, float cornerRadius = 0f, float angle = 0f)
    {
        var q = p - centre;
        if (angle != 0f)
        {
            var (sin, cos) = MathF.SinCos(-angle);
            q = new Vector2(q.X * cos - q.Y * sin, q.X * sin + q.Y * cos);
        }

        var r = MathF.Min(cornerRadius, MathF.Min(halfSize.X, halfSize.Y));
        var d = Vector2.Abs(q) - halfSize + new Vector2(r);
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - r;
    }

    /// <summary>A stroke from <paramref name="a"/> to <paramref name="b"/> with round caps.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(1e-9f, ba.LengthSquared()), 0f, 1f);
        return (pa - ba * h).Length() - halfWidth;
    }

    /// <summary>A stroke through several points (round joins and caps).</summary>
    public static float Polyline(Vector2 p, float halfWidth, params Vector2[] points)
    {
        var d = float.MaxValue;
        for (var i = 0; i + 1 < points.Length; i++)
        {
            d = MathF.Min(d, Segment(p, points[i], points[i + 1], halfWidth));
        }

        return d;
    }

    /// <summary>
    /// A round-capped stroke along a circle from angle <paramref name="start"/> over <paramref name="sweep"/> radians
    /// (positive turns clockwise on screen; 0 points right).
    /// </summary>
    public static float Arc(Vector2 p, Vector2 centre, float radius, float start, float sweep, float halfWidth)
    {
        var q = p - centre;
        var angle = MathF.Atan2(q.Y, q.X);
        var from = sweep >= 0f ? start : start + sweep;
        var length = MathF.Abs(sweep);
        var into = Wrap(angle - from);
        if (into <= length)
        {
            return MathF.Abs(q.Length() - radius) - halfWidth;
        }

        var a = centre + radius * new Vector2(MathF.Cos(from), MathF.Sin(from));
        var b = centre + radius * new Vector2(MathF.Cos(from + length), MathF.Sin(from + length));
        return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b)) - halfWidth;
    }

    /// <summary>The point of a circle at an angle (0 right, clockwise on screen).</summary>
    public static Vector2 OnCircle(Vector2 centre, float radius, float angle) =>
        centre + radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle));

    /// <summary>A closed polygon (convex or not, either winding).</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> vertices)
    {
        var d = Vector2.DistanceSquared(p, vertices[0]);
        var inside = false;
        for (int i = 0, j = vertices.Length - 1; i < vertices.Length; j = i, i++)
        {
            var e = vertices[j] - vertices[i];
            var w = p - vertices[i];
            var h = Math.Clamp(Vector2.Dot(w, e) / MathF.Max(1e-9f, e.LengthSquared()), 0f, 1f);
            d = MathF.Min(d, (w - e * h).LengthSquared());
            var crosses = (vertices[i].Y > p.Y) != (vertices[j].Y > p.Y);
            if (crosses && p.X < vertices[i].X + (p.Y - vertices[i].Y) / (vertices[j].Y - vertices[i].Y) * e.X)
            {
                inside = !inside;
            }
        }

        return (inside ? -1f : 1f) * MathF.Sqrt(d);
    }

    /// <summary>The vertices of a five-pointed star, first point up.</summary>
    public static Vector2[] StarPoints(Vector2 centre, float outer, float inner)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var angle = -MathF.PI / 2f + i * MathF.PI / 5f;
            points[i] = OnCircle(centre, i % 2 == 0 ? outer : inner, angle);
        }

        return points;
    }

    /// <summary>Both shapes.</summary>
    public static float Union(float a, float b) => MathF.Min(a, b);

    /// <summary>The first shape without the second.</summary>
    public static float Subtract(float a, float b) => MathF.Max(a, -b);

    /// <summary>Where both shapes are.</summary>
    public static float Intersect(float a, float b) => MathF.Max(a, b);

    private static float Wrap(float angle)
    {
        var twoPi = 2f * MathF.PI;
        angle %= twoPi;
        return angle < 0f ? angle + twoPi : angle;
    }
}
