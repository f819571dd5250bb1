/*
 * Checks that RichText.Parse strips bold and colour tags into plain text and fills a list of
 * styled runs whose positions refer to that plain text, and that Strip returns the same kind of
 * text without runs.
 */
using Orla.UI;

namespace Orla.Tests.UI;

public sealed class RichTextTests
{
    [Fact]
    public void Help_page_markup_becomes_plain_text_with_bold_and_red_runs()
    {
        var runs = new List<TextRun>();
        string plain = RichText.Parse("<b>1)</b> 남은 게임 플레이 <color=red>시간</color>입니다.", runs);

        Assert.Equal("1) 남은 게임 플레이 시간입니다.", plain);
        // Unstyled stretches get runs too: the bold "1)", the text up to the red word, the red
        // word, and the rest.
        Assert.Equal(4, runs.Count);
        Assert.Equal(new TextRun(0, 2, true, false, default), runs[0]);
        Assert.False(runs[1].Bold);
        Assert.Equal("시간", plain.Substring(runs[2].Start, runs[2].Length));
        Assert.True(runs[2].HasColor);
        Assert.Equal(new Color(1f, 0f, 0f), runs[2].Color);
        Assert.False(runs[3].HasColor);
    }

    /// <summary>
    /// Each hex pair is divided by 255, so 80 gives 128 / 255; a fourth pair is alpha, which is
    /// otherwise 1. Names may be quoted, and case is ignored.
    /// </summary>
    [Theory]
    [InlineData("<color=#FF8000>x</color>", 1f, 128f / 255f, 0f, 1f)]
    [InlineData("<color=#00FF0080>x</color>", 0f, 1f, 0f, 128f / 255f)]
    [InlineData("<color=\"blue\">x</color>", 0f, 0f, 1f, 1f)]
    [InlineData("<COLOR=Red>x</COLOR>", 1f, 0f, 0f, 1f)]
    public void Colour_tags_accept_names_and_hex(string text, float r, float g, float b, float a)
    {
        var runs = new List<TextRun>();
        Assert.Equal("x", RichText.Parse(text, runs));
        Assert.Equal(new Color(r, g, b, a), runs.Single().Color);
    }

    /// <summary>
    /// An opening tag that isn't understood stays as text, but a recognised closing tag is dropped
    /// even with nothing to close, so the nonsense colour keeps only its opening tag.
    /// </summary>
    [Theory]
    [InlineData("a < b", "a < b")]
    [InlineData("<i>x</i>", "<i>x</i>")]
    [InlineData("<color=nonsense>x</color>", "<color=nonsense>x")]
    [InlineData("</b>x</color>", "x")]
    [InlineData("<b>open", "open")]
    [InlineData("1 <2 and 3> 0", "1 <2 and 3> 0")]
    public void Unknown_or_broken_markup_never_hides_text(string text, string expected) =>
        Assert.Equal(expected, RichText.Strip(text));

    [Fact]
    public void Nested_colours_restore_the_outer_colour()
    {
        var runs = new List<TextRun>();
        // Closing blue must return to red, not to no colour, so "c" is red again and only "d" is
        // uncoloured.
        RichText.Parse("<color=red>a<color=blue>b</color>c</color>d", runs);

        Assert.Equal(new[] { Color.Red, Color.Blue, Color.Red }, runs.Take(3).Select(r => r.Color));
        Assert.False(runs[3].HasColor);
    }
}
