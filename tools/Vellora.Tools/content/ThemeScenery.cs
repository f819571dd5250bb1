/*
 * Fills one background piece with props by adding them under a scenery object that the caller
 * passes in. Build picks a layout method from the theme's kind; that method sets landmarks at
 * fixed coordinates and scatters the rest through Row, directly or by way of Trees, Pines and
 * Hills. Positions run from x = 0 to BackgroundLength, and a side of 1 or -1 turns a distance from
 * z = 0 into left or right. One ArtRandom is passed down through the calls, so adding, removing or
 * reordering a draw changes the placement of what is drawn after it.
 */
using System.Numerics;
using Orla;
using static Kesto.Vellora.Tools.content.ArtPalette;
using static Kesto.Vellora.Tools.content.SceneryProps;
using static Kesto.Vellora.Tools.content.WorldLayout;

namespace Kesto.Vellora.Tools.content;

/// <summary>
/// The scenery recipe of each theme: which props stand where along the piece, on the left (z &gt; 0) and the
/// right (z &lt; 0) of the track. Rows are spaced along x with a seeded jitter and kept away from the piece's
/// ends, so that nothing crosses the seam where the piece meets its clone.
/// </summary>
internal static class ThemeScenery
{
    /// <summary>
    /// Limits the position Row hands out, not the prop's extent: a prop reaching more than 2.5
    /// along x needs Within as well, as the hills and dunes do.
    /// </summary>
    private const float EndMargin = 2.5f;

    public static void Build(SceneObject scenery, StageTheme theme, ArtRandom random)
    {
        // The default branch draws the snowy village, so a new theme kind without its own case
        // gets that scenery instead of an error.
        switch (theme.Kind)
        {
            case StageThemeKind.SchoolYard: SchoolYard(scenery, theme, random); break;
            case StageThemeKind.Park: Park(scenery, theme, random); break;
            case StageThemeKind.Beach: Beach(scenery, theme, random); break;
            case StageThemeKind.Forest: Forest(scenery, theme, random); break;
            case StageThemeKind.City: City(scenery, theme, random); break;
            default: SnowyVillage(scenery, theme, random); break;
        }
    }

    /// <summary>Calls <paramref name="place"/> at x positions <paramref name="spacing"/> apart (jittered), from <paramref name="start"/>.</summary>
    private static void Row(ArtRandom random, float start, float spacing, float jitter, Action<float> place)
    {
        // The step adds to the unjittered x, so jitter never accumulates and the number of props
        // depends on start and spacing alone: start 8 with spacing 24 gives 8, 32, 56 and 80.
        // Spacing must be positive for the loop to end.
        for (var x = start; x < BackgroundLength - EndMargin; x += spacing)
        {
            // Jitter can push the first or last prop past the margin, hence the clamp: start 4
            // with jitter 2.5 may give 1.5, which becomes 2.5.
            var at = Math.Clamp(x + random.Range(-jitter, jitter), EndMargin, BackgroundLength - EndMargin);
            place(at);
        }
    }

    // Rows further out than this are seen small: their trees are built with fewer parts.
    private const float FarRowZ = 16f;

    /// <summary>x moved inside the piece far enough that a prop reaching <paramref name="halfLength"/> either side stays in it.</summary>
    private static float Within(float x, float halfLength) => Math.Clamp(x, halfLength + 0.5f, BackgroundLength - halfLength - 0.5f);

    /// <summary>
    /// zNear and zFar are positive distances; side supplies the sign, so -1 with 15 to 19 plants
    /// between z = -15 and -19.
    /// </summary>
    private static void Trees(SceneObject scenery, StageTheme theme, ArtRandom random, float side, float zNear, float zFar,
        float start, float spacing, float minScale, float maxScale)
    {
        // Jitter of 0.3 of the spacing keeps neighbours at least 0.4 of it apart, even when both
        // move towards each other: 9.6 for a spacing of 24.
        Row(random, start, spacing, spacing * 0.3f, x =>
        {
            var z = side * random.Range(zNear, zFar);
            // Detail is decided for the whole row by zNear, not by each tree's own z: a row from
            // 15 to 19 keeps full detail although some trees may stand beyond 16.
            RoundTree(scenery, new Vector3(x, 0f, z), random.Range(minScale, maxScale), theme.Trunk,
                random.Next() < 0.5f ? theme.Foliage : Lighter(theme.Foliage, 0.15f), theme.FoliageDeep, far: zNear >= FarRowZ);
        });
    }

