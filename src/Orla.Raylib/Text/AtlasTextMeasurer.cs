using Orla.UI;

namespace Orla.Raylib.Text;

/// <summary>
/// Measures text with the glyph atlas, so that layout wraps exactly where drawing will. A text with
/// characters not yet in the atlas grows it first (rarely; measuring otherwise allocates nothing).
/// </summary>
public sealed class AtlasTextMeasurer(GlyphAtlas atlas) : ITextMeasurer
{
    /// <summary>Extra advance per character of bold text, as a fraction of the font size.</summary>
    public const float BoldAdvance = 0.04f;

    /// <inheritdoc />
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        atlas.Require(text);
        var width = atlas.MeasureWidth(text, fontSize);
        if (bold)
        {
            var count = 0;
            foreach (var rune in text.EnumerateRunes())
            {
                if (atlas.TryGet(rune.Value, out _))
                {
                    count++;
                }
            }

            width += count * fontSize * BoldAdvance;
        }

        return width;
    }

    /// <inheritdoc />
    public float LineHeight(float fontSize) => atlas.LineHeight * fontSize / GlyphAtlas.BaseSize;
}
