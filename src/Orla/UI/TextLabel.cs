using System.Numerics;

namespace Orla.UI;

/// <summary>
/// Text in a UI rectangle. With <see cref="RichText"/> (default) the markup of <see cref="UI.RichText"/> is applied
/// (<c>&lt;b&gt;</c>, <c>&lt;color=red&gt;</c>, <c>&lt;color=#RRGGBB&gt;</c>); runs without a colour tag use the label's
/// colour. Lines wrap at the rectangle's width when <see cref="WordWrap"/> is on; the block is placed by
/// <see cref="Alignment"/>. <see cref="VisibleCharacters"/> limits how many plain characters are drawn (text tweens).
/// Layout goes through <see cref="TextMeasure.Current"/>; see <see cref="Layout"/>.
/// </summary>
public sealed class TextLabel : UiGraphic, ITextRevealTarget
{
    private string _text = string.Empty;
    // A layout cache: each copy builds its own, and templates do not store it.
    [DoNotCopy] private FormattedText _formatted = new();

    /// <summary>The text, markup included; null becomes empty.</summary>
    public string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    /// <summary>Font size in UI pixels. Default 24.</summary>
    public float FontSize { get; set; } = 24f;

    /// <summary>Whole-label bold (markup can add more). Default false.</summary>
    public bool Bold { get; set; }

    /// <summary>Placement of the text block. Default <see cref="TextAlignment.TopLeft"/>.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.TopLeft;

    /// <summary>Wrap at the rectangle's width. Default true.</summary>
    public bool WordWrap { get; set; } = true;

    /// <summary>Interpret markup. Default true.</summary>
    public bool RichText { get; set; } = true;

    /// <summary>Plain characters drawn, from the start; −1 (default) draws all.</summary>
    public int VisibleCharacters { get; set; } = -1;

    /// <summary>Number of plain characters of <see cref="Text"/>.</summary>
    public int CharacterCount => Layout().Plain.Length;

    bool ITextRevealTarget.IsTargetAlive => SceneObject.IsAlive(this);

    /// <summary>
    /// The parsed, wrapped text for the current rectangle and measurer (cached). Line i is drawn at
    /// y = (rect height − block height) × align.Y + i × line height, x = (rect width − line width) × align.X,
    /// with align = <see cref="TextLayout.AlignmentFactors"/>(<see cref="Alignment"/>), inside <see cref="LayoutRect.Rect"/>.
    /// </summary>
    public FormattedText Layout()
    {
        float width = WordWrap && _owner != null ? Rect.Size.X : 0f;
        _formatted.Update(_text, RichText, FontSize, width, TextMeasure.Current, Bold);
        return _formatted;
    }

    /// <summary>The size the text needs without wrapping (width of the widest line, height of all lines).</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var unwrapped = new FormattedText();
            unwrapped.Update(_text, RichText, FontSize, 0f, TextMeasure.Current, Bold);
            return new Vector2(unwrapped.Width, unwrapped.Height);
        }
    }

    protected internal override void OnCopied() => _formatted = new FormattedText();
}
