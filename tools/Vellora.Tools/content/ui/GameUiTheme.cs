using System.Numerics;
using Orla;

namespace Kesto.Vellora.Tools.content.ui;

/// <summary>
/// The one place for the game's UI colours and sizes (UI pixels at the 1280 × 720 reference). Every window builder
/// takes its look from here, so that the HUD, the popups and the framework's message box read as one family:
/// the hues follow the framework's windows (its blue header, its dim layer), brightened for children.
/// </summary>
public static class GameUiTheme
{
    /// <summary>The layout's design resolution; canvases scale from it.</summary>
    public static readonly Vector2 ReferenceResolution = new(1280f, 720f);

    /// <summary>Clear blue of "go" buttons and headers (the framework's accent).</summary>
    public static readonly Color Primary = Hex("#4C8DF6");

    /// <summary>Darker primary, for rims and pressed looks on blue.</summary>
    public static readonly Color PrimaryDark = Hex("#2F6BD0");

    /// <summary>Green of correct answers and "yes".</summary>
    public static readonly Color Positive = Hex("#3DB56A");

    /// <summary>Darker positive, for rims.</summary>
    public static readonly Color PositiveDark = Hex("#2A8C4F");

    /// <summary>Soft red-orange of wrong answers and "no": gentle, never an alarm red.</summary>
    public static readonly Color Negative = Hex("#F27A4B");

    /// <summary>Darker negative, for rims.</summary>
    public static readonly Color NegativeDark = Hex("#CF5A2E");

    /// <summary>Gold of score, coins and stars.</summary>
    public static readonly Color Gold = Hex("#FFC93C");

    /// <summary>Darker gold, for rims and gold text on light panels.</summary>
    public static readonly Color GoldDark = Hex("#E49A12");

    /// <summary>Candy pink (the candy item and its icon).</summary>
    public static readonly Color Candy = Hex("#FF6FA8");

    /// <summary>Darker candy pink, for rims.</summary>
    public static readonly Color CandyDark = Hex("#D9487F");

    /// <summary>Warm white of panels.</summary>
    public static readonly Color Panel = Hex("#FFF9EE");

    /// <summary>A second, slightly deeper warm tone for wells and cards inside panels.</summary>
    public static readonly Color PanelWell = Hex("#F6ECDA");

    /// <summary>Dark blue-grey of text (never pure black).</summary>
    public static readonly Color Ink = Hex("#2C3548");

    /// <summary>Ink for secondary text: English sub-labels and captions on light panels.</summary>
    public static readonly Color InkSoft = Hex("#66708A");

    /// <summary>Neutral button face (secondary actions such as "home").</summary>
    public static readonly Color Neutral = Hex("#8E9AB3");

    /// <summary>Empty star slots and other "not yet" shapes.</summary>
    public static readonly Color Slot = Hex("#DCE2EC");

    /// <summary>Rim of empty star slots.</summary>
    public static readonly Color SlotDark = Hex("#B3BDCE");

    /// <summary>Text and icons on coloured buttons.</summary>
    public static readonly Color OnColor = Color.White;

    /// <summary>The dim layer behind popups (the framework's message box uses the same).</summary>
    public static readonly Color Dim = Hex("#10141C73");

    /// <summary>Drop shadows.</summary>
    public static readonly Color Shadow = Hex("#1A2235");

    /// <summary>The focus ring of keyboard play.</summary>
    public static readonly Color Focus = Hex("#FFD84D");

    /// <summary>The sky the preview draws behind the UI (the track scenes' sky family).</summary>
    public static readonly Color Sky = Hex("#8FC2F5");

    /// <summary>Face of text inputs: a deep slate well, so that typed text is white and hints are half-white.</summary>
    public static readonly Color Field = Hex("#3A4560");

    /// <summary>Typed text in inputs.</summary>
    public static readonly Color FieldText = Color.White;

    /// <summary>Hints in empty inputs: white at half opacity.</summary>
    public static readonly Color FieldHint = new(1f, 1f, 1f, 0.5f);

