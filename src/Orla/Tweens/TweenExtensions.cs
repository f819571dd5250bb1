using System.Numerics;
using Orla.UI;

namespace Orla.Tweens;

/// <summary>
/// Tweens of common targets. Each is registered with <see cref="Tweening.Runner"/> and starts on the next update,
/// unless it is added to a sequence first. A tween whose object is destroyed stops touching it.
/// </summary>
public static class TweenExtensions
{
    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public static Vector3Tween TweenMove(this Transform transform, Vector3 to, float duration) =>
        Tweening.Play(new Vector3Tween(() => transform.Position, v => transform.Position = v, to, duration, Alive(transform)));

    /// <summary>Moves the local position to <paramref name="to"/>.</summary>
    public static Vector3Tween TweenLocalMove(this Transform transform, Vector3 to, float duration) =>
        Tweening.Play(new Vector3Tween(() => transform.LocalPosition, v => transform.LocalPosition = v, to, duration, Alive(transform)));

    /// <summary>Moves the local x to <paramref name="to"/>, leaving y and z as they are each frame.</summary>
    public static FloatTween TweenLocalMoveX(this Transform transform, float to, float duration) =>
        Tweening.Play(new FloatTween(
            () => transform.LocalPosition.X,
            x => transform.LocalPosition = transform.LocalPosition with { X = x },
            to,
            duration,
            Alive(transform)));

    /// <summary>Scales the local scale to <paramref name="to"/>.</summary>
    public static Vector3Tween TweenScale(this Transform transform, Vector3 to, float duration) =>
        Tweening.Play(new Vector3Tween(() => transform.LocalScale, v => transform.LocalScale = v, to, duration, Alive(transform)));

    /// <summary>Scales the local scale to <paramref name="to"/> on all three axes.</summary>
    public static Vector3Tween TweenScale(this Transform transform, float to, float duration) =>
        transform.TweenScale(new Vector3(to), duration);

    /// <summary>Changes a graphic's colour (all channels) to <paramref name="to"/>.</summary>
    public static ColorTween TweenColor(this UiGraphic graphic, Color to, float duration) =>
        Tweening.Play(new ColorTween(() => graphic.Color, c => graphic.Color = c, to, duration, () => SceneObject.IsAlive(graphic)));

    /// <summary>Fades a graphic's alpha to <paramref name="to"/>.</summary>
    public static FloatTween TweenFade(this UiGraphic graphic, float to, float duration) =>
        Tweening.Play(new FloatTween(() => graphic.Alpha, a => graphic.Alpha = a, to, duration, () => SceneObject.IsAlive(graphic)));

    /// <summary>Fades an opacity group's alpha to <paramref name="to"/>.</summary>
    public static FloatTween TweenFade(this OpacityGroup group, float to, float duration) =>
        Tweening.Play(new FloatTween(() => group.Alpha, a => group.Alpha = a, to, duration, () => SceneObject.IsAlive(group)));

    /// <summary>Fades a world label's colour alpha to <paramref name="to"/>.</summary>
    public static FloatTween TweenFade(this WorldTextLabel label, float to, float duration) =>
        Tweening.Play(new FloatTween(() => label.Color.A, a => label.Color = label.Color.WithAlpha(a), to, duration, () => SceneObject.IsAlive(label)));

    /// <summary>Types <paramref name="text"/> into a label character by character over <paramref name="duration"/> (markup-aware, linear by default).</summary>
    public static TextRevealTween TweenText(this ITextRevealTarget label, string text, float duration) =>
        Tweening.Play(new TextRevealTween(label, text, duration));

    private static Func<bool> Alive(Transform transform) => () => SceneObject.IsAlive(transform.SceneObject);
}
