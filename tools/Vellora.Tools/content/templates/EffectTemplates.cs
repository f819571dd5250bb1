using Orla;

namespace Kesto.Vellora.Tools.content.templates;

/// <summary>
/// The stage's four effect templates, each with a <see cref="VlEffectBase"/> on its root that returns it to the effect
/// manager's pool (under the manager, <see cref="VlEffectBase.ResetParent"/>, so that an effect handed to a
/// short-lived answer does not die with it): the coin sparkle, the answer burst, the obstacle hit and the candy
/// boost's speed lines, which run until the boost stops them.
/// </summary>
internal static class EffectTemplates
{
    /// <summary>The effect templates by their names, with the seconds each runs before it ends by itself (0: until stopped).</summary>
    public static IReadOnlyList<(string Name, float Duration)> Effects { get; } =
    [
        (nameof(VlEffectManager.NTemplates.CoinEffect), 1f),
        (nameof(VlEffectManager.NTemplates.AnswerEffect), 1f),
        (nameof(VlEffectManager.NTemplates.TrapHitEffect), 0.6f),
        (nameof(VlEffectManager.NTemplates.SpeedEffect), 0f),
    ];

    /// <summary>Builds the effect named <paramref name="name"/>.</summary>
    public static SceneObject Build(string name)
    {
        var effect = name switch
        {
            nameof(VlEffectManager.NTemplates.CoinEffect) => PlaceholderArt.CoinEffect(),
            nameof(VlEffectManager.NTemplates.AnswerEffect) => PlaceholderArt.AnswerEffect(),
            nameof(VlEffectManager.NTemplates.TrapHitEffect) => PlaceholderArt.TrapHitEffect(),
            nameof(VlEffectManager.NTemplates.SpeedEffect) => PlaceholderArt.SpeedEffect(),
            _ => throw new ArgumentException("no effect named " + name, nameof(name)),
        };
        var component = effect.AddComponent<VlEffectBase>();
        component.Duration = Effects.Single(e => e.Name == name).Duration;
        component.ResetParent = true;
        return effect;
    }
}
