namespace Orla.UI;

/// <summary>The text measurer used by layout; the backend replaces it with one backed by its font.</summary>
public static class TextMeasure
{
    private static ITextMeasurer s_current = new HeadlessTextMeasurer();

    /// <summary>Never null; setting null restores the headless metric.</summary>
    public static ITextMeasurer Current
    {
        get => s_current;
        set => s_current = value ?? new HeadlessTextMeasurer();
    }
}