    /// <summary>The six main stages' colours (meadow, beach, canyon, snow, forest, night), one family with the palette.</summary>
    public static readonly IReadOnlyList<Color> StageColors =
        [Hex("#4DB36B"), Hex("#3BA7D9"), Hex("#E8884A"), Hex("#7C9FE8"), Hex("#2E9A7A"), Hex("#7A64D6")];

    /// <summary>Darker rims of <see cref="StageColors"/>.</summary>
    public static IReadOnlyList<Color> StageRims { get; } = StageColors.Select(c => Color.Lerp(c, Hex("#1A2235"), 0.28f)).ToArray();

    /// <summary>Body text.</summary>
    public const float BodySize = 26f;

    /// <summary>Captions and English sub-labels.</summary>
    public const float SmallSize = 22f;

    /// <summary>Button labels.</summary>
    public const float ButtonSize = 30f;

    /// <summary>Big HUD numbers (time, score).</summary>
    public const float NumberSize = 40f;

    /// <summary>Popup titles.</summary>
    public const float TitleSize = 48f;

    /// <summary>The result's headline.</summary>
    public const float HeadlineSize = 56f;

    /// <summary>Corner radius of panels.</summary>
    public const float CornerRadius = 20f;

    /// <summary>Corner radius of small items (pills get half their height).</summary>
    public const float SmallCornerRadius = 14f;

    /// <summary>How far drop shadows fall below what casts them.</summary>
    public static readonly Vector2 ShadowOffset = new(0f, 6f);

    /// <summary>Opacity of the core of a drop shadow (the soft fringe is fainter).</summary>
    public const float ShadowAlpha = 0.22f;

    /// <summary>Height of large buttons (the design asks for at least 64).</summary>
    public const float ButtonHeight = 76f;

    /// <summary>Diameter of round icon buttons.</summary>
    public const float RoundButtonSize = 76f;

    /// <summary>Gap kept between HUD elements and the screen edges.</summary>
    public const float EdgeMargin = 20f;

    /// <summary>Width of the focus ring.</summary>
    public const float FocusRingWidth = 5f;

    /// <summary>Tints of a button face per state: lighter on hover, darker when pressed, warm when focused, faded when disabled.</summary>
    public static readonly Orla.UI.SelectableTints ButtonTints = new(
        Color.White,
        new Color(1.12f, 1.12f, 1.12f),
        new Color(0.78f, 0.78f, 0.8f),
        new Color(1.08f, 1.04f, 0.94f),
        new Color(0.7f, 0.72f, 0.76f, 0.55f));

    /// <summary>A colour from "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color Hex(string hex)
    {
        ArgumentException.ThrowIfNullOrEmpty(hex);
        var digits = hex.TrimStart('#');
        if (digits.Length is not (6 or 8))
        {
            throw new FormatException("Expected #RRGGBB or #RRGGBBAA: " + hex);
        }

        float Channel(int at) => Convert.ToInt32(digits.Substring(at, 2), 16) / 255f;
        return new Color(Channel(0), Channel(2), Channel(4), digits.Length == 8 ? Channel(6) : 1f);
    }

    /// <summary>
    /// The contrast ratio of two opaque colours as the accessibility guidelines define it (1 to 21; text wants at
    /// least 4.5): the lighter colour's relative luminance plus 0.05 over the darker's plus 0.05.
    /// </summary>
    public static float Contrast(Color a, Color b)
    {
        static float Linear(float c) => c <= 0.03928f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        static float Luminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);
        var (la, lb) = (Luminance(a), Luminance(b));
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>
    /// The text colour for a coloured face: white, the look of the game's coloured tabs and buttons, unless ink reads
    /// at least twice as well there (a light face such as gold, where white falls far below 4.5:1).
    /// </summary>
    public static Color TextOn(Color face) => Contrast(Ink, face) >= 2f * Contrast(OnColor, face) ? Ink : OnColor;

    /// <summary>A colour mixed towards white (amount 0..1), for highlights.</summary>
    public static Color Lighter(Color color, float amount) => Color.Lerp(color, Color.White.WithAlpha(color.A), amount);
}
