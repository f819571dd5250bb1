/*
 * Covers StarGrid, which holds star counts by grade, stage and level and exchanges them as JSON.
 * Documents enter through the strict TryParse or the forgiving ReadLenient, are changed through
 * Set, Raise, AddStage and MergeFrom, and leave through ToJson. Names in the JSON count from one
 * while the indexes count from zero. A stage's presence is tracked apart from its counts, which is
 * why many cases check HasStage or the written text as well as the cells.
 */
namespace Vellora.Protocol.Tests;

public sealed class StarGridTests
{
    [Theory]
    // A document written before the sixth level: five counts, the sixth reads as 0.
    [InlineData("""{"grade3":{"stage1":[3,1,0,2,0]}}""", 2, 0, new[] { 3, 1, 0, 2, 0, 0 })]
    [InlineData("""{"grade3":{"stage1":[3,1,0,2,0,3]}}""", 2, 0, new[] { 3, 1, 0, 2, 0, 3 })]
    [InlineData("""{"grade6":{"stage6":[1]}}""", 5, 5, new[] { 1, 0, 0, 0, 0, 0 })]
    [InlineData("""{"grade1":{"stage2":[]}}""", 0, 1, new[] { 0, 0, 0, 0, 0, 0 })]
    public void Reads_documents_of_five_and_six_levels(string text, int grade, int stage, int[] expected)
    {
        // The indexes are one lower than the names in the text: "grade3" and "stage1" are read at
        // [2, 0].
        Assert.True(StarGrid.TryParse(text, out var strict, out string? reason), reason);
        var lenient = StarGrid.ReadLenient(text);
        // On a valid document both readers must give the same grid, so each case runs through the
        // two of them.
        foreach (var grid in new[] { strict, lenient })
        {
            Assert.Equal(expected, Enumerable.Range(0, StarGrid.Levels).Select(l => grid[grade, stage, l]));
            // An empty array still makes the stage present, although its six cells all read 0.
            Assert.True(grid.HasStage(grade, stage));
        }
    }

