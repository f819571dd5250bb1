/*
 * Passes each log line through both ToPlain and ToTerminal, so one table pins the two results:
 * cyan, red and green become ANSI escapes ended by a reset, clear adds no escape, and a bold tag
 * passes through untouched. The green row has no closing tag, and the reset is still added at the
 * end.
 */
namespace Orla.Tests.Core;

public sealed class LogColorTagsTests
{
    // line → without tags, with terminal colours
    [Theory]
    [InlineData("<color=cyan>[DataInfoManager] read</color>", "[DataInfoManager] read", "\u001b[36m[DataInfoManager] read\u001b[0m")]
    [InlineData("<color=red>BackgroundLoad - Stage0</color>", "BackgroundLoad - Stage0", "\u001b[31mBackgroundLoad - Stage0\u001b[0m")]
    [InlineData("<color=clear>hidden</color>", "hidden", "hidden")]
    [InlineData("Player Jump!!!!!!", "Player Jump!!!!!!", "Player Jump!!!!!!")]
    [InlineData("<color=green>보기 생성", "보기 생성", "\u001b[32m보기 생성\u001b[0m")]
    [InlineData("a <b>bold</b> colour-free line", "a <b>bold</b> colour-free line", "a <b>bold</b> colour-free line")]
    public void Colour_tags_become_terminal_colours_or_go(string line, string plain, string terminal)
    {
        Assert.Equal(plain, LogColorTags.ToPlain(line));
        Assert.Equal(terminal, LogColorTags.ToTerminal(line));
    }

    [Fact]
    public void A_redirected_stream_gets_no_colours()
    {
        Assert.False(LogColorTags.ColoursFor(redirected: true));
    }
}
