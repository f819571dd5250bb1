/*
 * Builds small layouts by hand from obstacles and coins, runs them through one LayoutFairness made
 * from the shipped rules, and looks for the expected reason among the report's problems. Refused
 * layouts are matched by similar ones that must pass, so a check that is too strict fails as
 * surely as one that is too lax. The last test takes the longer way: it generates all layouts,
 * spoils one, writes them to a folder and runs the check command on it. Rules and checker are
 * static and shared, so a test must not change them.
 */
using System.Numerics;
using Kesto.Vellora;
using Kesto.Vellora.Tools.layout;

namespace Vellora.Tools.Tests.layout;

/// <summary>The fairness check on layouts made to break it, one rule at a time, and on their fair neighbours.</summary>
public sealed class LayoutFairnessTests
{
    private static readonly LayoutRules s_rules = LayoutRules.Read(Path.Combine(RepoPaths.Root, LayoutCommand.DefaultRules));
    /// <summary>
    /// Static fields are initialised in the order of the text, so this one has to stay below
    /// s_rules, which it reads.
    /// </summary>
    private static readonly LayoutFairness s_fairness = new(s_rules);

    // Lanes by layout x: 0 is lane 1 (x 2), 1 the middle, 2 lane 3 (x −2).
    private static LayoutObstacle At(eTemplateType kind, int lane, float along) =>
        LayoutObstacle.Of(kind, new Vector3(VlStageLayout.LaneOffsets[lane], 0f, along));

    /// <summary>
    /// Coins all hang at CoinHeight; only the lane and the distance along the track vary.
    /// </summary>
    private static VlLayoutPickup Coin(int lane, float along) => new(new Vector3(VlStageLayout.LaneOffsets[lane], VlLayoutKind.CoinHeight, along));

    /// <summary>
    /// The stage name is a label with no meaning for these tests, and leaving out the coins gives a
    /// layout without gold.
    /// </summary>
    private static FairnessReport Check(IEnumerable<LayoutObstacle> obstacles, IEnumerable<VlLayoutPickup>? coins = null) =>
        s_fairness.Check(new StageLayout("9_9", obstacles.ToList(), (coins ?? []).ToList()));

    /// <summary>
    /// Several rows turn on distances. The seam row puts its obstacles at 99.8, 100.2 and 99.9, so
    /// the wall shows only when both sides of 100 are seen together. The two doubles leave lane
    /// index 2 free at 40 and index 0 at 45, two lane changes within 5. In the pocket, trains 13
    /// apart fill the middle from 26.5 to 65.5 while the obstacle at 71 closes the lane beside
    /// them. The last row's train stands at 50, yet its length reaches back into the protected
    /// stretch.
    /// </summary>
    public static TheoryData<string, LayoutObstacle[], string> Unfair => new()
    {
        { "a wall of three", [At(eTemplateType.Trap01, 0, 50f), At(eTemplateType.Trap01, 1, 50f), At(eTemplateType.Trap01, 2, 50f)], "no way through" },
        { "a wall across the seam", [At(eTemplateType.Trap02, 0, 99.8f), At(eTemplateType.Trap02, 1, 0.2f + 100f), At(eTemplateType.Trap02, 2, 99.9f)], "no way through" },
        { "two doubles too close to swap", [At(eTemplateType.Trap01, 0, 40f), At(eTemplateType.Trap01, 1, 40f), At(eTemplateType.Trap01, 1, 45f), At(eTemplateType.Trap01, 2, 45f)], "no way through" },
        {
            "a long pocket that closes out of sight",
            [
                At(eTemplateType.Train04, 1, 26.5f), At(eTemplateType.Train04, 1, 39.5f), At(eTemplateType.Train04, 1, 52.5f), At(eTemplateType.Train04, 1, 65.5f),
                At(eTemplateType.Trap02, 2, 71f),
            ],
            "a dead end"
        },
        { "a double with a side lane free", [At(eTemplateType.Trap02, 0, 50f), At(eTemplateType.Trap02, 1, 50f)], "cannot steer out after being pushed back" },
        { "an obstacle right after the start", [At(eTemplateType.Trap03, 2, 6f)], "of the start" },
        { "an obstacle in the starting lane before the first question", [At(eTemplateType.Trap01, 1, 30f)], "starting lane" },
        { "a long one reaching back into it", [At(eTemplateType.Train04, 1, 50f)], "starting lane" },
    };