    private static void Pines(SceneObject scenery, StageTheme theme, ArtRandom random, float side, float zNear, float zFar,
        float start, float spacing, float minScale, float maxScale, Color? snow = null)
    {
        // Pines are jittered more than round trees, so the smallest gap is 0.3 of the spacing: 2.4
        // for a spacing of 8.
        Row(random, start, spacing, spacing * 0.35f, x =>
        {
            var z = side * random.Range(zNear, zFar);
            Pine(scenery, new Vector3(x, 0f, z), random.Range(minScale, maxScale), theme.Trunk, theme.Foliage, theme.FoliageDeep, snow,
                far: zNear >= FarRowZ);
        });
    }

    private static void SchoolYard(SceneObject s, StageTheme t, ArtRandom r)
    {
        // Left: the playing field with goals and the flag, the school behind it.
        Goal(s, new Vector3(22f, 0f, 15f), WarmWhite);
        Goal(s, new Vector3(62f, 0f, 15f), WarmWhite);
        FlagPole(s, new Vector3(44f, 0f, 11f), t.AccentC);
        School(s, new Vector3(34f, 0f, 27f), t);
        Trees(s, t, r, 1f, 8.5f, 10.5f, 8f, 24f, 0.9f, 1.1f);
        // Starts at z = 34 to stay behind the school, whose wings are 7 deep around z = 27 and so
        // end at 30.5.
        Trees(s, t, r, 1f, 34f, 44f, 4f, 11f, 1.4f, 1.9f);
        // Right: the spectator stands, the playground and a row of trees; bushes line both sides.
        Color[] seats = [t.AccentC, t.AccentA, t.AccentB];
        Stand(s, new Vector3(34f, 0f, -7.5f), 180f, WarmWhite, seats);
        Stand(s, new Vector3(84f, 0f, -7.5f), 180f, WarmWhite, seats);
        foreach (var side in new[] { 1f, -1f })
            Row(r, side > 0 ? 6f : 12f, 13f, 2f, x => Bush(s, new Vector3(x, 0f, side * 6.3f), r.Range(0.7f, 1f), t.FoliageDeep));
        Swing(s, new Vector3(20f, 0f, -10f), 0f, t.AccentC, t.AccentB);
        Swing(s, new Vector3(66f, 0f, -10.5f), 0f, Positive, Yellow);
        Hills(s, t, r);
        Bench(s, new Vector3(40f, 0f, -8f), 180f, Wood, InkSoft);
        Bench(s, new Vector3(88f, 0f, -8f), 180f, Wood, InkSoft);
        Trees(s, t, r, -1f, 15f, 19f, 6f, 12f, 1.0f, 1.3f);
        Trees(s, t, r, -1f, 26f, 40f, 10f, 14f, 1.5f, 2.0f);
    }

    // Low hills far out on both sides, so that the horizon is not a bare line.
    private static void Hills(SceneObject s, StageTheme t, ArtRandom r, Color? color = null)
    {
        // Without a colour of its own a theme gets hills slightly darker than its far ground, so
        // they stand out from it.
        var hill = color ?? Darker(t.GroundFar, 0.08f);
        foreach (var side in new[] { 1f, -1f })
            Row(r, 16f + (side > 0 ? 0f : 11f), 24f, 4f, x =>
            {
                // The size is drawn before the position because Within needs the hill's real half
                // length.
                var size = new Vector3(r.Range(20f, 28f), r.Range(9f, 13f), r.Range(14f, 20f));
                // A hill 28 long is held between x = 14.5 and 85.5, so one due at 88 moves
                // inwards. Within needs a half length of at most 49.5; above that its limits cross
                // and Math.Clamp throws.
                Hill(s, new Vector3(Within(x, size.X / 2f), -2.5f, side * r.Range(38f, 50f)), size, hill);
            });
    }

