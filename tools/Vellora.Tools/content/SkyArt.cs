using System.Numerics;
using Orla;
using Orla.Rendering;
using static Kesto.Vellora.Tools.content.ArtParts;

namespace Kesto.Vellora.Tools.content;

/// <summary>
/// The sky and light of a stage. The sky is a flat unlit ceiling high above the track, cut into short
/// pieces along x: the world bend curves it down into the distance like a dome, and the fog fades it from
/// the recipe's top colour overhead into the horizon colour, which gives the sky its gradient. It does not
/// scroll; it stands in the stage beside the camera.
/// </summary>
public static class SkyArt
{
    /// <summary>Height of the sky ceiling above the track.</summary>
    public const float DomeHeight = 38f;

    /// <summary>Length along x of one ceiling piece.</summary>
    public const float DomePieceLength = 10f;

    /// <summary>Ceiling pieces: from 20 units behind the runner to 200 ahead.</summary>
    public const int DomePieceCount = 22;

    /// <summary>
    /// "Sky": a child "Dome" with <see cref="DomePieceCount"/> ceiling pieces ("DomePiece") in the recipe's
    /// top colour, and a child "Sun" carrying the directional light of the recipe. A template.
    /// </summary>
    public static SceneObject BuildSky(SkyRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        var sky = SceneObject.CreateTemplate("Sky");
        var dome = Node(sky, "Dome", Vector3.Zero);
        var top = Flat(recipe.Top);
        for (var i = 0; i < DomePieceCount; i++)
        {
            var x = -20f + DomePieceLength * (i + 0.5f);
            Box(dome, "DomePiece", new Vector3(x, DomeHeight, 0f), new Vector3(DomePieceLength, 1f, 420f), top);
        }

        var sun = Node(sky, "Sun", new Vector3(0f, 30f, 0f), recipe.SunEuler);
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Color = recipe.SunColor;
        light.Intensity = recipe.SunIntensity;
        return sky;
    }

    /// <summary>Gives the camera the recipe's background (and so fog) colour, and the scene the recipe's ambient light.</summary>
    public static void Apply(Camera camera, SkyRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(recipe);
        camera.BackgroundColor = recipe.Horizon;
        Light.AmbientColor = recipe.Ambient;
    }
}
