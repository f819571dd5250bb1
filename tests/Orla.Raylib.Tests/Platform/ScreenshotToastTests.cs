/*
 * Follows a ScreenshotToast through its life, one Tick per frame, from Show until its text is null
 * again.
 */
using Orla.Raylib.Platform;

namespace Orla.Raylib.Tests.Platform;

public sealed class ScreenshotToastTests
{
    [Theory]
    [InlineData(true, ScreenshotToast.SavedText)]
    [InlineData(false, ScreenshotToast.FailedText)]
    public void The_note_after_f12_shows_for_its_frames_fades_and_goes(bool saved, string text)
    {
        var toast = new ScreenshotToast();
        Assert.Null(toast.Text);

        toast.Show(saved);
        var alphas = new List<float>();
        // The frame limit stops a toast that never ends from hanging the test; the count below
        // then shows that it did not end early either.
        for (var frame = 0; frame < ScreenshotToast.Frames && toast.Text is not null; frame++)
        {
            Assert.Equal(text, toast.Text);
            alphas.Add(toast.Alpha);
            toast.Tick();
        }

        Assert.Null(toast.Text);
        Assert.Equal(ScreenshotToast.Frames, alphas.Count);
        Assert.Equal(1f, alphas[0]);
        Assert.True(alphas[^1] < 0.1f);
        Assert.Equal(alphas.OrderByDescending(a => a), alphas);
    }
}
