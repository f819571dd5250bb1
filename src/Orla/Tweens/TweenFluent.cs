namespace Orla.Tweens;

/// <summary>Chainable settings for any tween: <c>image.TweenFade(1f, 1f).WithEase(EaseCurve.InCirc).WhenComplete(done)</c>.</summary>
public static class TweenFluent
{
    /// <summary>Sets the ease curve.</summary>
    public static T WithEase<T>(this T tween, EaseCurve ease)
        where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Sets the id used by find and kill.</summary>
    public static T WithId<T>(this T tween, string? id)
        where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    /// <summary>Chooses whether the tween is killed when it completes (true by default) or kept.</summary>
    public static T WithAutoKill<T>(this T tween, bool autoKill)
        where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    /// <summary>Advances the tween by unscaled time (it keeps running while the time scale is 0).</summary>
    public static T WithUnscaledTime<T>(this T tween, bool unscaled = true)
        where T : Tween
    {
        tween.UseUnscaledTime = unscaled;
        return tween;
    }

    /// <summary>Plays it <paramref name="loops"/> times (−1: for ever), restarting from the start values each round.</summary>
    public static T WithLoops<T>(this T tween, int loops)
        where T : Tween
    {
        tween.Loops = loops == 0 ? 1 : loops;
        return tween;
    }

    /// <summary>Adds a completion callback.</summary>
    public static T WhenComplete<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.AddCompletion(callback);
        return tween;
    }
}
