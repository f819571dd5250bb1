namespace Orla.Tweens;

/// <summary>Tweens a colour (all four channels) reached through a getter and a setter.</summary>
public sealed class ColorTween : PropertyTween
{
    private readonly Func<Color> _getter;
    private readonly Action<Color> _setter;
    private readonly Func<bool>? _alive;
    private Color _from;

    /// <param name="getter">Reads the current colour (once, at start).</param>
    /// <param name="setter">Writes each frame's colour.</param>
    /// <param name="to">Target colour.</param>
    /// <param name="duration">Seconds.</param>
    /// <param name="alive">Optional: false once the target is gone, which stops writes.</param>
    public ColorTween(Func<Color> getter, Action<Color> setter, Color to, float duration, Func<bool>? alive = null)
        : base(duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _alive = alive;
        To = to;
    }

    /// <summary>The colour reached at the end.</summary>
    public Color To { get; }

    protected override bool IsTargetAlive => _alive == null || _alive();

    protected override void CaptureStart() => _from = _getter();

    // Unclamped so that overshooting curves overshoot colours too; the drawing side clamps.
    protected override void Apply(float eased) => _setter(new Color(
        _from.R + (To.R - _from.R) * eased,
        _from.G + (To.G - _from.G) * eased,
        _from.B + (To.B - _from.B) * eased,
        _from.A + (To.A - _from.A) * eased));
}
