/*
 * Tests how the stage fills its coin and trap roots from layout templates, and how it shuffles
 * them. Each test starts a stage through the harness, which loads that stage's shipped layout,
 * then calls a loader or shuffle directly and inspects the children of the two roots or the
 * captured log lines. Layouts made by a test go through Register, which notes their paths so that
 * Dispose can take them out of the shared store.
 */
using System.Numerics;
using Kesto;
using Kesto.Vellora;
using Orla;

namespace Vellora.Tests.game.stage;

/// <summary>The stage's layout loaders, shuffles and saves, with the shipped layouts and layouts made in a test.</summary>
[Collection(StageCollection.Name)]
public sealed class VlScene_MainGameLayoutsTests : IDisposable
{
    private const string TestStage = "test_1";
    private readonly StageHarness _harness = new();
    /// <summary>
    /// Paths added to the static resource store by this test; left there, they would be visible to
    /// later tests.
    /// </summary>
    private readonly List<string> _registered = new();

    private StageScene S => _harness.Scene;

    private VlScene_MainGame Stage => S.Stage;

    public void Dispose()
    {
        foreach (var path in _registered)
            ResourceStore.Unregister(path);
        _harness.Dispose();
    }

    /// <summary>
    /// Counts the direct children of the root that carry a T themselves. Components deeper down are
    /// not counted, so a loader that kept a layout's grouping objects would give a different
    /// number.
    /// </summary>
    private static int Count<T>(Transform root)
        where T : class =>
        Enumerable.Range(0, root.ChildCount).Count(i => root.GetChild(i).SceneObject.GetComponent<T>() is not null);

    // Registers a layout template for the test stage: a pickup or obstacle per entry, at its position, active or not.
    private void Register(string path, IEnumerable<(Vector3 Position, bool Active)> items, bool traps)
    {
        var root = SceneObject.CreateTemplate(path);
        // The items sit one level down, in a group moved by 30 along x. An item at x 5 is still
        // expected at x 5 under the stage's root and not at 35, so the group's offset must not
        // leak into the result.
        var nested = SceneObject.Create("Group", root.Transform);
        nested.Transform.LocalPosition = new Vector3(30f, 0f, 0f);
        var n = 0;
        foreach (var (position, active) in items)
        {
            var item = SceneObject.Create("Item" + n++, nested.Transform);
            item.Transform.LocalPosition = position;
            item.SetActive(active);
            if (traps)
                item.AddComponent<VlTrapObject>().TemplateType = eTemplateType.Trap02;
            else
                item.AddComponent<VlPickObject>();
        }

        ResourceStore.Register(path, root);
        _registered.Add(path);
    }

    [Fact]
    public void The_stage_set_up_places_the_shipped_layout_under_the_background_roots()
    {
        S.Start(eMainStage.Two, eSubStage.Three);

        // The expected number is read from the layout file itself, so it does not come from the
        // loader being tested.
        var coins = TemplateReader.ReadFile(Path.Combine(RepoPaths.Root, "src", "Vellora", "Assets", "Resources", VlStageLayout.CoinTemplatePath("2_3") + ".template.json"));
        Assert.Equal(coins.Transform.ChildCount, Count<VlPickObject>(Stage.CoinRoot!));
        Assert.True(Count<VlTrapObject>(Stage.TrapRoot!) > 0);
        Assert.Contains("VlScene_MainGame::LoadItemObjects - 2_3 Succeeded", _harness.Lines);
        Assert.Contains("VlScene_MainGame::LoadTrapObject - 2_3 Succeeded", _harness.Lines);
        foreach (var trap in Stage.TrapRoot!.SceneObject.GetComponentsInChildren<VlTrapObject>())
            Assert.Equal(trap.Transform.LocalPosition, trap.OriginPostion);
    }

    [Fact]
    public void Loading_a_layout_twice_leaves_one_set()
    {
        S.Start();
        // Starting with the default arguments has already placed layout 1_1, so the calls below
        // load the same one again and must replace it.
        var coins = Count<VlPickObject>(Stage.CoinRoot!);
        var traps = Count<VlTrapObject>(Stage.TrapRoot!);

        Stage.LoadItemObjects("1_1", false);
        Stage.LoadTrapObjects("1_1", false);

        // Rules out a pass in which both counts are zero before and after.
        Assert.True(coins > 0 && traps > 0);
        Assert.Equal(coins, Count<VlPickObject>(Stage.CoinRoot!));
        Assert.Equal(traps, Count<VlTrapObject>(Stage.TrapRoot!));
    }

    [Fact]
    public void Items_keep_their_local_positions_inactive_pickups_come_along_and_inactive_obstacles_stay_behind()
    {
        S.Start();
        // In both layouts the second entry is inactive: as a pickup it must be placed and stay
        // inactive, as an obstacle it must be left out. That gives two coins but one trap.
        Register(VlStageLayout.CoinTemplatePath(TestStage), [(new Vector3(5f, 0f, 10f), true), (new Vector3(-2f, 0.8f, 40f), false)], traps: false);
        Register(VlStageLayout.TrapTemplatePath(TestStage), [(new Vector3(2f, 0f, 25f), true), (new Vector3(0f, 0f, 50f), false)], traps: true);

        Stage.LoadItemObjects(TestStage, false);
        Stage.LoadTrapObjects(TestStage, false);

        var coinRoot = Stage.CoinRoot!;
        Assert.Equal(2, coinRoot.ChildCount);
        Assert.Equal(new Vector3(5f, 0f, 10f), coinRoot.GetChild(0).LocalPosition);
        Assert.False(coinRoot.GetChild(1).SceneObject.ActiveSelf);
        var trapRoot = Stage.TrapRoot!;
        Assert.Equal(1, trapRoot.ChildCount);
        var trap = trapRoot.GetChild(0).SceneObject.GetComponent<VlTrapObject>()!;
        Assert.Equal(new Vector3(2f, 0f, 25f), trap.Transform.LocalPosition);
        Assert.Equal(trap.Transform.LocalPosition, trap.OriginPostion);
        // Layout space is the root's: x across, z along the track.
        Assert.Equal(trapRoot.TransformPoint(new Vector3(2f, 0f, 25f)), trap.Transform.Position);
        // The root is turned relative to the world: layout z 25 becomes 25 units ahead of the
        // runner in world x, and layout x 2 becomes 2 units below the centre lane in world z.
        Assert.Equal(QuizStageScene.RunnerX + 25f, trap.Transform.Position.X, 3);
        Assert.Equal(VlStageLayout.CentreLaneZ - 2f, trap.Transform.Position.Z, 3);
    }

