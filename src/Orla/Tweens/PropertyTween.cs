namespace Orla.Tweens;

/// <summary>
/// A tween that moves one value from its start (read when the tween first runs) to a target along its ease curve.
/// </summary>
public abstract class PropertyTween : Tween
{
    private bool _started;

    protected PropertyTween(float duration)
    {
        Duration = duration > 0f ? duration : 0f;
    }

    /// <summary>Reads the start value from the target; called once, on the first frame the tween runs.</summary>
    protected abstract void CaptureStart();

    /// <summary>Writes the value at eased progress <paramref name="eased"/> (0 = start, 1 = target; may overshoot).</summary>
    protected abstract void Apply(float eased);

    /// <summary>False once the target is gone (a destroyed scene object): the tween then leaves it alone.</summary>
    protected virtual bool IsTargetAlive => true;

    internal sealed override void Render(float time)
    {
        if (!IsTargetAlive)
        {
            return;
        }

        if (!_started)
        {
            CaptureStart();
            _started = true;
        }

        float progress = Duration <= 0f ? 1f : time / Duration;
        Apply(EaseCurves.Evaluate(Ease, progress));
    }

    internal override void Rewind()
    {
        if (_started && IsTargetAlive)
        {
            Apply(0f);
        }

        base.Rewind();
    }
}
