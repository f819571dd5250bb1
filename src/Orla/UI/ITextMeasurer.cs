namespace Orla.UI;

/// <summary>
/// Measures text in pixels for layout and wrapping. The backend implements it with its real font and installs it
/// in <see cref="TextMeasure.Current"/>; without one, <see cref="HeadlessTextMeasurer"/> gives a fixed metric.
/// Called on the main thread; must not allocate per call.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of <paramref name="text"/> (one line, no breaks) at <paramref name="fontSize"/> pixels.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>Distance between the tops of two consecutive lines at <paramref name="fontSize"/> pixels.</summary>
    float LineHeight(float fontSize);
}
