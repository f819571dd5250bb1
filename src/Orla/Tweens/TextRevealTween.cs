using Orla.UI;

namespace Orla.Tweens;

/// <summary>
/// Types a text into a label: on its first frame the label gets the whole text with no characters visible, then
/// the visible count grows evenly (along the ease) until every plain character shows. Markup is never shown half
/// typed because tags do not count as characters. At the end the label draws everything (visible count −1).
/// </summary>
public sealed class TextRevealTween : PropertyTween
{
    private readonly ITextRevealTarget _target;
    private int _count;

    /// <param name="target">The label.</param>
    /// <param name="text">The text to type, markup included.</param>
    /// <param name="duration">Seconds for the whole text.</param>
    public TextRevealTween(ITextRevealTarget target, string text, float duration)
        : base(duration)
    {
        _target = target ?? throw new ArgumentNullException(nameof(target));
        Text = text ?? string.Empty;
        Ease = EaseCurve.Linear;
    }

    /// <summary>The text being typed.</summary>
    public string Text { get; }

    protected override bool IsTargetAlive => _target.IsTargetAlive;

    protected override void CaptureStart()
    {
        _target.Text = Text;
        _count = _target.CharacterCount;
    }

    protected override void Apply(float eased)
    {
        if (eased >= 1f)
        {
            _target.VisibleCharacters = -1;
            return;
        }

        int visible = (int)MathF.Floor(Math.Clamp(eased, 0f, 1f) * _count);
        _target.VisibleCharacters = Math.Clamp(visible, 0, _count);
    }
}
