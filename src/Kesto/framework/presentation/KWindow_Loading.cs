using System.Globalization;
using System.Numerics;
using Orla.UI;

namespace Kesto;

/// <summary>
/// A progress window: a slider that holds the progress, a bar that shows it and a percentage label. The slider
/// only keeps the value (the template leaves it disabled, so it is neither drawn nor dragged); the bar is a track
/// with a fill that grows from the left to the slider's value.
/// </summary>
public class KWindow_Loading : KWindow_base
{
    /// <summary>Holds the progress, 0 to 1 (set in the template).</summary>
    public Slider? LoadingSlider;

    /// <summary>Set in the template.</summary>
    public TextLabel? LoadingPercent;

    /// <summary>
    /// The bar's fill (set in the template): its right anchor follows the slider's value, so it covers that part
    /// of the track. Optional; without it only the slider and the label show the progress.
    /// </summary>
    public LayoutRect? LoadingFill;

    /// <summary>The loading window, set when it is created.</summary>
    public static KWindow_Loading? Instance { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        Instance = this;
        // Code that sets the slider itself moves the bar too.
        if (LoadingSlider != null)
            LoadingSlider.ValueChanged += _ => ShowOnBar();
    }

    protected override void OnActivate()
    {
        base.OnActivate();
        SetProgress(0f);
    }

    /// <summary>Shows <paramref name="progress"/> (0 to 1) on the slider and the bar and as a whole percentage ("46 %").</summary>
    public void SetProgress(float progress)
    {
        if (LoadingSlider != null)
            LoadingSlider.Value = progress;
        ShowOnBar();
        if (LoadingPercent != null)
            LoadingPercent.Text = string.Format(CultureInfo.InvariantCulture, "{0:0} %", progress * 100f);
    }

    private void ShowOnBar()
    {
        if (LoadingFill != null && LoadingSlider != null)
            LoadingFill.AnchorMax = new Vector2(LoadingSlider.NormalizedValue, LoadingFill.AnchorMax.Y);
    }
}
