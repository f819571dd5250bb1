using System.Globalization;
using Orla.UI;

namespace Kesto;

/// <summary>A progress window: a slider and a percentage label.</summary>
public class KWindow_Loading : KWindow_base
{
    /// <summary>Set in the template.</summary>
    public Slider? LoadingSlider;

    /// <summary>Set in the template.</summary>
    public TextLabel? LoadingPercent;

    /// <summary>The loading window, set when it is created.</summary>
    public static KWindow_Loading? Instance { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        Instance = this;
    }

    protected override void OnActivate()
    {
        base.OnActivate();
        SetProgress(0f);
    }

    /// <summary>Shows <paramref name="progress"/> (0 to 1) on the slider and as a whole percentage ("46 %").</summary>
    public void SetProgress(float progress)
    {
        if (LoadingSlider != null)
            LoadingSlider.Value = progress;
        if (LoadingPercent != null)
            LoadingPercent.Text = string.Format(CultureInfo.InvariantCulture, "{0:0} %", progress * 100f);
    }
}
