/*
 * Turns an icon into RGBA pixels by describing its shapes as distance functions: for a point they
 * give a value below zero inside the shape and above zero outside. Points run from -1 to 1 across
 * the picture, with y growing downwards. Paint creates a canvas, picks the drawing for the icon,
 * fills one or more layers and converts the result. Layers are painted in order, later ones over
 * earlier ones, so rims come before bodies. Glyphs are a single white layer whose parts are
 * joined, cut or clipped with Union, Subtract and Intersect.
 */
using System.Numerics;
using Orla;
using static Kesto.Vellora.Tools.content.ui.IconShapes;

namespace Kesto.Vellora.Tools.content.ui;

/// <summary>
/// Draws each <see cref="UiIcon"/> from simple shapes, in one style: round caps and joins, strokes about a seventh
/// of the icon, soft corners. Glyph icons (pause, home, arrows...) are white, to be tinted where they are used; the
/// star, the candy and the clock carry their own colours with a darker rim of the same hue.
/// </summary>
public static class UiIconPainter
{
    /// <summary>
    /// Half the thickness of a line: 0.15 to each side gives 0.3 of the picture's 2 units, or about
    /// 19 of 128 pixels.
    /// </summary>
    private const float Stroke = 0.15f;

    /// <summary>Pixels a side of the icon's picture.</summary>
    public static int SizeOf(UiIcon icon) => icon is UiIcon.Star or UiIcon.StarEmpty or UiIcon.Disc or UiIcon.Ring ? 256 : 128;

    /// <summary>True for white icons meant to be tinted.</summary>
    public static bool IsGlyph(UiIcon icon) => icon is not (UiIcon.Star or UiIcon.StarEmpty or UiIcon.Candy or UiIcon.Clock);

