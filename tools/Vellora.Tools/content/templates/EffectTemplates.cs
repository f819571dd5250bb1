using Orla;

namespace Kesto.Vellora.Tools.content.templates;

/// <summary>
/// The stage's four effect templates, the visuals of <see cref="EffectArt"/> with a <see cref="VlEffectBase"/> on each
/// root that returns it to the effect manager's pool (under the manager, <see cref="VlEffectBase.ResetParent"/>, so
/// that an effect handed to a short-lived answer does not die with it): the coin sparkle, the answer burst, the
/// obstacle hit and the candy boost's speed lines, which run until the boost stops them.
/// </summary>
internal static class EffectTemplates
{
    /// <summary>The effect templates by their names, with the seconds each shows its flash and shapes (0: until stopped).</summary>
    public static IReadOnlyList<(string Name, float Duration)> Effects { get; } =
    [
        (nameof(VlEffectManager.NTemplates.CoinEffect), EffectArt.CoinDuration),
        (nameof(VlEffectManager.NTemplates.AnswerEffect), EffectArt.AnswerDuration),
        (nameof(VlEffectManager.NTemplates.TrapHitEffect), EffectArt.TrapHitDuration),
        (nameof(VlEffectManager.NTemplates.SpeedEffect), EffectArt.SpeedDuration),
    ];

    /// <summary>Builds the effect named <paramref name="name"/>.</summary>
    public static SceneObject Build(string name)
    {
        var effect = name switch
        {
            nameof(VlEffectManager.NTemplates.CoinEffect) => EffectArt.BuildCoinEffect(),
            nameof(VlEffectManager.NTemplates.AnswerEffect) => EffectArt.BuildAnswerEffect(),
            nameof(VlEffectManager.NTemplates.TrapHitEffect) => EffectArt.BuildTrapHitEffect(),
            nameof(VlEffectManager.NTemplates.SpeedEffect) => EffectArt.BuildSpeedEffect(),
            _ => throw new ArgumentException("no effect named " + name, nameof(name)),
        };
        var component = effect.AddComponent<VlEffectBase>();
        component.Duration = Effects.Single(e => e.Name == name).Duration;
        component.ResetParent = true;
        return effect;
    }
}
