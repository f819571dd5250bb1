using Kesto.Vellora;
using Kesto.Vellora.Desktop;
using Orla;
using Orla.Raylib.Platform;
using Vellora.Tests.game;

namespace Vellora.Tests.desktop;

/// <summary>A test that opens a real window; skipped with a clear reason when there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayCheck.HasDisplay())
            Skip = "needs a display: run under xvfb-run (./test.sh does)";
    }
}

/// <summary>
/// A running stage drawn in a real 1280 × 720 window. The picture is saved for a person to look at (to the folder in
/// VELLORA_SHOTS when set, else beside the test); the test only checks that the world, the sky and the head-up area
/// were drawn.
/// </summary>
[Collection(StageCollection.Name)]
public sealed class StageWindowTests
{
    [WindowFact]
    public void A_running_stage_draws_the_track_the_sky_and_the_head_up_area()
    {
        var folder = Environment.GetEnvironmentVariable("VELLORA_SHOTS") is { Length: > 0 } shots ? shots : AppContext.BaseDirectory;
        var path = Path.Combine(folder, "stage_1_1_running.png");
        Engine.Reset();
        using var window = StageWindow.Open(new StageChoice(3, 1, 1), seed: 1, new WindowOptions { VSync = false, Resizable = false }, out var error);
        Assert.True(window is not null, error);
        // Steered past the obstacles, and pictured before the first question's panel covers the middle of the sky.
        VlAutoPilot.Attach(window!.Stage, eAutoPilotMode.Correct);
        Assert.True(window.StepUntil(() => window.Running, 60 * 10));
        window.Step(60 * 6);

        Assert.True(window.Screenshot(path));
        var pixels = window.Capture()!;

        Assert.Equal((1280, 720), (pixels.Width, pixels.Height));
        var sky = pixels[640, 200];
        var track = pixels[640, 650];
        Assert.True(sky.B > sky.R && sky.B > 180, $"no sky at the top: {sky}");
        Assert.True(track.R > track.B, $"no track at the bottom: {track}");
        var colours = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < pixels.Height; y += 8)
        {
            for (var x = 0; x < pixels.Width; x += 8)
            {
                var p = pixels[x, y];
                colours.Add(((byte)(p.R / 16), (byte)(p.G / 16), (byte)(p.B / 16)));
            }
        }

        Assert.True(colours.Count > 60, colours.Count + " colours: the picture is nearly flat");
        Assert.StartsWith("2 : 5", window.Stage.Window!.TimerInfo.TimerText!.Text);
    }
}