    /// <summary>The icon's straight RGBA pixels, <see cref="SizeOf"/> a side, rows top to bottom.</summary>
    public static byte[] Paint(UiIcon icon)
    {
        var canvas = new IconCanvas(SizeOf(icon));
        var white = Color.White;
        switch (icon)
        {
            // The four coloured icons return from their own case with their own dark colour; they
            // are the same four that IsGlyph excludes. The glyphs break out to the shared white
            // conversion at the end.
            case UiIcon.Star:
                PaintStar(canvas, GameUiTheme.GoldDark, GameUiTheme.Gold, shine: true);
                return canvas.ToRgba(GameUiTheme.GoldDark);
            case UiIcon.StarEmpty:
                PaintStar(canvas, GameUiTheme.SlotDark, GameUiTheme.Slot, shine: false);
                return canvas.ToRgba(GameUiTheme.SlotDark);
            case UiIcon.Candy:
                PaintCandy(canvas);
                return canvas.ToRgba(GameUiTheme.CandyDark);
            case UiIcon.Clock:
                PaintClock(canvas);
                return canvas.ToRgba(GameUiTheme.PrimaryDark);
            case UiIcon.Gear:
                canvas.Fill(Gear, white);
                break;
            case UiIcon.Pause:
                canvas.Fill(p => Union(Box(p, new(-0.3f, 0f), new(0.15f, 0.62f), 0.12f), Box(p, new(0.3f, 0f), new(0.15f, 0.62f), 0.12f)), white);
                break;
            case UiIcon.Help:
                canvas.Fill(QuestionMark, white);
                break;
            case UiIcon.Home:
                canvas.Fill(House, white);
                break;
            case UiIcon.Retry:
                canvas.Fill(CircularArrow, white);
                break;
            case UiIcon.ArrowLeft:
                canvas.Fill(p => Polyline(p, Stroke, new(0.22f, -0.58f), new(-0.32f, 0f), new(0.22f, 0.58f)), white);
                break;
            case UiIcon.ArrowRight:
                canvas.Fill(p => Polyline(p, Stroke, new(-0.22f, -0.58f), new(0.32f, 0f), new(-0.22f, 0.58f)), white);
                break;
            case UiIcon.Check:
                canvas.Fill(p => Polyline(p, 0.16f, new(-0.58f, 0.02f), new(-0.18f, 0.44f), new(0.62f, -0.44f)), white);
                break;
            case UiIcon.Cross:
                canvas.Fill(p => Union(Segment(p, new(-0.5f, -0.5f), new(0.5f, 0.5f), 0.16f), Segment(p, new(0.5f, -0.5f), new(-0.5f, 0.5f), 0.16f)), white);
                break;
            case UiIcon.Play:
                // Taking a constant off a distance grows the shape by that much and rounds its
                // corners: here the left edge moves from -0.42 to -0.52.
                canvas.Fill(p => Polygon(p, [new(-0.42f, -0.56f), new(0.56f, 0f), new(-0.42f, 0.56f)]) - 0.1f, white);
                break;
            case UiIcon.Stages:
                canvas.Fill(Tiles, white);
                break;
            case UiIcon.Trophy:
                canvas.Fill(Cup, white);
                break;
            case UiIcon.Flag:
                // The pennant's left edge at -0.5 grows by 0.05 to the pole's centre line at
                // -0.55, so no gap shows between them.
                canvas.Fill(p => Union(
                    Segment(p, new(-0.55f, -0.8f), new(-0.55f, 0.82f), 0.08f),
                    Polygon(p, [new(-0.5f, -0.76f), new(0.7f, -0.46f), new(-0.5f, -0.14f)]) - 0.05f), white);
                break;
            case UiIcon.Bolt:
                canvas.Fill(p => Polygon(p, [new(0.16f, -0.86f), new(-0.5f, 0.12f), new(-0.04f, 0.12f), new(-0.18f, 0.86f), new(0.52f, -0.16f), new(0.06f, -0.16f)]) - 0.05f, white);
                break;
            case UiIcon.Disc:
                // Stops 1.5 pixels short of the picture's border so that the round edge is not cut
                // flat there.
                canvas.Fill(p => Circle(p, Vector2.Zero, 1f - 1.5f * canvas.PixelSize), white);
                break;
            case UiIcon.SoftDisc:
                // Uses Paint rather than Fill because the function returns an opacity from 0 to 1,
                // not a distance.
                canvas.Paint(p =>
                {
                    // Opacity is full up to a distance of 0.375 from the centre, since (1 - 0.375)
                    // * 1.6 = 1, and falls smoothly to 0 at 1. At 0.6875 it is 0.5. The clamp
                    // keeps the corners, which lie beyond 1, at 0.
                    var c = Math.Clamp(1f - p.Length(), 0f, 1f) * 1.6f;
                    c = MathF.Min(c, 1f);
                    return c * c * (3f - 2f * c);
                }, white);
                break;
            case UiIcon.User:
                canvas.Fill(Person, white);
                break;
            case UiIcon.Lock:
                canvas.Fill(Padlock, white);
                break;
            case UiIcon.Music:
                canvas.Fill(Notes, white);
                break;
            case UiIcon.Speaker:
                canvas.Fill(Loudspeaker, white);
                break;
            case UiIcon.Screen:
                canvas.Fill(Monitor, white);
                break;
            case UiIcon.Globe:
                canvas.Fill(GlobeLines, white);
                break;
            case UiIcon.Door:
                canvas.Fill(ExitDoor, white);
                break;
            case UiIcon.ArrowDown:
                // The right chevron with x and y exchanged; as y grows downwards, the tip at +0.32
                // points down.
                canvas.Fill(p => Polyline(p, Stroke, new(-0.58f, -0.22f), new(0f, 0.32f), new(0.58f, -0.22f)), white);
                break;
            case UiIcon.ArrowUp:
                canvas.Fill(p => Polyline(p, Stroke, new(-0.58f, 0.22f), new(0f, -0.32f), new(0.58f, 0.22f)), white);
                break;
            case UiIcon.Pencil:
                canvas.Fill(PencilShape, white);
                break;
            case UiIcon.Ring:
                // The absolute value turns the disc into its outline, and 0.09 to each side makes
                // a band from radius 0.79 to 0.97.
                canvas.Fill(p => MathF.Abs(Circle(p, Vector2.Zero, 0.88f)) - 0.09f, white);
                break;
            default:
                // A new UiIcon member needs a case above or it ends here, while SizeOf and IsGlyph
                // would already treat it as a white icon of 128 pixels.
                throw new ArgumentOutOfRangeException(nameof(icon), icon, "No drawing for this icon.");
        }

        return canvas.ToRgba(white);
    }