    [Theory]
    [InlineData("{}", "{}")]
    [InlineData("""{ "grade6" : { "stage6":[3], "stage1":[] }, "grade1":{} }""", """{"grade6":{"stage1":[0,0,0,0,0,0],"stage6":[3,0,0,0,0,0]}}""")]
    public void Reads_back_in_canonical_order(string text, string expected)
    {
        Assert.True(StarGrid.TryParse(text, out var grid, out _));
        // Grades and stages come out in ascending order whatever the input order. The empty
        // "grade1" disappears, while the empty "stage1" stays and is written as six zeros.
        Assert.Equal(expected, grid.ToJson());
        Assert.Equal(expected, StarGrid.ReadLenient(text).ToJson());
    }

    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("\"{}\"")]
    [InlineData("""{"grade0":{}}""")]
    [InlineData("""{"grade10":{}}""")]
    [InlineData("""{"Grade1":{}}""")]
    [InlineData("""{"grade1":{"stage1":[null]}}""")]
    [InlineData("""{"grade1":{"stage1":[0,0,0,0,0]}""")]
    [InlineData("[]")]
    [InlineData("{")]
    [InlineData("""{"grade7":{}}""")]
    [InlineData("""{"grade1":{"stage0":[1]}}""")]
    [InlineData("""{"grade1":[1,2]}""")]
    [InlineData("""{"grade1":{"stage1":{"a":1}}}""")]
    [InlineData("""{"grade1":{"stage1":[0,0,0,0,0,0,0]}}""")]
    [InlineData("""{"grade1":{"stage1":[4]}}""")]
    [InlineData("""{"grade1":{"stage1":[-1]}}""")]
    [InlineData("""{"grade1":{"stage1":[1.5]}}""")]
    [InlineData("""{"grade1":{"stage1":["2"]}}""")]
    [InlineData("""{"other":1}""")]
    public void Strict_reading_refuses_anything_but_the_document(string text)
    {
        Assert.False(StarGrid.TryParse(text, out var grid, out string? reason));
        Assert.False(string.IsNullOrEmpty(reason));
        // A refusal still hands out a grid, an empty one, so nothing read before the fault is
        // kept.
        Assert.True(grid.IsEmpty);
    }

    [Fact]
    public void Lenient_reading_keeps_what_it_can_and_clamps()
    {
        var grid = StarGrid.ReadLenient("""
            {"grade1":{"stage1":[7,-2,"2",1.9,null,2,3],"stage2":"x","stage9":[3]},"grade8":{"stage1":[3]},"note":1}
            """);
        // Cell by cell: 7 is clamped to 3, -2 to 0, the text "2" is read as 2, 1.9 is cut to 1,
        // null gives 0, 2 stays, and the seventh value is dropped.
        Assert.Equal(new[] { 3, 0, 2, 1, 0, 2 }, Enumerable.Range(0, StarGrid.Levels).Select(l => grid[0, 0, l]));
        // A stage whose value is not an array is left out entirely rather than stored as zeros.
        // The unknown "stage9", "grade8" and "note" are skipped too.
        Assert.False(grid.HasStage(0, 1));
        Assert.Equal("""{"grade1":{"stage1":[3,0,2,1,0,2]}}""", grid.ToJson());
    }

    /// <summary>
    /// Leniency ends at the root: text that is not a JSON object throws instead of giving an empty
    /// grid, so a caller can tell a broken document from one without stars. Any exception type is
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("[1]")]
    [InlineData("\"{}\"")]
    public void Lenient_reading_fails_on_what_is_no_document(string text) =>
        Assert.ThrowsAny<Exception>(() => StarGrid.ReadLenient(text));

    [Fact]
    public void Writes_six_levels_and_reads_back_what_it_wrote()
    {
        var grid = new StarGrid();
        Assert.Equal("{}", grid.ToJson());
        // The arguments are grade, stage, level and count, so this puts 2 in the fourth cell of
        // "grade2", "stage3".
        grid.Set(1, 2, 3, 2);
        // The count 9 is clamped to 3, the value seen in the sixth cell below.
        grid.Set(1, 0, 5, 9);
        // Adding a stage without a count is enough for it to be written, as six zeros.
        grid.AddStage(5, 5);
        Assert.Equal("""{"grade2":{"stage1":[0,0,0,0,0,3],"stage3":[0,0,0,2,0,0]},"grade6":{"stage6":[0,0,0,0,0,0]}}""", grid.ToJson());
        Assert.True(StarGrid.TryParse(grid.ToJson(), out var back, out _));
        Assert.Equal(grid.ToJson(), back.ToJson());
    }

    [Fact]
    public void Merging_keeps_the_higher_count_and_never_drops_a_sixth_level()
    {
        Assert.True(StarGrid.TryParse("""{"grade3":{"stage1":[3,1,0,2,0,3],"stage2":[1,0,0,0,0,2]}}""", out var stored, out _));
        // An earlier game uploads five levels of what it fetched, plus a new record.
        Assert.True(StarGrid.TryParse("""{"grade3":{"stage1":[1,2,0,0,3]},"grade4":{"stage5":[0,0,1]}}""", out var upload, out _));
        stored.MergeFrom(upload);
        // For "stage1" the higher of each pair wins: 3 over 1, 2 over 1, 0 and 0, 2 over 0, 3 over
        // 0. The upload's missing sixth level reads as 0, so the stored 3 survives. "stage2",
        // absent from the upload, is untouched, and "grade4" is added.
        Assert.Equal("""{"grade3":{"stage1":[3,2,0,2,3,3],"stage2":[1,0,0,0,0,2]},"grade4":{"stage5":[0,0,1,0,0,0]}}""", stored.ToJson());
    }

    [Theory]
    [InlineData(0, 2, true, 2)]
    [InlineData(2, 2, false, 2)]
    [InlineData(3, 1, false, 3)]
    [InlineData(1, 5, true, 3)]
    public void Raise_stores_only_a_better_count(int before, int stars, bool raised, int after)
    {
        var grid = new StarGrid();
        // Writing to Cells directly does not mark the stage as present, so HasStage below shows
        // whether Raise itself stored something.
        grid.Cells[0, 0, 5] = before;
        // Equal counts are no improvement. In the last case 5 is clamped to 3, which still beats
        // 1.
        Assert.Equal(raised, grid.Raise(0, 0, 5, stars));
        Assert.Equal(after, grid[0, 0, 5]);
        Assert.Equal(raised, grid.HasStage(0, 0));
    }

    [Theory]
    [InlineData(-1, 0, 0)]
    [InlineData(0, 6, 0)]
    [InlineData(0, 0, 6)]
    public void Cells_outside_the_grid_are_neither_read_nor_written(int grade, int stage, int level)
    {
        var grid = new StarGrid();
        // Each case puts one index out of range. Writers answer false and the indexer reads 0, so
        // callers get no exception.
        Assert.False(grid.Raise(grade, stage, level, 3));
        Assert.False(grid.Set(grade, stage, level, 3));
        Assert.Equal(0, grid[grade, stage, level]);
        Assert.True(grid.IsEmpty);
    }

    // One rule for the game's result and the teachers' pages: nothing below five answers, then by the share right.
    [Theory]
    [InlineData(4, 0, 0)]
    [InlineData(0, 5, 1)]
    [InlineData(3, 3, 2)]
    [InlineData(6, 2, 3)]
    [InlineData(5, 2, 2)]
    public void A_run_earns_its_stars_by_the_share_of_right_answers(int correct, int wrong, int stars) =>
        Assert.Equal(stars, StarGrid.StarsFor(correct, wrong));
}
