using Orla;

namespace Kesto.Vellora.Tools.content;

/// <summary>
/// The shared colours of the game's 3D art: a bright sky, a warm track, soft saturated accents and a
/// dark blue-grey ink for the edge pieces that make game objects pop out. The UI theme uses the same
/// family (primary blue, positive green, negative red-orange, gold, warm white, ink). Every theme and
/// model takes its colours from here, so that the stages look like one game.
/// </summary>
public static class ArtPalette
{
    /// <summary>Edges and outlines: a dark blue-grey, never pure black.</summary>
    public static readonly Color Ink = Hex(0x2B3350);

    /// <summary>A softer ink for shadowed detail (wheels, window frames).</summary>
    public static readonly Color InkSoft = Hex(0x4A5478);

    /// <summary>Warm white: panels, stripes, lane marks.</summary>
    public static readonly Color WarmWhite = Hex(0xFFF8EC);

    /// <summary>The clear "go" blue.</summary>
    public static readonly Color Primary = Hex(0x3E8EF0);

    /// <summary>Correct, yes.</summary>
    public static readonly Color Positive = Hex(0x46C46A);

    /// <summary>Wrong, no; also the danger colour of obstacles.</summary>
    public static readonly Color Negative = Hex(0xF2694A);

    /// <summary>Score, coins, stars.</summary>
    public static readonly Color Gold = Hex(0xFFC93C);

    /// <summary>The deep side of gold (coin rims).</summary>
    public static readonly Color GoldDeep = Hex(0xE89A1C);

    /// <summary>The light of gold (coin centres, sparkles).</summary>
    public static readonly Color GoldLight = Hex(0xFFE68A);

    /// <summary>Bright sky at the horizon.</summary>
    public static readonly Color SkyHorizon = Hex(0xCFEBFF);

    /// <summary>Bright sky overhead.</summary>
    public static readonly Color SkyTop = Hex(0x6FB8F5);

    /// <summary>Warm track surface.</summary>
    public static readonly Color Track = Hex(0xF1D9AE);

    /// <summary>Accent pink (confetti, flowers, candy).</summary>
    public static readonly Color Pink = Hex(0xFF8FB8);

    /// <summary>Accent violet.</summary>
    public static readonly Color Violet = Hex(0xA98BF0);

    /// <summary>Accent teal.</summary>
    public static readonly Color Teal = Hex(0x3CC8C0);

    /// <summary>Accent orange.</summary>
    public static readonly Color Orange = Hex(0xFF9A3C);

    /// <summary>Accent yellow (hazard stripes, sparks).</summary>
    public static readonly Color Yellow = Hex(0xFFDD4A);

    /// <summary>Skin of the runner.</summary>
    public static readonly Color Skin = Hex(0xFFD2A8);

    /// <summary>Wood.</summary>
    public static readonly Color Wood = Hex(0xB9814F);

    /// <summary>Dark wood (trunks, frames).</summary>
    public static readonly Color WoodDark = Hex(0x8A5A3A);

    /// <summary>Leaf green.</summary>
    public static readonly Color Leaf = Hex(0x5DBB5A);

    /// <summary>Deep leaf green.</summary>
    public static readonly Color LeafDeep = Hex(0x3E9A4E);

    /// <summary>Stone grey with a warm touch.</summary>
    public static readonly Color Stone = Hex(0xC9C3BC);

    /// <summary>Snow white with a blue touch.</summary>
    public static readonly Color Snow = Hex(0xF4F8FF);

    /// <summary>Water blue.</summary>
    public static readonly Color Water = Hex(0x4FB6E8);

    /// <summary>A colour from 0xRRGGBB.</summary>
    public static Color Hex(int rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    /// <summary><paramref name="color"/> darkened (amount 0..1 towards ink).</summary>
    public static Color Darker(Color color, float amount) => Color.Lerp(color, Ink, amount).WithAlpha(color.A);

    /// <summary><paramref name="color"/> lightened (amount 0..1 towards warm white).</summary>
    public static Color Lighter(Color color, float amount) => Color.Lerp(color, WarmWhite, amount).WithAlpha(color.A);
}
