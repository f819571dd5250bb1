namespace Orla.Animation;

/// <summary>A move to <paramref name="To"/> when <paramref name="Trigger"/> is set, from <paramref name="From"/> (null: from any state).</summary>
/// <param name="From">Source state name, or null for any state.</param>
/// <param name="To">Target state name.</param>
/// <param name="Trigger">Trigger that fires it; the trigger is consumed.</param>
/// <param name="FadeSeconds">Seconds of cross-fade from the old state's pose to the new one's (0: switch at once).</param>
public readonly record struct AnimationTransition(string? From, string To, string Trigger, float FadeSeconds = 0f);