    private static void PaintStar(IconCanvas canvas, Color rim, Color body, bool shine)
    {
        // The local function grows this polygon by 0.1 for the rim; adding 0.1 again in the second
        // fill gives back the bare polygon, which leaves a rim 0.1 wide.
        var points = StarPoints(new Vector2(0f, 0.06f), 0.84f, 0.43f);
        float Shape(Vector2 p) => Polygon(p, points) - 0.1f;
        canvas.Fill(Shape, rim);
        canvas.Fill(p => Shape(p) + 0.1f, body);
        if (shine)
        {
            // Clipping at 0.14 inside the rim's outline keeps the gleam 0.04 within the body, so
            // it cannot spill onto the rim.
            canvas.Fill(p => Intersect(Segment(p, new(-0.3f, 0.02f), new(-0.14f, -0.26f), 0.055f), Shape(p) + 0.14f), new Color(1f, 1f, 1f, 0.6f));
        }
    }

    /// <summary>
    /// Paints the wrapper ends first so that the round sweet covers their inner points at 0.34.
    /// Both rims come out 0.08 wide: 0.07 + 0.01 on the wrapper and 0.52 - 0.44 on the sweet.
    /// </summary>
    private static void PaintCandy(IconCanvas canvas)
    {
        Vector2[] left = [new(-0.34f, 0f), new(-0.9f, -0.44f), new(-0.9f, 0.44f)];
        Vector2[] right = [new(0.34f, 0f), new(0.9f, -0.44f), new(0.9f, 0.44f)];
        var wrapper = GameUiTheme.Lighter(GameUiTheme.Candy, 0.45f);
        canvas.Fill(p => Union(Polygon(p, left), Polygon(p, right)) - 0.07f, GameUiTheme.CandyDark);
        canvas.Fill(p => Union(Polygon(p, left), Polygon(p, right)) + 0.01f, wrapper);
        canvas.Fill(p => Circle(p, Vector2.Zero, 0.52f), GameUiTheme.CandyDark);
        canvas.Fill(p => Circle(p, Vector2.Zero, 0.44f), GameUiTheme.Candy);
        canvas.Fill(p =>
        {
            // Diagonal stripes across the sweet, kept inside it.
            const float spacing = 0.3f;
            // Measures along the diagonal, shifted by half a spacing so that one stripe runs
            // through the centre: there t is 0.15 and the stripe term is -0.055, inside.
            var t = (p.X - p.Y) / MathF.Sqrt(2f) + spacing * 0.5f;
            // Floor keeps m between 0 and the spacing for negative t too, where the % operator
            // would give a negative rest. For t = -0.05, m is 0.25, which is 0.1 from the stripe's
            // middle and so outside it.
            var m = t - spacing * MathF.Floor(t / spacing);
            return Intersect(MathF.Abs(m - spacing * 0.5f) - 0.055f, Circle(p, Vector2.Zero, 0.44f));
        }, Color.White);
        canvas.Fill(p => Arc(p, Vector2.Zero, 0.3f, MathF.PI * 1.08f, MathF.PI * 0.32f, 0.05f), new Color(1f, 1f, 1f, 0.7f));
    }