    private static void School(SceneObject s, Vector3 at, StageTheme t)
    {
        // Three wings and a clock tower, each short enough for the bend to curve the building with the ground.
        var school = ArtParts.Node(s, "School", at);
        // The given position is the centre of the first wing, not of the building: with x = 34 the
        // wings stand at 34, 44 and 54, with gaps of 0.4 between them. The middle wing is taller
        // and carries the clock tower.
        for (var i = 0; i < 3; i++)
            Tower(school, new Vector3(i * 10f, 0f, 0f), new Vector3(9.6f, i == 1 ? 8f : 6.5f, 7f), 0f, t.AccentA, t.AccentB, Hex(0x7FB7F0), 2);
        // Centred at y = 10 and 4 high, the box starts at 8, the height of the middle wing;
        // changing either height means moving the tower, its roof and the clock.
        ArtParts.Box(school, "ClockTower", new Vector3(10f, 10f, 0.5f), new Vector3(3f, 4f, 3f), ArtParts.Lit(t.AccentA));
        ArtParts.Part(school, "ClockRoof", Orla.Rendering.PrimitiveShape.Cone, new Vector3(10f, 13.2f, 0.5f), new Vector3(3.6f, 2.4f, 3.6f), ArtParts.Lit(t.AccentB));
        // The quarter turn about x makes the cylinder's flat end face the track. The tower's front
        // lies at z = -1, so a disc 0.1 thick centred at -1.05 sits right on it.
        ArtParts.Part(school, "Clock", Orla.Rendering.PrimitiveShape.Cylinder, new Vector3(10f, 10.6f, -1.05f), new Vector3(1.8f, 0.1f, 1.8f),
            ArtParts.Lit(WarmWhite), new Vector3(90f, 0f, 0f));
    }

    private static void Park(SceneObject s, StageTheme t, ArtRandom r)
    {
        Color[] flowers = [t.AccentA, t.AccentB, t.AccentC, WarmWhite];
        foreach (var side in new[] { 1f, -1f })
        {
            // Outer edge of the kerb, 4.35 on the left and -3.4 on the right. The track is not
            // centred on z = 0, so beds and lamps are measured from here to keep equal distances
            // on both sides.
            var edge = side > 0 ? TrackLeftZ + KerbWidth : TrackRightZ - KerbWidth;
            Row(r, 4f + (side > 0 ? 0f : 6f), 16f, 1.5f, x => FlowerBed(s, new Vector3(x, 0f, edge + side * 1.7f), t.FoliageDeep, flowers, r));
            Row(r, 10f + (side > 0 ? 0f : 6f), 20f, 0f, x => Lamp(s, new Vector3(x, 0f, edge + side * 1.1f), InkSoft, Hex(0xFFF1B8)));
            Row(r, 7f, 12f, 2f, x => Bush(s, new Vector3(x, 0f, side * r.Range(6.8f, 7.6f)), r.Range(0.8f, 1.2f), r.Next() < 0.5f ? t.Foliage : t.FoliageDeep));
            Trees(s, t, r, side, 9.5f, 13f, 3f, 11f, 0.9f, 1.25f);
            Trees(s, t, r, side, 18f, 36f, 6f, 12f, 1.4f, 2.0f);
        }

        // A plain loop without jitter, which takes nothing from the random sequence: benches at
        // 12, 34, 56 and 78, on the left only.
        for (var x = 12f; x < BackgroundLength - 6f; x += 22f)
            Bench(s, new Vector3(x, 0f, 8.6f), 0f, Wood, InkSoft);
        Fountain(s, new Vector3(40f, 0f, 13f), t);
        // The rim is 1.2 larger than the pond both ways, leaving a 0.6 border, and lies 0.02 lower
        // so that the two surfaces do not coincide and flicker.
        ArtParts.Part(s, "PondRim", Orla.Rendering.PrimitiveShape.Cylinder, new Vector3(28f, -0.04f, -15f), new Vector3(13.2f, 0.1f, 8.2f),
            ArtParts.Lit(Stone));
        ArtParts.Part(s, "Pond", Orla.Rendering.PrimitiveShape.Cylinder, new Vector3(28f, -0.02f, -15f), new Vector3(12f, 0.1f, 7f),
            ArtParts.Lit(Water));
        ArtParts.Part(s, "Duck", Orla.Rendering.PrimitiveShape.Sphere, new Vector3(26f, 0.12f, -14f), new Vector3(0.5f, 0.36f, 0.36f), ArtParts.Lit(Yellow));
        ArtParts.Part(s, "Duck", Orla.Rendering.PrimitiveShape.Sphere, new Vector3(30f, 0.12f, -16.5f), new Vector3(0.5f, 0.36f, 0.36f), ArtParts.Lit(WarmWhite));
        Hills(s, t, r);
    }

