/*
 * Checks where TextLayout.BreakLines splits text, how wide it reports each line, and which factors
 * each alignment yields. Break parses markup and runs the breaker, and Texts turns the resulting
 * ranges back into strings.
 */
using Orla.UI;

namespace Orla.Tests.UI;

/// <summary>Line breaking with the headless metric: narrow characters are 0.5 × size, Hangul 1 × size.</summary>
public sealed class TextLayoutTests
{
    private static List<TextLine> Break(string text, float width, float size = 10f)
    {
        var runs = new List<TextRun>();
        string plain = RichText.Parse(text, runs);
        var lines = new List<TextLine>();
        TextLayout.BreakLines(plain, runs, size, width, new HeadlessTextMeasurer(), lines);
        return lines;
    }

    /// <summary>
    /// Line ranges index the text without tags, so they are cut from the stripped string and not
    /// from the input.
    /// </summary>
    private static string[] Texts(string text, float width) =>
        Break(text, width).Select(l => RichText.Strip(text).Substring(l.Start, l.Length)).ToArray();

    /// <summary>
    /// A width of 0 turns wrapping off, leaving only newlines to break. In the last row at size 10,
    /// "가나" takes 20 of 24; "다", a space and "라" would take 10 + 5 + 10 = 25, so "라" gets its own
    /// line.
    /// </summary>
    [Theory]
    [InlineData("hello world", 0f, new[] { "hello world" })]
    [InlineData("hello world", 30f, new[] { "hello", "world" })]
    [InlineData("aaaaaaaa", 20f, new[] { "aaaa", "aaaa" })]
    [InlineData("one\ntwo", 0f, new[] { "one", "two" })]
    [InlineData("a\n", 0f, new[] { "a", "" })]
    [InlineData("가나다라", 25f, new[] { "가나", "다라" })]
    [InlineData("남은 게임 시간", 40f, new[] { "남은", "게임", "시간" })]
    [InlineData("가나다 라", 24f, new[] { "가나", "다", "라" })]
    public void Breaks_at_spaces_newlines_and_between_hangul(string text, float width, string[] expected) =>
        Assert.Equal(expected, Texts(text, width));

    [Fact]
    public void Widths_exclude_trailing_spaces_and_bold_is_wider()
    {
        // The full text needs 30, so it breaks at the spaces, which count towards neither line's
        // width.
        List<TextLine> lines = Break("ab  cd", 25f);
        Assert.Equal(10f, lines[0].Width); // "ab"

        float plain = Break("abcd", 0f)[0].Width;
        float bold = Break("<b>abcd</b>", 0f)[0].Width;
        Assert.Equal(20f, plain);
        Assert.True(bold > plain);
    }

    /// <summary>
    /// Factors run from 0 at the left or top to 1 at the right or bottom.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.TopLeft, 0f, 0f)]
    [InlineData(TextAlignment.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAlignment.BottomRight, 1f, 1f)]
    [InlineData(TextAlignment.TopRight, 1f, 0f)]
    public void Alignment_factors(TextAlignment alignment, float x, float y) =>
        Assert.Equal(new System.Numerics.Vector2(x, y), TextLayout.AlignmentFactors(alignment));
}
