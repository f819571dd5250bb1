namespace Orla.Raylib.Platform;

/// <summary>
/// The short note the window shows after F12 ("스크린샷 저장 · Screenshot saved", or that it could not be saved):
/// fully shown for most of <see cref="Frames"/> drawn frames, then fading out over the last <see cref="FadeFrames"/>.
/// Counted in frames drawn, so it never depends on the wall clock. Main thread only.
/// </summary>
public sealed class ScreenshotToast
{
    /// <summary>Frames the note stays: 1.5 s at 60 frames per second.</summary>
    public const int Frames = 90;

    /// <summary>Frames of the fade at its end.</summary>
    public const int FadeFrames = 20;

    /// <summary>The note of a saved picture.</summary>
    public const string SavedText = "스크린샷 저장  ·  Screenshot saved";

    /// <summary>The note of a picture that could not be written.</summary>
    public const string FailedText = "스크린샷을 저장할 수 없어요  ·  Not saved";

    private int _framesLeft;

    /// <summary>The note shown now, or null.</summary>
    public string? Text { get; private set; }

    /// <summary>Its opacity now, 0 to 1 (0 when nothing is shown).</summary>
    public float Alpha => Text is null ? 0f : Math.Clamp(_framesLeft / (float)FadeFrames, 0f, 1f);

    /// <summary>Starts the note for a picture that was (<paramref name="saved"/>) or was not written; a new one replaces the old.</summary>
    public void Show(bool saved)
    {
        Text = saved ? SavedText : FailedText;
        _framesLeft = Frames;
    }

    /// <summary>Counts one drawn frame; the note goes when its frames are used up.</summary>
    public void Tick()
    {
        if (Text is null)
            return;
        if (--_framesLeft <= 0)
            Text = null;
    }
}