    private static void PaintClock(IconCanvas canvas)
    {
        // The face sits 0.1 low to leave room for the bells, which reach up to -0.88. Bells and
        // feet are painted first so that the face covers their inner ends.
        var c = new Vector2(0f, 0.1f);
        canvas.Fill(p => Union(Circle(p, new(-0.56f, -0.68f), 0.2f), Circle(p, new(0.56f, -0.68f), 0.2f)), GameUiTheme.PrimaryDark);
        canvas.Fill(p => Union(Segment(p, new(-0.42f, 0.62f), new(-0.56f, 0.84f), 0.07f), Segment(p, new(0.42f, 0.62f), new(0.56f, 0.84f), 0.07f)), GameUiTheme.PrimaryDark);
        canvas.Fill(p => Circle(p, c, 0.8f), GameUiTheme.Primary);
        canvas.Fill(p => Circle(p, c, 0.63f), Color.White);
        canvas.Fill(p =>
        {
            // Starts at the largest float so that the first dot replaces it; the loop then keeps
            // the distance to the nearest of four dots a quarter turn apart.
            var d = float.MaxValue;
            for (var i = 0; i < 4; i++)
            {
                d = MathF.Min(d, Circle(p, OnCircle(c, 0.5f, i * MathF.PI / 2f), 0.05f));
            }

            return d;
        }, GameUiTheme.InkSoft);
        // The long hand points straight up and the short one 30 degrees above the right, which
        // reads two o'clock.
        canvas.Fill(p => Union(Segment(p, c, c + new Vector2(0f, -0.44f), 0.065f), Segment(p, c, OnCircle(c, 0.3f, -MathF.PI / 6f), 0.075f)), GameUiTheme.Ink);
        canvas.Fill(p => Circle(p, c, 0.1f), GameUiTheme.Negative);
    }

    private static float Gear(Vector2 p)
    {
        var d = Circle(p, Vector2.Zero, 0.6f);
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.PI / 4f;
            // Each tooth is turned by its own angle, so its longer half-size lies along the radius
            // and it spans 0.54 to 0.94. The inner end must stay below the disc's 0.6 or the tooth
            // would come loose.
            d = Union(d, Box(p, OnCircle(Vector2.Zero, 0.74f, angle), new(0.2f, 0.15f), 0.05f, angle));
        }