    [Fact]
    public void A_missing_layout_or_name_places_nothing_and_says_why()
    {
        S.Start();

        // The start has placed layout 1_1, so the zero counts below also show that these calls
        // leave none of the earlier objects behind.
        Stage.LoadItemObjects("9_9", false);
        Stage.LoadTrapObjects("9_9", false);
        Stage.LoadItemObjects(string.Empty, false);
        Stage.LoadTrapObjects(null!, false);

        Assert.Equal(0, Count<VlPickObject>(Stage.CoinRoot!));
        Assert.Equal(0, Count<VlTrapObject>(Stage.TrapRoot!));
        Assert.Contains("00. DataInfo/ObjectDatas/Coin_9_9 - Data is Null", _harness.Lines);
        Assert.Contains("[Path : 00. DataInfo/ObjectDatas/Trap_9_9] LoadData is not Valid !!", _harness.Lines);
        Assert.Contains("VlScene_MainGame::LoadItemObjects - stageName IsNullOrEmpty !!", _harness.Lines);
        Assert.Contains("VlScene_MainGame::LoadTrapObject - stageName IsNullOrEmpty !!", _harness.Lines);
    }

    [Fact]
    public void The_gold_shuffle_keeps_every_coin_in_the_lane_of_the_one_before_or_a_neighbouring_one()
    {
        // Heights and distances are recorded before the first shuffle, because a shuffle may
        // change x alone.
        S.Start(eMainStage.Six, eSubStage.Six);
        var root = Stage.CoinRoot!;
        var before = Enumerable.Range(0, root.ChildCount).Select(i => root.GetChild(i).LocalPosition).ToList();
        var seen = new HashSet<int>();

        // The shuffle is random, so it is repeated: the lane rule is checked in each round, and
        // over 20 rounds all three lanes have to turn up.
        for (var round = 0; round < 20; round++)
        {
            Stage.SuffleItemObjects();
            var previous = -1;
            // Runs from the last child to the first, so the coin before is the one with the next
            // higher index.
            for (var i = root.ChildCount - 1; i >= 0; i--)
            {
                var p = root.GetChild(i).LocalPosition;
                // An exact comparison of floats: x has to be one of the lane offsets itself, not
                // merely close to one.
                var lane = Array.IndexOf(VlStageLayout.LaneOffsets, p.X);
                Assert.True(lane >= 0, "x " + p.X + " is no lane offset");
                // The first coin visited has no predecessor, marked by -1, and may take any lane.
                // After lane 0 a coin may be in lane 0 or 1, while lane 2 would fail with a
                // difference of 2.
                Assert.True(previous < 0 || Math.Abs(lane - previous) <= 1);
                Assert.Equal(before[i].Y, p.Y);
                Assert.Equal(before[i].Z, p.Z);
                seen.Add(lane);
                previous = lane;
            }
        }

        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void The_obstacle_shuffle_keeps_the_places_and_gives_each_one_of_the_first_three_kinds()
    {
        S.Start(eMainStage.Four, eSubStage.Six);
        // Loads one template per enum value in enum order, so more kinds are on offer than the
        // three the shuffle may use.
        Stage.Setting.TrapTemplate = [.. Enum.GetValues<eTemplateType>().Select(k => KAssetManager.Load<SceneObject>(eAssetType.OrlaResources, VlStageLayout.KindTemplatePath(k)))];
        var root = Stage.TrapRoot!;
        // Sorted by z and then x, so the comparison after the shuffle does not depend on the order
        // of the children.
        var places = Enumerable.Range(0, root.ChildCount).Select(i => root.GetChild(i).LocalPosition).OrderBy(p => p.Z).ThenBy(p => p.X).ToList();

        Stage.ShuffleTrapObjects();

        var traps = root.SceneObject.GetComponentsInChildren<VlTrapObject>();
        Assert.Equal(places, traps.Select(t => t.Transform.LocalPosition).OrderBy(p => p.Z).ThenBy(p => p.X));
        Assert.All(traps, t => Assert.True(t.TemplateType <= eTemplateType.Trap03));
        // The stored origin must match the place of the obstacle now standing there, as it does
        // after a load.
        Assert.All(traps, t => Assert.Equal(t.Transform.LocalPosition, t.OriginPostion));

        // Without three templates nothing changes.
        Stage.Setting.TrapTemplate = [];
        Stage.ShuffleTrapObjects();
        Assert.Equal(places.Count, root.ChildCount);
    }

    [Fact]
    public void Stage_maps_are_deactivated_when_the_scene_is_created()
    {
        // Added before the start, so the map is already under the stage when the scene is created.
        var map = SceneObject.Create("StageMap", S.Stage.Transform).AddComponent<VlStageGameMap>();
        S.Start();

        Assert.False(map.SceneObject.ActiveSelf);
    }
}
