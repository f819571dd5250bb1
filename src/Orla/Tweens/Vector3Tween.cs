using System.Numerics;

namespace Orla.Tweens;

/// <summary>Tweens a vector reached through a getter and a setter (positions, scales).</summary>
public sealed class Vector3Tween : PropertyTween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Func<bool>? _alive;
    private Vector3 _from;

    /// <param name="getter">Reads the current value (once, at start).</param>
    /// <param name="setter">Writes each frame's value.</param>
    /// <param name="to">Target value.</param>
    /// <param name="duration">Seconds.</param>
    /// <param name="alive">Optional: false once the target is gone, which stops writes.</param>
    public Vector3Tween(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration, Func<bool>? alive = null)
        : base(duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _alive = alive;
        To = to;
    }

    /// <summary>The value reached at the end.</summary>
    public Vector3 To { get; }

    protected override bool IsTargetAlive => _alive == null || _alive();

    protected override void CaptureStart() => _from = _getter();

    protected override void Apply(float eased) => _setter(_from + (To - _from) * eased);
}
