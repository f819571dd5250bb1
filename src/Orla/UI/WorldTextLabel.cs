using System.Numerics;

namespace Orla.UI;

/// <summary>
/// Rich text placed in the 3D world (the answers coming down the lanes). The text block is centred on the object's
/// position by <see cref="Alignment"/>, one font-size unit is <see cref="WorldUnitsPerFontSize"/> world units (so
/// size 10 is a line about one unit tall), and it faces the main camera unless <see cref="FacesCamera"/> is off
/// (then it lies in the object's XY plane, readable from −Z). It is drawn while <see cref="Shown"/>, enabled and
/// active, after opaque meshes, bent like the rest of the world. Markup as in <see cref="UI.RichText"/>.
/// </summary>
public sealed class WorldTextLabel : Component, ITextRevealTarget
{
    private static readonly List<WorldTextLabel> s_active = new();
    private string _text = string.Empty;
    private FormattedText _formatted = new();

    /// <summary>Active, enabled labels in activation order (drawn when <see cref="Shown"/>).</summary>
    public static IReadOnlyList<WorldTextLabel> Active => s_active;

    /// <summary>The text, markup included; null becomes empty.</summary>
    public string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    /// <summary>Font size; see <see cref="WorldUnitsPerFontSize"/>. Default 10.</summary>
    public float FontSize { get; set; } = 10f;

    /// <summary>World units per font-size unit. Default 0.1.</summary>
    public float WorldUnitsPerFontSize { get; set; } = 0.1f;

    /// <summary>Colour of text outside colour tags; default white.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whole-label bold.</summary>
    public bool Bold { get; set; }

    /// <summary>Placement of the block around the object's position. Default <see cref="TextAlignment.MiddleCenter"/>.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Interpret markup. Default true.</summary>
    public bool RichText { get; set; } = true;

    /// <summary>Drawn or hidden, independent of the object's activity. Default true.</summary>
    public bool Shown { get; set; } = true;

    /// <summary>Turn towards the main camera. Default true.</summary>
    public bool FacesCamera { get; set; } = true;

    /// <summary>Plain characters drawn; −1 (default) all.</summary>
    public int VisibleCharacters { get; set; } = -1;

    /// <summary>Number of plain characters of <see cref="Text"/>.</summary>
    public int CharacterCount => Layout().Plain.Length;

    bool ITextRevealTarget.IsTargetAlive => SceneObject.IsAlive(this);

    /// <summary>Shows the label.</summary>
    public void Show() => Shown = true;

    /// <summary>Hides the label.</summary>
    public void Hide() => Shown = false;

    /// <summary>Parsed lines, measured in font pixels at <see cref="FontSize"/> (one font pixel is <see cref="WorldUnitsPerFontSize"/> world units); no wrapping.</summary>
    public FormattedText Layout()
    {
        _formatted.Update(_text, RichText, FontSize, 0f, UI.TextMeasure.Current, Bold);
        return _formatted;
    }

    /// <summary>World size of the text block (width, height) before the transform's scale.</summary>
    public Vector2 WorldSize
    {
        get
        {
            FormattedText f = Layout();
            float perPixel = FontSize > 0f ? WorldUnitsPerFontSize : 0f;
            return new Vector2(f.Width, f.Height) * perPixel;
        }
    }

    protected internal override void OnActivate() => s_active.Add(this);

    protected internal override void OnDeactivate() => s_active.Remove(this);

    protected internal override void OnCopied() => _formatted = new FormattedText();
}
