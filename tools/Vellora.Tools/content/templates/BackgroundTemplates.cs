using System.Numerics;
using Orla;
using Orla.Rendering;

namespace Kesto.Vellora.Tools.content.templates;

/// <summary>
/// The six stage backgrounds, one per main stage: the themed piece of <see cref="BackgroundArt"/> with a
/// <see cref="Parallax"/> on its root (towards −x, with a clone, its coin root and trap root, the piece's length as
/// the period), trigger colliders on its "JumpTrigger" objects (each just before a gap the jump carries the runner
/// over), and the stage's sky: the sky dome and the sun of the theme's recipe, with an <see cref="EnvironmentLighting"/>
/// that gives the camera the horizon colour and the scene the ambient light when the stage's background comes in.
/// </summary>
internal static class BackgroundTemplates
{
    /// <summary>
    /// Where a jump trigger's box begins along x, from the trigger object (whose gap begins 0.3 after it). The runner
    /// takes off a few frames after its front enters the box (the contact is seen at the next physics step and the
    /// jump acts at the one after), which is further at higher speed; 1.2 before the gap lets it take off before the
    /// gap at 16 m/s and still land beyond it at 7 m/s.
    /// </summary>
    public const float TriggerNearFace = 0.3f - 1.2f;

    /// <summary>Builds the background of main stage <paramref name="mainIndex"/> (0 to 5).</summary>
    public static SceneObject Build(int mainIndex)
    {
        var theme = StageThemes.ForMainStage(mainIndex);
        var background = BackgroundArt.BuildBackground(theme);
        var parallax = background.AddComponent<Parallax>();
        parallax.ParallaxDirection = Parallax.PossibleDirections.Left;
        parallax.UseClone = true;
        parallax.Length = WorldLayout.BackgroundLength;
        parallax.CoinRoot = background.Transform.FindChild("CoinRoot")!;
        parallax.TrapRoot = background.Transform.FindChild("TrapRoot")!;
        // The background stands where the runner starts; the layout roots at the runner's x on the centre lane,
        // turned so that layout z runs down the track.
        background.Transform.LocalPosition = GameSceneTemplate.StageShift;
        foreach (var layoutRoot in new[] { parallax.CoinRoot, parallax.TrapRoot })
        {
            layoutRoot.LocalPosition = new Vector3(GameSceneTemplate.StartingPoint.X - GameSceneTemplate.StageShiftX, 0f, VlStageLayout.CentreLaneZ);
            layoutRoot.LocalRotation = VlStageLayout.RootRotation;
        }

        foreach (var trigger in TemplateParts.Descendants(background))
        {
            if (trigger.Name != VlMainActor.JumpTriggerName)
                continue;
            var collider = trigger.GetComponent<BoxCollider>() ?? trigger.AddComponent<BoxCollider>();
            collider.IsTrigger = true;
            collider.Size = BackgroundArt.JumpTriggerSize;
            collider.Center = new Vector3(TriggerNearFace + BackgroundArt.JumpTriggerSize.X / 2f, 0f, 0f);
        }

        var skyTemplate = SkyArt.BuildSky(theme.Sky);
        var sky = SceneObject.Instantiate(skyTemplate, background.Transform);
        SceneObject.DestroyImmediate(skyTemplate);
        var lighting = sky.AddComponent<EnvironmentLighting>();
        lighting.SkyColor = theme.Sky.Horizon;
        lighting.AmbientColor = theme.Sky.Ambient;
        return background;
    }
}