    private static void Fountain(SceneObject s, Vector3 at, StageTheme t)
    {
        var fountain = ArtParts.Node(s, "Fountain", at);
        ArtParts.Part(fountain, "Basin", Orla.Rendering.PrimitiveShape.Cylinder, new Vector3(0f, 0.3f, 0f), new Vector3(4f, 0.6f, 4f), ArtParts.Lit(Stone));
        // Its top at 0.61 is just above the basin's 0.6, which keeps the water visible inside a
        // stone ring 0.25 wide.
        ArtParts.Part(fountain, "Water", Orla.Rendering.PrimitiveShape.Cylinder, new Vector3(0f, 0.55f, 0f), new Vector3(3.5f, 0.12f, 3.5f), ArtParts.Lit(Water));
        ArtParts.Part(fountain, "Column", Orla.Rendering.PrimitiveShape.Cylinder, new Vector3(0f, 1.2f, 0f), new Vector3(0.4f, 1.4f, 0.4f), ArtParts.Lit(Stone));
        ArtParts.Part(fountain, "Bowl", Orla.Rendering.PrimitiveShape.Cylinder, new Vector3(0f, 1.9f, 0f), new Vector3(1.6f, 0.25f, 1.6f), ArtParts.Lit(Stone));
        ArtParts.Part(fountain, "Spray", Orla.Rendering.PrimitiveShape.Sphere, new Vector3(0f, 2.35f, 0f), new Vector3(0.8f, 0.9f, 0.8f),
            ArtParts.Glow(Lighter(Water, 0.4f), Darker(Water, 0.7f)));
        _ = t;
    }

    private static void Beach(SceneObject s, StageTheme t, ArtRandom r)
    {
        // Left: palms, umbrellas and huts on the sand, dunes behind; right: a strip of sand, the sea, boats.
        Color[] canopies = [t.AccentA, t.AccentB, t.AccentC, Pink];
        Row(r, 4f, 10f, 2.5f, x => Palm(s, new Vector3(x, 0f, r.Range(7.5f, 10f)), r.Range(0.95f, 1.25f), r.Range(-1f, 1f), t.Trunk, t.Foliage, t.FoliageDeep));
        Row(r, 9f, 14f, 2f, x => Umbrella(s, new Vector3(x, 0f, r.Range(13f, 17f)), r.Pick(canopies), WarmWhite, r.Pick(canopies)));
        Row(r, 14f, 30f, 3f, x => Hut(s, new Vector3(x, 0f, 21f), 0f, r.Pick(canopies), WarmWhite));
        Row(r, 20f, 40f, 4f, x => BeachBall(s, new Vector3(x, 0f, 11.5f), t.AccentA, WarmWhite));
        Row(r, 14f, 26f, 4f, x => SandCastle(s, new Vector3(x, 0f, -r.Range(4.6f, 5.4f)), Hex(0xEBCB86), r.Pick(canopies)));
        Row(r, 6f, 15f, 3f, x => Buoy(s, new Vector3(x, -0.15f, -r.Range(12f, 16f)), Negative, WarmWhite));
        Row(r, 5f, 16f, 4f, x =>
        {
            // Drawn first because the reach along x depends on it: a scale of 14 reaches 10.5
            // either side, so Within keeps the rock between 11 and 89.
            var scale = r.Range(9f, 14f);
            Rock(s, new Vector3(Within(x, scale * 0.75f), -1.2f, r.Range(28f, 44f)), scale, t.GroundFar);
        });
        Row(r, 8f, 22f, 4f, x => Palm(s, new Vector3(x, 0f, -r.Range(5.5f, 7f)), r.Range(0.9f, 1.1f), r.Range(-1f, 1f), t.Trunk, t.Foliage, t.FoliageDeep));
        Row(r, 12f, 30f, 5f, x => Boat(s, new Vector3(x, -0.1f, -r.Range(22f, 34f)), WarmWhite, r.Pick(canopies)));
        // The longest wave reaches 2.5 either side, exactly EndMargin, so it can touch the piece's
        // end but not cross it; longer waves would need Within.
        Row(r, 6f, 20f, 4f, x => ArtParts.Box(s, "Wave", new Vector3(x, -0.06f, -r.Range(14f, 26f)), new Vector3(r.Range(3f, 5f), 0.05f, 0.3f),
            ArtParts.Lit(Lighter(Water, 0.55f))));
        Lifeguard(s, new Vector3(50f, 0f, -7.2f), t);
    }

