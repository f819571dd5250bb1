using System.Numerics;
using Orla;

namespace Kesto.Vellora.Tools.content.templates;

/// <summary>
/// The six stage backgrounds, one per main stage: the themed piece with a <see cref="Parallax"/> on its root (towards
/// −x, with a clone, its coin root and trap root, the piece's length as the period) and trigger colliders on its
/// "JumpTrigger" objects. A jump spot is a trigger followed by a low hurdle that the runner's jump clears at every
/// running speed; <see cref="HurdleOffset"/> and its neighbours say where.
/// </summary>
internal static class BackgroundTemplates
{
    /// <summary>Where a background's root starts (x): behind the camera, so that the piece and its clone cover the view.</summary>
    public const float StartX = -16f;

    /// <summary>Height of a hurdle after a jump trigger.</summary>
    public const float HurdleHeight = 0.35f;

    /// <summary>Depth (x) of a jump trigger's collider.</summary>
    public const float TriggerDepth = 0.4f;

    // The runner's jump: an upward impulse of 8 on a body of mass 1 falling at four times gravity (its weight plus
    // the runner's extra downward force of three times it).
    private const float JumpSpeed = 8f;
    private const float FallFactor = 4f;

    /// <summary>Seconds after the trigger contact during which the runner's feet are above a hurdle: (start, end).</summary>
    public static (float Start, float End) AboveHurdle
    {
        get
        {
            var g = FallFactor * MathF.Abs(Physics.Gravity.Y);
            var root = MathF.Sqrt(JumpSpeed * JumpSpeed - 2f * g * HurdleHeight);
            return ((JumpSpeed - root) / g, (JumpSpeed + root) / g);
        }
    }

    /// <summary>
    /// Distance from a trigger's near face to a hurdle's near face: far enough that the fastest runner (16 m/s, one
    /// physics step late to notice the trigger) is already above the hurdle's height when it gets there.
    /// </summary>
    public static float HurdleNearFace => VlScene_MainGame.MaxBackgroundMoveSpeed * (AboveHurdle.Start + 0.02f) + 0.08f;

    /// <summary>Distance from a trigger's near face to a hurdle's far face: near enough that the slowest runner (7 m/s) is still above it when its back leaves it.</summary>
    public static float HurdleFarFace => VlScene_MainGame.InitBackgroundMoveSpeed * AboveHurdle.End - RunnerTemplate.ColliderSize.X - 0.08f;

    /// <summary>Depth (x) of a hurdle.</summary>
    public static float HurdleDepth => HurdleFarFace - HurdleNearFace;

    /// <summary>Distance from a trigger's centre to the centre of the hurdle it announces.</summary>
    public static float HurdleOffset => -TriggerDepth / 2f + (HurdleNearFace + HurdleFarFace) / 2f;

    /// <summary>Builds the background of main stage <paramref name="mainIndex"/> (0 to 5).</summary>
    public static SceneObject Build(int mainIndex)
    {
        var background = PlaceholderArt.Background(mainIndex);
        background.Transform.LocalPosition = new Vector3(StartX, 0f, 0f);
        var parallax = background.AddComponent<Parallax>();
        parallax.ParallaxDirection = Parallax.PossibleDirections.Left;
        parallax.UseClone = true;
        parallax.Length = PlaceholderArt.BackgroundLength;
        parallax.CoinRoot = TemplateParts.Find(background, "CoinRoot").Transform;
        parallax.TrapRoot = TemplateParts.Find(background, "TrapRoot").Transform;
        foreach (var trigger in TemplateParts.Descendants(background))
        {
            if (trigger.Name != VlMainActor.JumpTriggerName)
                continue;
            var collider = trigger.GetComponent<BoxCollider>() ?? trigger.AddComponent<BoxCollider>();
            collider.IsTrigger = true;
            collider.Size = new Vector3(TriggerDepth, 1f, PlaceholderArt.RoadWidth);
        }

        return background;
    }
}
