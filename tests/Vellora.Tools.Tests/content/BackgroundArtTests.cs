/*
 * Builds the background art of the stage themes and measures the result, without running a game.
 * The checks guard what the moving track relies on: named roots, jump triggers at set places, a
 * piece that is exactly as long as the layout says, and kerb stripes that carry on into the clone.
 * ArtBounds supplies the renderers and the box around them; WorldLayout and BackgroundArt supply
 * the expected numbers.
 */
using System.Numerics;
using Kesto.Vellora.Tools.content;
using Orla;
using Orla.Rendering;

namespace Vellora.Tools.Tests.content;

public class BackgroundArtTests
{
    /// <summary>
    /// The rows come from the enum itself, so a newly added theme is tested without a change here.
    /// </summary>
    public static TheoryData<StageThemeKind> Themes => new(Enum.GetValues<StageThemeKind>());

    [Theory]
    [MemberData(nameof(Themes))]
    public void Every_background_has_its_roots_jump_triggers_and_stays_in_budget(StageThemeKind kind)
    {
        var background = BackgroundArt.BuildBackground(StageThemes.Of(kind));

        Assert.True(background.IsTemplate);
        Assert.Equal("Background_" + kind, background.Name);
        foreach (var name in new[] { "Track", "Ground", "Scenery", "Clouds", "CoinRoot", "TrapRoot" })
            Assert.NotNull(background.Transform.FindChild(name));
        Assert.Equal(Vector3.Zero, background.Transform.FindChild("CoinRoot")!.LocalPosition);
        Assert.Equal(Vector3.Zero, background.Transform.FindChild("TrapRoot")!.LocalPosition);
        // The triggers share one name, so they are gathered by walking the children by index and
        // not with a lookup by name.
        var triggers = Enumerable.Range(0, background.Transform.ChildCount).Select(background.Transform.GetChild)
            .Where(child => child.SceneObject.Name == "JumpTrigger").ToList();
        // Compares in order: the triggers must be children in the same order as JumpTriggerXs
        // lists them.
        Assert.Equal(BackgroundArt.JumpTriggerXs, triggers.Select(t => t.LocalPosition.X));
        Assert.All(triggers, t => Assert.Equal(WorldLayout.TrackCenterZ, t.LocalPosition.Z, 3));
        // The lower bound catches a background that lost much of its scenery, the upper one a
        // background that costs too many meshes.
        Assert.InRange(ArtBounds.Renderers(background).Count, 150, BackgroundArt.MeshBudget);
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void A_piece_spans_exactly_one_length_so_that_it_tiles_with_its_clone(StageThemeKind kind)
    {
        // The scroller takes the length from the bounds when it is not told: nothing may reach past either end.
        var (min, max) = ArtBounds.Of(BackgroundArt.BuildBackground(StageThemes.Of(kind)));

        Assert.Equal(WorldLayout.PieceStartX, min.X, 2);
        Assert.Equal(WorldLayout.PieceEndX, max.X, 2);
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void The_track_is_cut_into_short_pieces_that_cover_the_lanes(StageThemeKind kind)
    {
        var track = BackgroundArt.BuildBackground(StageThemes.Of(kind)).Transform.FindChild("Track")!.SceneObject;
        var roads = ArtBounds.Renderers(track).Where(r => r.SceneObject.Name == "Road").Select(r => r.WorldBounds).ToList();

        Assert.Equal(WorldLayout.TrackPieceCount, roads.Count);
        Assert.All(roads, road =>
        {
            Assert.InRange(road.Size.X, 0.1f, 4f);
            // The road's top lies at height 0, and below it the road must reach more than 1 unit
            // past the runner's range on both sides.
            Assert.Equal(0f, road.Max.Y, 3);
            Assert.True(road.Min.Z < WorldLayout.RunnerMinZ - 1f && road.Max.Z > WorldLayout.RunnerMaxZ + 1f);
        });
        // Striped kerbs: neighbouring pieces differ, and the piece's last kerb differs from the clone's first.
        var kerbs = ArtBounds.Renderers(track).Where(r => r.SceneObject.Name == "Kerb" && r.WorldBounds.Center.Z > 0f)
            .OrderBy(r => r.WorldBounds.Center.X).Select(r => r.Material.Color).ToList();
        // The modulo closes the ring: with 10 kerbs, kerb 9 is compared with kerb 0, which is the
        // one the clone puts next to it. Two alternating colours therefore need an even number of
        // pieces.
        for (var i = 0; i < kerbs.Count; i++)
            Assert.NotEqual(kerbs[i], kerbs[(i + 1) % kerbs.Count]);
    }

    [Fact]
    public void Themes_have_their_own_looks_and_a_sky_each()
    {
        Assert.Equal(6, StageThemes.All.Count);
        // Six distinct values out of six themes means that no two share a track look.
        Assert.Equal(6, StageThemes.All.Select(t => t.Track).Distinct().Count());
        Assert.Equal(StageThemes.Beach, StageThemes.ForMainStage(2));
        var sky = SkyArt.BuildSky(StageThemes.City.Sky);
        Assert.Equal(SkyArt.DomePieceCount, ArtBounds.Renderers(sky).Count);
        var sun = sky.Transform.FindChild("Sun")!.SceneObject.GetComponent<Light>()!;
        Assert.Equal(LightKind.Directional, sun.Kind);
        // A negative Y points the light downwards and a positive X along the track; -0.3 rules out
        // a sun that is nearly level.
        Assert.True(sun.Transform.Forward.Y < -0.3f && sun.Transform.Forward.X > 0f, "the sun shines down the track, from behind the camera");
    }
}