    private static void Lifeguard(SceneObject s, Vector3 at, StageTheme t)
    {
        var tower = ArtParts.Node(s, "Lifeguard", at);
        // Legs, cabin and roof are stacked without gaps, meeting at y = 2 and 3.2, so a changed
        // height moves everything above it.
        ArtParts.Box(tower, "Legs", new Vector3(0f, 1f, 0f), new Vector3(1.2f, 2f, 1.2f), ArtParts.Lit(WarmWhite));
        ArtParts.Box(tower, "Cabin", new Vector3(0f, 2.6f, 0f), new Vector3(1.8f, 1.2f, 1.8f), ArtParts.Lit(t.AccentA));
        ArtParts.Box(tower, "Roof", new Vector3(0f, 3.35f, 0f), new Vector3(2.2f, 0.3f, 2.2f), ArtParts.Lit(WarmWhite));
    }

    private static void Forest(SceneObject s, StageTheme t, ArtRandom r)
    {
        foreach (var side in new[] { 1f, -1f })
        {
            Pines(s, t, r, side, 6.5f, 9f, 3f, 9f, 0.8f, 1.2f);
            Pines(s, t, r, side, 10.5f, 15f, 6f, 12f, 1.3f, 1.9f);
            Pines(s, t, r, side, 20f, 40f, 4f, 8f, 2.2f, 3.2f);
            Row(r, 8f + side * 3f, 13f, 3f, x =>
            {
                var z = side * r.Range(5.2f, 6f);
                // The mushroom branch draws a scale and the stump branch does not, so the outcome
                // also shifts the random sequence for the props that follow.
                if (r.Next() < 0.5f)
                    Mushroom(s, new Vector3(x, 0f, z), r.Range(0.8f, 1.3f), t.AccentA, WarmWhite);
                else
                    Stump(s, new Vector3(x, 0f, z), t.Trunk, t.AccentC);
            });
            Row(r, 5f, 19f, 4f, x => Rock(s, new Vector3(x, 0f, side * r.Range(9.5f, 12f)), r.Range(0.9f, 1.5f), Stone));
        }

        Trees(s, t, r, 1f, 18f, 20f, 15f, 33f, 1.3f, 1.5f);
        var cabin = House(s, new Vector3(58f, 0f, 14f), new Vector3(5f, 3f, 4f), 0f, Wood, Negative, WoodDark, Hex(0xFFE39A), chimney: true);
        // Replaces the name House gave the object, so this landmark can be told apart from
        // ordinary houses.
        cabin.Name = "Cabin";
    }

