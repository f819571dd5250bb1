using System.Numerics;
using Orla;

namespace Kesto.Vellora.Tools.content;

/// <summary>
/// Sky and light of a theme. The desktop backend fogs the distance into the camera's background colour,
/// so <see cref="Horizon"/> is both the clear colour and the fog colour; <see cref="Top"/> colours the sky
/// dome overhead (see <see cref="SkyArt"/>), which the fog fades into the horizon: that is the sky's gradient.
/// <see cref="FogStart"/> and <see cref="FogEnd"/> are the backend renderer's fog distances (its defaults are
/// 70 and 160). The sun is the first directional light; <see cref="Ambient"/> is the light every surface gets.
/// </summary>
/// <param name="Horizon">Camera background and fog colour.</param>
/// <param name="Top">Colour of the sky overhead.</param>
/// <param name="FogStart">Distance from the camera where the fog begins.</param>
/// <param name="FogEnd">Distance where the fog hides everything.</param>
/// <param name="SunColor">Colour of the sun light.</param>
/// <param name="SunIntensity">Brightness of the sun light.</param>
/// <param name="SunEuler">Rotation of the sun light (Euler degrees); it shines along its forward axis.</param>
/// <param name="Ambient">Ambient light colour.</param>
public sealed record SkyRecipe(
    Color Horizon,
    Color Top,
    float FogStart,
    float FogEnd,
    Color SunColor,
    float SunIntensity,
    Vector3 SunEuler,
    Color Ambient);
