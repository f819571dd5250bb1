using System.Text;
using Orla;
using Orla.UI;

namespace Kesto.Vellora;

/// <summary>
/// Makes the drawing's glyphs of texts that will be shown later ready now: the window backend builds its glyph
/// picture again whenever a text brings characters it has not drawn yet, which takes tens of milliseconds under a
/// software renderer; done during a stage's set-up, the result popup and the quiz's words open without that pause.
/// Headless it costs almost nothing. Main thread only.
/// </summary>
public static class VlTextWarmup
{
    // The size does not matter for which characters are made ready.
    private const float MeasureSize = 32f;

    /// <summary>Every label's text under <paramref name="root"/>, hidden ones too, the digits and <paramref name="extra"/>.</summary>
    public static void Labels(SceneObject? root, string? extra = null)
    {
        if (root is null || !SceneObject.IsAlive(root))
            return;
        var all = new StringBuilder("0123456789:%/ ").Append(extra);
        foreach (var label in root.GetComponentsInChildren<TextLabel>(includeInactive: true))
            all.Append(label.Text);
        foreach (var label in root.GetComponentsInChildren<WorldTextLabel>(includeInactive: true))
            all.Append(label.Text);
        Texts(all.ToString());
    }

    /// <summary>The characters of <paramref name="texts"/>, in one go (one rebuild at most).</summary>
    public static void Texts(string texts)
    {
        if (!string.IsNullOrEmpty(texts))
            TextMeasure.Current.MeasureWidth(texts, MeasureSize, bold: false);
    }
}
