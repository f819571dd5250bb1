namespace Orla.UI;

/// <summary>
/// The parsed and laid-out form of a label's text, recomputed only when the text, markup flag, font size, width or
/// measurer changes. Drawing code reads <see cref="Plain"/>, <see cref="Runs"/> and <see cref="Lines"/>.
/// </summary>
public sealed class FormattedText
{
    private readonly List<TextRun> _runs = new();
    private readonly List<TextLine> _lines = new();
    private string? _source;
    private bool _rich;
    private bool _bold;
    private float _fontSize = -1f;
    private float _width = -1f;
    private ITextMeasurer? _measurer;
    private bool _parsedValid;

    /// <summary>The text without markup.</summary>
    public string Plain { get; private set; } = string.Empty;

    /// <summary>Style runs over <see cref="Plain"/>, consecutive and covering it.</summary>
    public IReadOnlyList<TextRun> Runs => _runs;

    /// <summary>The lines, top to bottom.</summary>
    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>Height of one line in pixels.</summary>
    public float LineHeight { get; private set; }

    /// <summary>Width of the widest line in pixels.</summary>
    public float Width { get; private set; }

    /// <summary>Height of all lines in pixels.</summary>
    public float Height => LineHeight * _lines.Count;

    /// <summary>Brings the layout up to date; cheap when nothing changed.</summary>
    /// <param name="text">Source text (markup included).</param>
    /// <param name="richText">Whether markup is interpreted; otherwise tags are shown as typed.</param>
    /// <param name="fontSize">Pixel size of the font.</param>
    /// <param name="wrapWidth">Width to wrap at; 0 or less for no wrapping.</param>
    /// <param name="measurer">The measurer to use.</param>
    /// <param name="bold">Whole text bold (every run is then bold).</param>
    public void Update(string text, bool richText, float fontSize, float wrapWidth, ITextMeasurer measurer, bool bold = false)
    {
        text ??= string.Empty;
        if (!_parsedValid || !ReferenceEquals(text, _source) && text != _source || richText != _rich || bold != _bold)
        {
            _source = text;
            _rich = richText;
            _bold = bold;
            _runs.Clear();
            if (richText)
            {
                Plain = RichText.Parse(text, _runs);
            }
            else
            {
                Plain = text;
                if (text.Length > 0)
                {
                    _runs.Add(new TextRun(0, text.Length, false, false, default));
                }
            }

            if (bold)
            {
                for (int i = 0; i < _runs.Count; i++)
                {
                    _runs[i] = _runs[i] with { Bold = true };
                }
            }

            _parsedValid = true;
            _fontSize = -1f;
        }

        if (fontSize == _fontSize && wrapWidth == _width && ReferenceEquals(measurer, _measurer))
        {
            return;
        }

        _fontSize = fontSize;
        _width = wrapWidth;
        _measurer = measurer;
        TextLayout.BreakLines(Plain, _runs, fontSize, wrapWidth, measurer, _lines);
        LineHeight = measurer.LineHeight(fontSize);
        float widest = 0f;
        for (int i = 0; i < _lines.Count; i++)
        {
            widest = MathF.Max(widest, _lines[i].Width);
        }

        Width = widest;
    }
}
