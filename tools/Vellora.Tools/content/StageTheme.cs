using Orla;

namespace Kesto.Vellora.Tools.content;

/// <summary>
/// The colours of one main stage's background, all from the family of <see cref="ArtPalette"/>. The track
/// alternates <see cref="Track"/> and <see cref="TrackAlt"/> piece by piece (so its movement reads), with
/// <see cref="LaneMark"/> dashes between the lanes and kerbs striped <see cref="KerbA"/> / <see cref="KerbB"/>.
/// </summary>
/// <param name="Kind">Which theme.</param>
/// <param name="Sky">Sky and light.</param>
/// <param name="Track">Track surface.</param>
/// <param name="TrackAlt">Every second track piece.</param>
/// <param name="TrackSide">The track's side face and the strip under the kerbs.</param>
/// <param name="LaneMark">Lane marks.</param>
/// <param name="KerbA">First kerb stripe.</param>
/// <param name="KerbB">Second kerb stripe.</param>
/// <param name="GroundNear">Ground beside the track.</param>
/// <param name="GroundFar">Ground further out, to the horizon.</param>
/// <param name="Foliage">Leaves.</param>
/// <param name="FoliageDeep">Darker leaves, hedges.</param>
/// <param name="Trunk">Tree trunks.</param>
/// <param name="AccentA">First accent (walls, props).</param>
/// <param name="AccentB">Second accent.</param>
/// <param name="AccentC">Third accent.</param>
/// <param name="Cloud">Clouds.</param>
public sealed record StageTheme(
    StageThemeKind Kind,
    SkyRecipe Sky,
    Color Track,
    Color TrackAlt,
    Color TrackSide,
    Color LaneMark,
    Color KerbA,
    Color KerbB,
    Color GroundNear,
    Color GroundFar,
    Color Foliage,
    Color FoliageDeep,
    Color Trunk,
    Color AccentA,
    Color AccentB,
    Color AccentC,
    Color Cloud)
{
    /// <summary>The theme's name, as used in template names ("Background_SchoolYard").</summary>
    public string Name => Kind.ToString();
}