    private static void City(SceneObject s, StageTheme t, ArtRandom r)
    {
        Color[] walls = [t.AccentA, t.AccentB, t.AccentC, Hex(0xFFD77A), Hex(0x8CC8F2)];
        foreach (var side in new[] { 1f, -1f })
        {
            var facing = side > 0 ? 0f : 180f;
            var x = 1.5f;
            while (x < BackgroundLength - 3f)
            {
                // The last building is cut to end at 98.5, as far from the end as the first is
                // from the start: at x = 92 a drawn width of 8 becomes 6.5. The loop stops at 97,
                // so no building is narrower than 1.5.
                var width = MathF.Min(r.Range(7f, 9.5f), BackgroundLength - 1.5f - x);
                var height = r.Range(6f, 15f);
                var depth = r.Range(6f, 9f);
                var wall = r.Pick(walls);
                // Adding half the depth puts the fronts in one line at 10.5 from z = 0, however
                // deep the building. The last argument grows with height but is at least 2: a
                // height of 6 gives 1, raised to 2, and 15 gives 4.
                Tower(s, new Vector3(x + width / 2f, 0f, side * (10.5f + depth / 2f)), new Vector3(width, height, depth), facing,
                    wall, Darker(wall, 0.25f), Hex(0x6E9FDA), Math.Max(2, (int)(height / 3.2f)));
                x += width + r.Range(1.2f, 3f);
            }

            var kerb = side > 0 ? TrackLeftZ + KerbWidth : TrackRightZ - KerbWidth;
            Row(r, 6f, 12.5f, 0f, at => Lamp(s, new Vector3(at, 0f, kerb + side * 0.8f), InkSoft, Hex(0xFFF1B8)));
            Row(r, 12f, 25f, 2f, at => RoundTree(s, new Vector3(at, 0f, kerb + side * 3.5f), 0.8f, t.Trunk, t.Foliage, t.FoliageDeep));
        }

        TrafficLight(s, new Vector3(47f, 0f, TrackLeftZ + KerbWidth + 0.9f), 0f);
        TrafficLight(s, new Vector3(47f, 0f, TrackRightZ - KerbWidth - 0.9f), 180f);
        // Six stripes leave five steps of 1.13 between z = -2.35 and 3.3, just inside both track
        // edges. They start slightly past the traffic lights at x = 47 and rise 0.014 above the
        // track, enough to show on it.
        for (var i = 0; i < 6; i++)
            ArtParts.Box(s, "Crossing", new Vector3(47f + 1.6f, 0.008f, TrackRightZ + 0.6f + i * (TrackWidth - 1.2f) / 5f),
                new Vector3(2f, 0.012f, 0.55f), ArtParts.Lit(WarmWhite));
    }

    private static void SnowyVillage(SceneObject s, StageTheme t, ArtRandom r)
    {
        Color[] walls = [t.AccentA, Wood, t.AccentB, t.AccentC];
        var glowWindow = Hex(0xFFD27A);
        foreach (var side in new[] { 1f, -1f })
        {
            var facing = FacingTrack(side);
            Row(r, 6f + (side > 0 ? 0f : 9f), 20f, 3f, x => House(s, new Vector3(x, 0f, side * r.Range(10f, 12f)),
                new Vector3(r.Range(4.5f, 6f), r.Range(2.8f, 3.6f), 4.2f), facing, r.Pick(walls), t.AccentA, WoodDark, glowWindow,
                chimney: true, roofSnow: Snow, litWindows: true));
            Pines(s, t, r, side, 6.2f, 8f, 3f, 11f, 0.7f, 1.0f, Snow);
            Pines(s, t, r, side, 17f, 36f, 5f, 11f, 1.6f, 2.6f, Snow);
            // The distances differ because the track is off centre: 5 and 4.1 both put the lamp
            // about 0.7 outside its kerb.
            Row(r, 12f + (side > 0 ? 0f : 6f), 20f, 0f, x => Lamp(s, new Vector3(x, 0f, side * (side > 0 ? 5f : 4.1f)), InkSoft, Hex(0xFFE08A)));
        }

        // Passes its own snowy colour in place of the darkened ground colour Hills would otherwise
        // use.
        Hills(s, t, r, Hex(0xE3ECF8));
        Snowman(s, new Vector3(24f, 0f, 7.6f), 0f, Snow, t.AccentA);
        Snowman(s, new Vector3(71f, 0f, -7.8f), 180f, Snow, t.AccentC);
    }
}
