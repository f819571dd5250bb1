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
    // The window's autopilot once ran into a crate on 2-1 that the headless run with the same seed passed: the
    // window's frames took the wall clock's times. Driven through the desktop's own host, it must run the same route.
    [WindowFact]
    public void The_windows_autopilot_runs_the_same_route_as_headless_with_the_same_seed()
    {
        const int frames = 60 * 20;
        Assert.True(StageChoice.TryParse("2-1", 3, out var choice));
        string headless;
        using (var game = new ShippedGame(null, seed: 1, open: false))
        {
            var report = HeadlessStage.Run(choice!, frames, out var error, eAutoPilotMode.Correct);
            Assert.True(report is not null, error);
            headless = Route(report!.Frames, VlRoot.Instance!.Scene_MainGame!);
        }

        Engine.Reset();
        using var host = new RaylibHost(new RaylibHostOptions
        {
            Window = new WindowOptions { VSync = false, Resizable = false },
            FrameLimit = frames,
            FontFolders = [Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts")],
        });
        Assert.True(host.Start(out var problem), problem);
        try
        {
            Engine.Start(new EngineOptions { ApplicationName = "Vellora", RandomSeed = 1 });
            var root = GameStart.Open(choice, out problem);
            Assert.True(root?.Scene_MainGame is not null, problem);
            Engine.Run(new AutoPilotHost(host, VlAutoPilot.Attach(root!.Scene_MainGame!, eAutoPilotMode.Correct)));

            Assert.Equal(headless, Route(host.FramesDrawn, root.Scene_MainGame!));
        }
        finally
        {
            Engine.Reset();
        }
    }

    private static string Route(int frames, VlScene_MainGame stage)
    {
        var info = stage.StageInfo;
        var runner = stage.MainActor!.Transform.Position;
        return FormattableString.Invariant($"{frames} frames, score {info.Score}, {info.CorrectAnswerCount}/{info.TotalAnswerCount}, distance {info.CurrentMoveDistance:0.###}, time {info.RemainTime:0.###}, runner {runner.X:0.###} {runner.Z:0.###}");
    }
}
