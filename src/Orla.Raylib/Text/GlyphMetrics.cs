using System.Numerics;

namespace Orla.Raylib.Text;

/// <summary>
/// Where one glyph sits in the atlas picture and how it is placed on a line, in pixels at the
/// atlas's base size. <see cref="Present"/> is false for characters the font cannot draw.
/// </summary>
public readonly record struct GlyphMetrics(
    Vector2 SourcePosition,
    Vector2 SourceSize,
    Vector2 Offset,
    float Advance,
    bool Present);
