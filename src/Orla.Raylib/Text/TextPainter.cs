using System.Numerics;
using Raylib_cs;

namespace Orla.Raylib.Text;

/// <summary>
/// Draws runs of text from a <see cref="GlyphAtlas"/>: flat on the screen, or as quads in the
/// world (inside a world batch, so that they bend with everything else). A run is one line in
/// one style; layout (wrapping, alignment, rich-text styles) happens before. Characters the
/// font lacks are skipped. Main thread only; no allocation per glyph.
/// </summary>
internal sealed class TextPainter(GlyphAtlas atlas)
{
    /// <summary>Faux bold: a second pass shifted by this fraction of the font size, which also widens each glyph's advance.</summary>
    public const float BoldShift = AtlasTextMeasurer.BoldAdvance;

    public GlyphAtlas Atlas { get; } = atlas;

    /// <summary>
    /// Draws <paramref name="text"/> with the top of its line box at <paramref name="topLeft"/>,
    /// <paramref name="size"/> pixels high. Bold is drawn as a second pass shifted by a fraction
    /// of the size. Returns the pen position after the run.
    /// </summary>
    public float DrawScreen(ReadOnlySpan<char> text, Vector2 topLeft, float size, RColor color, bool bold)
    {
        var texture = Atlas.Texture;
        var scale = size / GlyphAtlas.BaseSize;
        var x = topLeft.X;
        var boldShift = MathF.Max(0.75f, size * BoldShift);
        foreach (var rune in text.EnumerateRunes())
        {
            if (!Atlas.TryGet(rune.Value, out var glyph))
            {
                continue;
            }

            if (HasInk(glyph))
            {
                var source = new Rectangle(glyph.SourcePosition, glyph.SourceSize);
                var dest = new Rectangle(x + glyph.Offset.X * scale, topLeft.Y + glyph.Offset.Y * scale,
                    glyph.SourceSize.X * scale, glyph.SourceSize.Y * scale);
                Raylib_cs.Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, color);
                if (bold)
                {
                    dest.X += boldShift;
                    Raylib_cs.Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, color);
                }
            }

            x += glyph.Advance * scale + (bold ? boldShift : 0f);
        }

        return x;
    }

    /// <summary>
    /// Draws <paramref name="text"/> as world quads: the line box's top-left corner at
    /// <paramref name="topLeft"/>, running along <paramref name="right"/>, its glyphs extending
    /// against <paramref name="up"/>; <paramref name="unitsPerPixel"/> converts atlas pixels
    /// (at <paramref name="size"/>) into world units. Returns the pen offset after the run along
    /// <paramref name="right"/>, in world units.
    /// </summary>
    public float DrawWorld(ReadOnlySpan<char> text, Vector3 topLeft, Vector3 right, Vector3 up, float size,
        float unitsPerPixel, RColor color, bool bold)
    {
        var texture = Atlas.Texture;
        var inverseWidth = 1f / MathF.Max(texture.Width, 1);
        var inverseHeight = 1f / MathF.Max(texture.Height, 1);
        var scale = size / GlyphAtlas.BaseSize * unitsPerPixel;
        var pen = 0f;
        var boldShift = size * BoldShift * unitsPerPixel;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0f, 0f, -1f);
        foreach (var rune in text.EnumerateRunes())
        {
            if (!Atlas.TryGet(rune.Value, out var glyph))
            {
                continue;
            }

            if (HasInk(glyph))
            {
                var u0 = glyph.SourcePosition.X * inverseWidth;
                var v0 = glyph.SourcePosition.Y * inverseHeight;
                var u1 = (glyph.SourcePosition.X + glyph.SourceSize.X) * inverseWidth;
                var v1 = (glyph.SourcePosition.Y + glyph.SourceSize.Y) * inverseHeight;
                for (var pass = 0; pass < (bold ? 2 : 1); pass++)
                {
                    var left = pen + glyph.Offset.X * scale + pass * boldShift;
                    var corner = topLeft + right * left - up * (glyph.Offset.Y * scale);
                    var across = right * (glyph.SourceSize.X * scale);
                    var down = up * (glyph.SourceSize.Y * scale);
                    Quad(corner, across, down, u0, v0, u1, v1);
                }
            }

            pen += glyph.Advance * scale + (bold ? boldShift : 0f);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        return pen;
    }

    // Spaces have only their padding in the atlas: nothing to draw.
    private static bool HasInk(in GlyphMetrics glyph) => glyph.SourceSize.X > 2 * GlyphAtlas.Padding + 0.5f;

    private static void Quad(Vector3 corner, Vector3 across, Vector3 down, float u0, float v0, float u1, float v1)
    {
        var bottomLeft = corner - down;
        var bottomRight = bottomLeft + across;
        var topRight = corner + across;
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex3f(corner.X, corner.Y, corner.Z);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex3f(bottomLeft.X, bottomLeft.Y, bottomLeft.Z);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex3f(bottomRight.X, bottomRight.Y, bottomRight.Z);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex3f(topRight.X, topRight.Y, topRight.Z);
    }
}
