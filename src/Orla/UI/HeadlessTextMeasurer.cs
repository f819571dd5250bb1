namespace Orla.UI;

/// <summary>
/// A font-free metric: narrow characters are half the font size wide, wide ones (Hangul, CJK, full-width)
/// the whole font size; bold adds 5 %; lines are 1.2 font sizes apart. Deterministic, for headless runs and tests.
/// </summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    /// <inheritdoc />
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        float width = 0f;
        foreach (char c in text)
        {
            width += IsWide(c) ? 1f : 0.5f;
        }

        return width * fontSize * (bold ? 1.05f : 1f);
    }

    /// <inheritdoc />
    public float LineHeight(float fontSize) => fontSize * 1.2f;

    private static bool IsWide(char c) =>
        (c >= '\u1100' && c <= '\u11FF') || (c >= '\u2E80' && c <= '\uA4CF') || (c >= '\uAC00' && c <= '\uD7A3')
        || (c >= '\uF900' && c <= '\uFAFF') || (c >= '\uFF00' && c <= '\uFF60');
}