    [Theory]
    [MemberData(nameof(Unfair))]
    public void An_unfair_layout_is_refused_with_its_reason(string what, LayoutObstacle[] obstacles, string reason)
    {
        var report = Check(obstacles);

        Assert.False(report.IsFair, what + " passed");
        // Other problems may be reported as well; one with the expected reason is enough. The
        // row's first text serves only the failure message above.
        Assert.Contains(report.Problems, p => p.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void Their_fair_neighbours_pass()
    {
        // Two lanes blocked with the middle free, a double far enough on with the middle blocked, a long train.
        Assert.True(Check([At(eTemplateType.Trap01, 0, 40f), At(eTemplateType.Trap01, 2, 40f)]).IsFair);
        // From a free middle at 40 to a free side at 50 is one lane change within 10, against two
        // within 5 in the refused pair of doubles.
        Assert.True(Check([At(eTemplateType.Trap01, 0, 40f), At(eTemplateType.Trap01, 2, 40f), At(eTemplateType.Trap01, 1, 50f)]).IsFair);
        // The same train is refused in the middle lane at 50; at 60 its near end stays clear of
        // the protected stretch.
        Assert.True(Check([At(eTemplateType.Train04, 1, 60f), At(eTemplateType.Trap02, 0, 80f)]).IsFair);
        // The side lanes may hold obstacles where the starting lane may not.
        Assert.True(Check([At(eTemplateType.Trap01, 0, 30f), At(eTemplateType.Train04, 2, 30f)]).IsFair);
        // A slowing zone blocks nothing.
        Assert.True(Check([At(eTemplateType.Trap04, 0, 50f), At(eTemplateType.Trap04, 1, 50f), At(eTemplateType.Trap04, 2, 50f)]).IsFair);
    }

    [Fact]
    public void Gold_must_follow_the_lanes_and_lead_along_a_way_out()
    {
        // One lane per 2.5 along the track is a trail the runner can follow, even across all three
        // lanes.
        Assert.True(Check([], [Coin(0, 10f), Coin(1, 12.5f), Coin(2, 15f)]).IsFair);

        // The middle coin is gone, so the trail jumps from lane index 0 to 2 within 2.5.
        var jump = Check([], [Coin(0, 10f), Coin(2, 12.5f)]);
        Assert.Contains(jump.Problems, p => p.Contains("two lanes apart", StringComparison.Ordinal));

        // The coin lies in the blocked lane, 1 before the obstacle, so following the gold means
        // running into it.
        var lure = Check([At(eTemplateType.Trap02, 1, 50f)], [Coin(1, 49f)]);
        Assert.Contains(lure.Problems, p => p.Contains("lures the runner", StringComparison.Ordinal));
    }

    [Fact]
    public void Layout_check_fails_on_a_folder_with_an_unfair_layout_and_names_it()
    {
        var folder = Directory.CreateTempSubdirectory("vellora-layout-check-").FullName;
        try
        {
            var generator = new LayoutGenerator(s_rules);
            var layouts = generator.GenerateAll().ToList();
            // A missing stage would give -1, and the indexing below would then throw rather than
            // let the test pass.
            var bad = layouts.FindIndex(l => l.StageName == "4_2");
            // The wall is added to the stage's own obstacles and its coins are kept, so the layout
            // differs from a generated one by the wall alone.
            var wall = layouts[bad].Obstacles.Concat([At(eTemplateType.Trap01, 0, 97f), At(eTemplateType.Trap01, 1, 97f), At(eTemplateType.Trap01, 2, 97f)]).ToList();
            layouts[bad] = new StageLayout("4_2", wall, layouts[bad].Pickups);
            // Written only after the swap, so the folder holds 35 generated layouts and the spoilt
            // one.
            new LayoutFiles(folder).Write(layouts);
            var (output, error) = (new StringWriter(), new StringWriter());

            var code = Kesto.Vellora.Tools.Program.Run(["layout", "check", "--resources", folder, "--rules", Path.Combine(RepoPaths.Root, LayoutCommand.DefaultRules)], output, error);

            Assert.Equal(1, code);
            var report = output.ToString();
            Assert.Contains("4_2  UNFAIR", report);
            // The text ends at the first digit, so a distance anywhere in the nineties matches:
            // the way may close a little before the wall's centre at 97.
            Assert.Contains("no way through at 9", report);
            Assert.Contains("35 of 36 layouts fair", report);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
