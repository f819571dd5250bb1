namespace Orla.Tweens;

/// <summary>A tween that does nothing for its duration: a wait inside a sequence, or a delay on its own.</summary>
public sealed class IntervalTween : Tween
{
    public IntervalTween(float duration)
    {
        Duration = duration > 0f ? duration : 0f;
    }

    internal override void Render(float time)
    {
    }
}
