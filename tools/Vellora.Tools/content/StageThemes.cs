using System.Numerics;
using Orla;
using static Kesto.Vellora.Tools.content.ArtPalette;

namespace Kesto.Vellora.Tools.content;

/// <summary>The six themes of the main stages: school yard, park, beach, forest, city and snowy village.</summary>
public static class StageThemes
{
    private static readonly Vector3 s_sunFromBehind = new(48f, 62f, 0f);

    /// <summary>Main stage 1: a school's running track beside the playing field and the school building.</summary>
    public static readonly StageTheme SchoolYard = new(
        StageThemeKind.SchoolYard,
        new SkyRecipe(Hex(0xD6EFFF), Hex(0x69B2F2), 55f, 150f, Hex(0xFFF4E0), 0.62f, s_sunFromBehind, Hex(0x7C879F)),
        Track: Hex(0xF0926B), TrackAlt: Hex(0xE8865F), TrackSide: Hex(0xBE6447), LaneMark: WarmWhite,
        KerbA: WarmWhite, KerbB: Hex(0x3E8EF0), GroundNear: Hex(0x8ACB62), GroundFar: Hex(0x7DBF58),
        Foliage: Leaf, FoliageDeep: LeafDeep, Trunk: WoodDark,
        AccentA: Hex(0xFFE2A0), AccentB: Hex(0xE8604C), AccentC: Primary, Cloud: WarmWhite);

    /// <summary>Main stage 2: a sandy park path between lawns, flower beds, round trees, benches and a pond.</summary>
    public static readonly StageTheme Park = new(
        StageThemeKind.Park,
        new SkyRecipe(Hex(0xDAF2FF), Hex(0x74BEF5), 55f, 150f, Hex(0xFFF6E2), 0.62f, s_sunFromBehind + new Vector3(4f, -8f, 0f), Hex(0x7C889E)),
        Track: Hex(0xEBC98F), TrackAlt: Hex(0xE3BD82), TrackSide: Hex(0xB8955F), LaneMark: Hex(0xFFF8EC),
        KerbA: Hex(0xD9D2C8), KerbB: Hex(0xB7AEA3), GroundNear: Hex(0x9CDA6C), GroundFar: Hex(0x88CC5E),
        Foliage: Hex(0x66C45C), FoliageDeep: Hex(0x44A552), Trunk: WoodDark,
        AccentA: Pink, AccentB: Yellow, AccentC: Violet, Cloud: WarmWhite);

    /// <summary>Main stage 3: a boardwalk along the sand, the sea on the right, palms and umbrellas.</summary>
    public static readonly StageTheme Beach = new(
        StageThemeKind.Beach,
        new SkyRecipe(Hex(0xDDF7FF), Hex(0x55BDF0), 60f, 160f, Hex(0xFFF1D8), 0.66f, s_sunFromBehind + new Vector3(-6f, 10f, 0f), Hex(0x808CA2)),
        Track: Hex(0xE6B47E), TrackAlt: Hex(0xDCA670), TrackSide: Hex(0xA8764C), LaneMark: Hex(0xFFF3DC),
        KerbA: Teal, KerbB: WarmWhite, GroundNear: Hex(0xF8E3AA), GroundFar: Hex(0xF3D796),
        Foliage: Hex(0x4DBE6A), FoliageDeep: Hex(0x35A058), Trunk: Hex(0xB98A5C),
        AccentA: Negative, AccentB: Yellow, AccentC: Teal, Cloud: WarmWhite);

    /// <summary>Main stage 4: a dirt trail with log kerbs through pines, mushrooms, stumps and rocks.</summary>
    public static readonly StageTheme Forest = new(
        StageThemeKind.Forest,
        new SkyRecipe(Hex(0xD5EEE8), Hex(0x62ACDC), 50f, 140f, Hex(0xFFF0D6), 0.62f, s_sunFromBehind + new Vector3(6f, -4f, 0f), Hex(0x74869A)),
        Track: Hex(0xD1A374), TrackAlt: Hex(0xC69668), TrackSide: Hex(0x92664A), LaneMark: Hex(0xF2E2C2),
        KerbA: Hex(0x9A6644), KerbB: Hex(0xB98456), GroundNear: Hex(0x74C25C), GroundFar: Hex(0x62B452),
        Foliage: Hex(0x3FA057), FoliageDeep: Hex(0x2F8447), Trunk: Hex(0x7A4E33),
        AccentA: Negative, AccentB: Yellow, AccentC: Wood, Cloud: WarmWhite);

    /// <summary>Main stage 5: a city street with sidewalks, pastel buildings, lamps and traffic lights.</summary>
    public static readonly StageTheme City = new(
        StageThemeKind.City,
        new SkyRecipe(Hex(0xDDECFB), Hex(0x76AAE8), 55f, 150f, Hex(0xFFF2DE), 0.62f, s_sunFromBehind + new Vector3(0f, 6f, 0f), Hex(0x7E88A0)),
        Track: Hex(0x9C95A6), TrackAlt: Hex(0x938C9E), TrackSide: Hex(0x6E6880), LaneMark: Hex(0xFFE27A),
        KerbA: Hex(0xE9E1D6), KerbB: Hex(0xF2694A), GroundNear: Hex(0xE3D8CA), GroundFar: Hex(0xB8DD8A),
        Foliage: Hex(0x5DBB5A), FoliageDeep: Hex(0x3E9A4E), Trunk: WoodDark,
        AccentA: Hex(0xFFB08A), AccentB: Hex(0x8FD9B0), AccentC: Hex(0xB3A6F2), Cloud: WarmWhite);

    /// <summary>Main stage 6: a snowy lane through a village of cottages, snowy pines and snowmen.</summary>
    public static readonly StageTheme SnowyVillage = new(
        StageThemeKind.SnowyVillage,
        new SkyRecipe(Hex(0xE6F2FF), Hex(0x86B4EA), 50f, 145f, Hex(0xFFF4EA), 0.55f, s_sunFromBehind + new Vector3(-4f, -6f, 0f), Hex(0x8A96B2)),
        Track: Hex(0xDDE7F4), TrackAlt: Hex(0xD2DDEE), TrackSide: Hex(0xAAB9D0), LaneMark: Hex(0x7FA9E6),
        KerbA: Negative, KerbB: WarmWhite, GroundNear: Hex(0xF5F9FF), GroundFar: Hex(0xEAF1FB),
        Foliage: Hex(0x3E8A5A), FoliageDeep: Hex(0x2F7049), Trunk: WoodDark,
        AccentA: Hex(0xE8604C), AccentB: Hex(0xFFD27A), AccentC: Hex(0x8FB7E8), Cloud: WarmWhite);

    /// <summary>All six, in main-stage order.</summary>
    public static IReadOnlyList<StageTheme> All { get; } = [SchoolYard, Park, Beach, Forest, City, SnowyVillage];

    /// <summary>The theme of a main stage, by its zero-based index (0 to 5).</summary>
    public static StageTheme ForMainStage(int mainStageIndex) =>
        mainStageIndex is >= 0 and < 6 ? All[mainStageIndex] : throw new ArgumentOutOfRangeException(nameof(mainStageIndex));

    /// <summary>The theme of a kind.</summary>
    public static StageTheme Of(StageThemeKind kind) => All[(int)kind];
}