        return Subtract(d, Circle(p, Vector2.Zero, 0.26f));
    }

    private static float QuestionMark(Vector2 p)
    {
        var centre = new Vector2(0f, -0.3f);
        const float start = MathF.PI;
        const float sweep = MathF.PI * 1.3f;
        // The arc runs from the left over the top to the lower right; computing its end point lets
        // the stem start exactly where the hook stops.
        var end = OnCircle(centre, 0.36f, start + sweep);
        var hook = Union(Arc(p, centre, 0.36f, start, sweep, 0.14f), Polyline(p, 0.14f, end, new(0.02f, 0.14f), new(0.02f, 0.26f)));
        return Union(hook, Circle(p, new(0.02f, 0.64f), 0.15f));
    }

    private static float House(Vector2 p)
    {
        var roof = Polygon(p, [new(-0.84f, -0.04f), new(0f, -0.8f), new(0.84f, -0.04f)]) - 0.06f;
        var body = Box(p, new(0f, 0.36f), new(0.56f, 0.42f), 0.08f);
        var door = Box(p, new(0f, 0.52f), new(0.16f, 0.3f), 0.07f);
        // The door reaches 0.82 and the walls end at 0.78, so the cut goes through the bottom edge
        // and leaves an open doorway.
        return Subtract(Union(roof, body), door);
    }

    private static float CircularArrow(Vector2 p)
    {
        var centre = new Vector2(0f, 0.06f);
        const float radius = 0.55f;
        // Angles grow clockwise on screen. The arc starts 0.5 radians after the top and stops 0.9
        // before it, leaving a gap of 1.4 for the arrowhead.
        var start = -MathF.PI / 2f + 0.5f;
        var sweep = 2f * MathF.PI - 1.4f;
        var arc = Arc(p, centre, radius, start, sweep, Stroke - 0.01f);
        var endAngle = start + sweep;
        var end = OnCircle(centre, radius, endAngle);
        // The tangent is the direction of travel at the arc's end and the normal points outwards,
        // so the head follows if start or sweep change.
        var tangent = new Vector2(-MathF.Sin(endAngle), MathF.Cos(endAngle));
        var normal = new Vector2(MathF.Cos(endAngle), MathF.Sin(endAngle));
        var head = Polygon(p, [end + tangent * 0.34f, end + normal * 0.3f - tangent * 0.04f, end - normal * 0.3f - tangent * 0.04f]) - 0.04f;
        return Union(arc, head);
    }

    private static float Tiles(Vector2 p)
    {
        var d = float.MaxValue;
        foreach (var x in new[] { -0.42f, 0.42f })
        {
            foreach (var y in new[] { -0.42f, 0.42f })
            {
                d = Union(d, Box(p, new(x, y), new(0.3f, 0.3f), 0.12f));
            }
        }

        return d;
    }

    private static float Cup(Vector2 p)
    {
        // The term -0.32 - p.Y is negative below the circle's centre, so only its lower half
        // remains; the box on top has the same half-width of 0.52 and continues its sides upwards.
        var bowl = Union(Intersect(Circle(p, new(0f, -0.32f), 0.52f), -0.32f - p.Y), Box(p, new(0f, -0.56f), new(0.52f, 0.24f), 0.04f));
        var handles = Union(
            Arc(p, new(-0.5f, -0.46f), 0.22f, MathF.PI / 2f, MathF.PI, 0.075f),
            Arc(p, new(0.5f, -0.46f), 0.22f, -MathF.PI / 2f, MathF.PI, 0.075f));
        var stem = Box(p, new(0f, 0.34f), new(0.11f, 0.18f));
        var stand = Box(p, new(0f, 0.66f), new(0.4f, 0.13f), 0.06f);
        var cup = Union(Union(bowl, handles), Union(stem, stand));
        return Subtract(cup, Polygon(p, StarPoints(new(0f, -0.44f), 0.22f, 0.1f)));
    }

    private static float Person(Vector2 p)
    {
        var head = Circle(p, new(0f, -0.36f), 0.34f);
        // Keeps the part of a large circle above y = 0.78, giving a flat base. The shoulders rise
        // to about 0.06 and the head ends at -0.02, so a thin gap separates them.
        var shoulders = Intersect(Circle(p, new(0f, 0.86f), 0.78f), p.Y - 0.78f);
        return Union(head, shoulders - 0.02f);
    }

    private static float Padlock(Vector2 p)
    {
        // The legs continue from the half circle's ends at x = -0.34 and 0.34 and run into the
        // body, whose top is at -0.1.
        var shackle = Union(Arc(p, new(0f, -0.22f), 0.34f, MathF.PI, MathF.PI, 0.12f),
            Union(Segment(p, new(-0.34f, -0.22f), new(-0.34f, 0.05f), 0.12f), Segment(p, new(0.34f, -0.22f), new(0.34f, 0.05f), 0.12f)));
        var body = Box(p, new(0f, 0.34f), new(0.6f, 0.44f), 0.14f);
        var keyhole = Union(Circle(p, new(0f, 0.26f), 0.12f), Box(p, new(0f, 0.44f), new(0.05f, 0.16f), 0.03f));
        return Union(shackle, Subtract(body, keyhole));
    }

    private static float Notes(Vector2 p)
    {
        var heads = Union(Circle(p, new(-0.4f, 0.52f), 0.24f), Circle(p, new(0.46f, 0.36f), 0.24f));
        var stems = Union(Segment(p, new(-0.2f, 0.5f), new(-0.2f, -0.5f), 0.08f), Segment(p, new(0.66f, 0.34f), new(0.66f, -0.66f), 0.08f));
        var beam = Polygon(p, [new(-0.28f, -0.5f), new(0.74f, -0.82f), new(0.74f, -0.56f), new(-0.28f, -0.24f)]) - 0.03f;
        return Union(heads, Union(stems, beam));
    }

    private static float Loudspeaker(Vector2 p)
    {
        var cone = Polygon(p, [new(-0.72f, -0.24f), new(-0.36f, -0.24f), new(0.06f, -0.62f), new(0.06f, 0.62f), new(-0.36f, 0.24f), new(-0.72f, 0.24f)]) - 0.06f;
        // Both waves are centred on the cone's wide end and sweep equally above and below the
        // horizontal.
        var waves = Union(Arc(p, new(0.06f, 0f), 0.34f, -0.75f, 1.5f, 0.08f), Arc(p, new(0.06f, 0f), 0.64f, -0.8f, 1.6f, 0.08f));
        return Union(cone, waves);
    }

    private static float Monitor(Vector2 p)
    {
        var outer = Box(p, new(0f, -0.14f), new(0.84f, 0.56f), 0.14f);
        var frame = Subtract(outer, Box(p, new(0f, -0.14f), new(0.66f, 0.4f), 0.04f));
        var corners = float.MaxValue;
        foreach (var (x, y) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            // The signs mirror one corner mark into four, with both arms pointing to the middle.
            // For (-1, -1) the corner is (-0.4, -0.32) and the arms end at (-0.4, -0.18) and
            // (-0.22, -0.32).
            var c = new Vector2(0.4f * x, -0.14f + 0.18f * y);
            corners = Union(corners, Polyline(p, 0.06f, c + new Vector2(0f, -0.14f * y), c, c + new Vector2(-0.18f * x, 0f)));
        }

        var stand = Union(Segment(p, new(0f, 0.42f), new(0f, 0.68f), 0.09f), Segment(p, new(-0.34f, 0.76f), new(0.34f, 0.76f), 0.09f));
        return Union(Union(frame, corners), stand);
    }

    private static float GlobeLines(Vector2 p)
    {
        var ring = MathF.Abs(Circle(p, Vector2.Zero, 0.76f)) - 0.09f;
        // A meridian: the outline of a narrow ellipse, taken as a circle squeezed sideways.
        var squeezed = new Vector2(p.X * 2.2f, p.Y);
        // Stretching x by 2.2 also stretches distances, so the result is divided by 2.2 again;
        // this keeps the line about 0.08 to each side where it crosses the equator.
        var meridian = (MathF.Abs(squeezed.Length() - 0.76f) - 0.17f) / 2.2f;
        var lines = Union(Segment(p, new(-0.76f, 0f), new(0.76f, 0f), 0.075f),
            Union(Segment(p, new(-0.62f, -0.4f), new(0.62f, -0.4f), 0.06f), Segment(p, new(-0.62f, 0.4f), new(0.62f, 0.4f), 0.06f)));
        // The meridian thickens towards the poles and would reach 0.93 there; the clip at 0.86
        // trims it to the ring.
        return Intersect(Union(Union(ring, meridian), lines), Circle(p, Vector2.Zero, 0.86f));
    }

    private static float ExitDoor(Vector2 p)
    {
        var door = Subtract(Box(p, new(-0.3f, 0f), new(0.46f, 0.8f), 0.1f), Box(p, new(-0.3f, 0.06f), new(0.3f, 0.64f), 0.04f));
        var leaf = Polygon(p, [new(-0.6f, -0.62f), new(-0.12f, -0.46f), new(-0.12f, 0.62f), new(-0.6f, 0.74f)]) - 0.02f;
        var arrow = Union(Segment(p, new(0.02f, 0f), new(0.72f, 0f), 0.09f), Polyline(p, 0.09f, new(0.46f, -0.26f), new(0.74f, 0f), new(0.46f, 0.26f)));
        // The notch is cut from the frame before the arrow is joined on, so it makes room around
        // the shaft without cutting the shaft itself.
        return Union(Union(Subtract(door, Box(p, new(0.2f, 0f), new(0.12f, 0.3f))), leaf), arrow);
    }

    private static float PencilShape(Vector2 p)
    {
        var angle = -MathF.PI / 4f;
        var body = Box(p, new(0.08f, -0.08f), new(0.62f, 0.17f), 0.05f, angle);
        var axis = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var across = new Vector2(-axis.Y, axis.X);
        // The tip starts at the body's lower left end and uses the same half-width of 0.17, so the
        // sides meet without a step.
        var tipBase = new Vector2(0.08f, -0.08f) - axis * 0.62f;
        var tip = Polygon(p, [tipBase + across * 0.17f, tipBase - axis * 0.34f, tipBase - across * 0.17f]) - 0.02f;
        // With a half-width of 0.19 against the body's 0.17, the band cuts right through and
        // leaves the pencil's end as a separate piece.
        var band = Box(p, new Vector2(0.08f, -0.08f) + axis * 0.42f, new(0.03f, 0.19f), 0f, angle);
        return Union(Subtract(body, band), tip);
    }
}
