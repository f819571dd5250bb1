namespace Orla.Tweens;

/// <summary>
/// The process-wide tween runner and shortcuts to it. The engine advances <see cref="Runner"/> once per frame
/// with the scaled and unscaled frame time (after the components' frame hooks); tests may call
/// <see cref="Update"/> themselves. Tweens made through the shortcuts and the extension methods
/// (<c>TweenMove</c>, <c>TweenScale</c>, ...) start on the next update unless they are added to a sequence first.
/// Main thread only.
/// </summary>
public static class Tweening
{
    /// <summary>The runner the engine advances.</summary>
    public static TweenRunner Runner { get; private set; } = new();

    /// <summary>A new registered sequence; <paramref name="id"/> names it for <see cref="Find"/> and <see cref="Kill"/>.</summary>
    public static Sequence Sequence(string? id = null)
    {
        TweenFrameSystem.Ensure();
        return Runner.Sequence(id);
    }

    /// <summary>Registers <paramref name="tween"/> with the process-wide runner and returns it.</summary>
    public static T Play<T>(T tween)
        where T : Tween
    {
        TweenFrameSystem.Ensure();
        return Runner.Play(tween);
    }

    /// <summary>A registered float tween.</summary>
    public static FloatTween To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Play(new FloatTween(getter, setter, to, duration));

    /// <summary>A registered wait that runs <paramref name="callback"/> after <paramref name="seconds"/>.</summary>
    public static IntervalTween Delay(float seconds, Action callback) =>
        Play(new IntervalTween(seconds)).WhenComplete(callback);

    /// <summary>The first live top-level tween with this id, or null.</summary>
    public static Tween? Find(string id) => Runner.Find(id);

    /// <summary>Kills every live tween with this id (completing them first when asked); returns how many.</summary>
    public static int Kill(string id, bool complete = false) => Runner.Kill(id, complete);

    /// <summary>Kills every tween.</summary>
    public static void KillAll() => Runner.KillAll();

    /// <summary>Advances the process-wide runner by one frame.</summary>
    public static void Update(float scaledDelta, float unscaledDelta) => Runner.Update(scaledDelta, unscaledDelta);

    /// <summary>Replaces the runner with an empty one (tests and engine reset).</summary>
    public static void Reset()
    {
        Runner.KillAll();
        Runner = new TweenRunner();
    }
}
