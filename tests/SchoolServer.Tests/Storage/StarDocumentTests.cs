/*
 * Pins how StarDocument reads, merges and writes star counts, held by grade, stage and five cells.
 * Text goes in through TryParse and comes out through ToJson, so the expected strings also fix the
 * canonical form.
 */
using SchoolServer.Storage;

namespace SchoolServer.Tests.Storage;

public sealed class StarDocumentTests
{
    /// <summary>
    /// Canonical form sorts grades and stages, pads short arrays with zeros and drops a grade
    /// without stages: [3] becomes [3,0,0,0,0], [] becomes five zeros and "grade1":{} vanishes.
    /// </summary>
    [Theory]
    [InlineData("{}", "{}")]
    [InlineData("""{"grade2":{"stage3":[0,0,0,2,0]}}""", """{"grade2":{"stage3":[0,0,0,2,0]}}""")]
    [InlineData("""{ "grade6" : { "stage6":[3], "stage1":[] }, "grade1":{} }""", """{"grade6":{"stage1":[0,0,0,0,0],"stage6":[3,0,0,0,0]}}""")]
    public void Valid_documents_read_back_in_canonical_order(string text, string expected)
    {
        Assert.True(StarDocument.TryParse(text, out var document, out _));
        Assert.Equal(expected, document.ToJson());
    }

    /// <summary>
    /// Keys are case-sensitive, a sixth cell is one too many, and the last row lacks its closing
    /// brace.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("\"{}\"")]
    [InlineData("""{"grade0":{}}""")]
    [InlineData("""{"grade10":{}}""")]
    [InlineData("""{"Grade1":{}}""")]
    [InlineData("""{"grade1":[]}""")]
    [InlineData("""{"grade1":{"stage7":[1]}}""")]
    [InlineData("""{"grade1":{"stage1":{}}}""")]
    [InlineData("""{"grade1":{"stage1":[-1]}}""")]
    [InlineData("""{"grade1":{"stage1":[1.5]}}""")]
    [InlineData("""{"grade1":{"stage1":[null]}}""")]
    [InlineData("""{"grade1":{"stage1":[0,0,0,0,0,0]}}""")]
    [InlineData("""{"grade1":{"stage1":[0,0,0,0,0]}""")]
    public void Anything_else_is_refused_with_a_reason(string text)
    {
        Assert.False(StarDocument.TryParse(text, out _, out string? reason));
        Assert.False(string.IsNullOrEmpty(reason));
    }

    [Fact]
    public void Merging_keeps_the_higher_count_of_each_cell_and_every_stage_of_both()
    {
        StarDocument.TryParse("""{"grade3":{"stage1":[3,1,0,2,0],"stage2":[1]}}""", out var stored, out _);
        StarDocument.TryParse("""{"grade3":{"stage1":[1,2,0,0,3]},"grade4":{"stage5":[0,0,1]}}""", out var late, out _);
        // Changes stored in place, cell by cell: [3,1,0,2,0] with [1,2,0,0,3] gives [3,2,0,2,3].
        stored.MergeFrom(late);
        Assert.Equal("""{"grade3":{"stage1":[3,2,0,2,3],"stage2":[1,0,0,0,0]},"grade4":{"stage5":[0,0,1,0,0]}}""", stored.ToJson());
        // The indexer counts from one, so this is the fifth cell, whose 3 came from late.
        Assert.Equal(3, stored[3, 1, 5]);
    }
}
