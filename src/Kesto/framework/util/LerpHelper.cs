namespace Kesto;

/// <summary>A clamped linear interpolator from a start value to a target, advanced in steps of progress.</summary>
public sealed class LerpHelper
{
    private float _time;
    private float _prevValue;
    private float _target;

    /// <summary>The last interpolated value.</summary>
    public float Value { get; private set; }

    /// <summary>Progress in [0, 1].</summary>
    public float Time => _time;

    /// <summary>Starts a new interpolation from <paramref name="start"/> to <paramref name="target"/> at progress 0.</summary>
    public void SetTarget(float start, float target)
    {
        _prevValue = start;
        _target = target;
        _time = 0f;
    }

    /// <summary>Advances the progress by <paramref name="step"/> (held within [0, 1]) and returns the new value.</summary>
    public float Lerp(float step)
    {
        _time = Math.Clamp(_time + step, 0f, 1f);
        Value = _prevValue + (_target - _prevValue) * _time;
        return Value;
    }
}
