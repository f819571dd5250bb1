using System.Numerics;
using Orla;
using Orla.Rendering;
using static Kesto.Vellora.Tools.content.ArtParts;
using static Kesto.Vellora.Tools.content.WorldLayout;

namespace Kesto.Vellora.Tools.content;

/// <summary>
/// A stage background: one piece of <see cref="WorldLayout.BackgroundLength"/> along x, from
/// <see cref="WorldLayout.PieceStartX"/> to <see cref="WorldLayout.PieceEndX"/> local to its root,
/// which the scroller repeats end to end. Children of the root, in order:
/// "Track" (the three-lane track in <see cref="WorldLayout.TrackPieceCount"/> short pieces, each a "Road" slab
/// and two "Kerb" blocks, "LaneMark" dashes between the lanes, and the "JumpSpot" markings), "Ground" (the ground on both
/// sides out to the horizon, in 10-unit pieces), "Scenery" (the theme's props on both sides), "Clouds",
/// "CoinRoot" and "TrapRoot" (empty, at the origin: the layout's pickups and obstacles go under them), and one
/// empty "JumpTrigger" per jump spot, centred over the track at the trigger's height (give each a trigger box
/// of <see cref="JumpTriggerSize"/>). Everything lies within the piece's span, so the piece and its clone meet
/// without a gap or an overlap. "Track", "Ground", "Scenery" and "Clouds" stand at the piece's start, so their
/// children are placed from 0 to L along x.
/// </summary>
public static class BackgroundArt
{
    /// <summary>Where the jump triggers stand along x, local to the piece's root.</summary>
    public static readonly IReadOnlyList<float> JumpTriggerXs = [19f, 65f];

    /// <summary>Suggested trigger box size of a "JumpTrigger": thin along x, as tall as the runner, across the whole track.</summary>
    public static readonly Vector3 JumpTriggerSize = new(0.6f, 1.8f, TrackWidth + 2f * KerbWidth);

    /// <summary>Height of a "JumpTrigger"'s centre.</summary>
    public const float JumpTriggerHeight = 0.9f;

    /// <summary>
    /// Length along x of the gap (sand pit, brook, ice) the jump carries the runner over, just after the trigger: short
    /// enough that the runner's jump (about 0.4 s in the air) clears it with room to spare at the slowest speed, 7 m/s.
    /// </summary>
    public const float JumpGapLength = 1.0f;

    /// <summary>Mesh renderers a piece may have at most.</summary>
    public const int MeshBudget = 400;

    /// <summary>The template name of a theme's background.</summary>
    public static string TemplateName(StageTheme theme) => "Background_" + theme.Name;

    /// <summary>Builds the background template of <paramref name="theme"/>.</summary>
    public static SceneObject BuildBackground(StageTheme theme)
    {
        ArgumentNullException.ThrowIfNull(theme);
        var root = SceneObject.CreateTemplate(TemplateName(theme));
        var start = new Vector3(PieceStartX, 0f, 0f);
        BuildTrack(Node(root, "Track", start), theme);
        BuildGround(Node(root, "Ground", start), theme);
        var random = new ArtRandom(1000 + (int)theme.Kind);
        ThemeScenery.Build(Node(root, "Scenery", start), theme, random);
        BuildClouds(Node(root, "Clouds", start), theme, random);
        Node(root, "CoinRoot", Vector3.Zero);
        Node(root, "TrapRoot", Vector3.Zero);
        foreach (var x in JumpTriggerXs)
            Node(root, "JumpTrigger", new Vector3(x, JumpTriggerHeight, TrackCenterZ));
        return root;
    }

    private static void BuildTrack(SceneObject track, StageTheme theme)
    {
        var road = Lit(theme.Track);
        var roadAlt = Lit(theme.TrackAlt);
        var mark = Lit(theme.LaneMark);
        var kerbA = Lit(theme.KerbA);
        var kerbB = Lit(theme.KerbB);
        var logKerbs = theme.Kind == StageThemeKind.Forest;
        for (var i = 0; i < TrackPieceCount; i++)
        {
            var x = TrackPieceLength * (i + 0.5f);
            var even = i % 2 == 0;
            Box(track, "Road", new Vector3(x, -0.2f, TrackCenterZ), new Vector3(TrackPieceLength, 0.4f, TrackWidth), even ? road : roadAlt);
            // One dash every second piece: long dashes and gaps read as lane lines at speed.
            if (even)
            {
                foreach (var z in LaneMarkZ)
                    Box(track, "LaneMark", new Vector3(x + TrackPieceLength * 0.5f, 0.006f, z), new Vector3(TrackPieceLength * 0.9f, 0.012f, 0.14f), mark);
            }
            var kerb = even ? kerbA : kerbB;
            foreach (var (z, name) in new[] { (TrackLeftZ + KerbWidth / 2f, "Kerb"), (TrackRightZ - KerbWidth / 2f, "Kerb") })
            {
                if (logKerbs)
                    Part(track, name, PrimitiveShape.Cylinder, new Vector3(x, 0.1f, z), new Vector3(KerbWidth, TrackPieceLength * 0.98f, KerbWidth),
                        kerb, new Vector3(0f, 0f, 90f));
                else
                    Box(track, name, new Vector3(x, 0.02f, z), new Vector3(TrackPieceLength, 0.2f, KerbWidth), kerb);
            }
        }

        foreach (var x in JumpTriggerXs)
            JumpSpot(track, x - PieceStartX, theme);
    }

    // The pad before the trigger says "jump here"; the gap after it is what the jump carries the runner over.
    private static void JumpSpot(SceneObject track, float triggerX, StageTheme theme)
    {
        var spot = Node(track, "JumpSpot", new Vector3(triggerX, 0f, TrackCenterZ));
        Box(spot, "Pad", new Vector3(-0.5f, 0.014f, 0f), new Vector3(1.1f, 0.02f, TrackWidth), Lit(ArtPalette.Yellow));
        var arrow = Lit(ArtPalette.Orange);
        foreach (var lane in LaneZ)
        {
            var z = lane - TrackCenterZ;
            Box(spot, "Arrow", new Vector3(-0.55f, 0.028f, z + 0.22f), new Vector3(0.62f, 0.012f, 0.16f), arrow, new Vector3(0f, 40f, 0f));
            Box(spot, "Arrow", new Vector3(-0.55f, 0.028f, z - 0.22f), new Vector3(0.62f, 0.012f, 0.16f), arrow, new Vector3(0f, -40f, 0f));
        }

        var (gap, rim) = theme.Kind switch
        {
            StageThemeKind.SchoolYard => (ArtPalette.Hex(0xF7DFA0), ArtPalette.WarmWhite),
            StageThemeKind.Beach => (ArtPalette.Water, ArtPalette.Hex(0xF8E3AA)),
            StageThemeKind.City => (ArtPalette.Hex(0x5C5870), ArtPalette.Yellow),
            StageThemeKind.SnowyVillage => (ArtPalette.Hex(0xBFE3FA), ArtPalette.WarmWhite),
            _ => (ArtPalette.Water, ArtPalette.Stone),
        };
        var gapX = 0.3f + JumpGapLength / 2f;
        Box(spot, "GapRim", new Vector3(gapX, 0.004f, 0f), new Vector3(JumpGapLength + 0.3f, 0.02f, TrackWidth + 2f * KerbWidth + 0.2f), Lit(rim));
        Box(spot, "Gap", new Vector3(gapX, 0.01f, 0f), new Vector3(JumpGapLength, 0.02f, TrackWidth + 2f * KerbWidth + 0.02f),
            Lit(gap));
    }

    private static void BuildGround(SceneObject ground, StageTheme theme)
    {
        const float piece = 10f;
        var near = Lit(theme.GroundNear);
        var far = Lit(theme.GroundFar);
        var sea = theme.Kind == StageThemeKind.Beach;
        var leftInner = TrackLeftZ + KerbWidth - 0.3f;
        var rightInner = TrackRightZ - KerbWidth + 0.3f;
        for (var i = 0; i < (int)(BackgroundLength / piece); i++)
        {
            var x = piece * (i + 0.5f);
            Strip(ground, "Verge", x, piece, leftInner, 13f, near);
            Strip(ground, "Field", x, piece, 13f, 110f, far);
            if (sea)
            {
                Strip(ground, "Verge", x, piece, rightInner, -8f, near);
                Strip(ground, "Shore", x, piece, -8f, -10.5f, Lit(ArtPalette.WarmWhite), -0.06f);
                Strip(ground, "Sea", x, piece, -10.5f, -130f, Lit(ArtPalette.Water), -0.12f);
            }
            else
            {
                Strip(ground, "Verge", x, piece, rightInner, -13f, near);
                Strip(ground, "Field", x, piece, -13f, -110f, far);
            }
        }
    }

    private static void Strip(SceneObject ground, string name, float x, float length, float zFrom, float zTo, Material material, float top = -0.03f)
    {
        var width = MathF.Abs(zTo - zFrom);
        Box(ground, name, new Vector3(x, top - 0.2f, (zFrom + zTo) / 2f), new Vector3(length, 0.4f, width), material);
    }

    private static void BuildClouds(SceneObject clouds, StageTheme theme, ArtRandom random)
    {
        // Clouds glow a little, so that their shaded side stays soft rather than grey.
        var white = Glow(theme.Cloud, new Color(0.32f, 0.33f, 0.36f));
        for (var i = 0; i < 6; i++)
        {
            var side = i % 2 == 0 ? 1f : -1f;
            var position = new Vector3(8f + i * 16f + random.Range(-3f, 3f), random.Range(13f, 20f), side * random.Range(16f, 40f));
            SceneryProps.Cloud(clouds, position, random.Range(0.8f, 1.4f), white);
        }
    }
}
