using Orla;
using Orla.Raylib.Platform;

namespace Kesto.Vellora.Desktop;

/// <summary>
/// A chosen stage in a real window, stepped in frames of 1/60 s instead of the real clock: for screenshots of given
/// moments and for frame-time measurements. Frames can be stepped without drawing (to reach a moment fast) or stepped
/// and drawn. Opening starts the engine; disposing closes the window and resets the engine. Main thread only.
/// </summary>
public sealed class StageWindow : IDisposable
{
    private readonly RaylibHost _host;

    private StageWindow(RaylibHost host, VlRoot root, VlScene_MainGame stage)
    {
        _host = host;
        Root = root;
        Stage = stage;
    }

    /// <summary>The game's root.</summary>
    public VlRoot Root { get; }

    /// <summary>The main-game scene.</summary>
    public VlScene_MainGame Stage { get; }

    /// <summary>The window's host (its renderer counts what it drew).</summary>
    public RaylibHost Host => _host;

    /// <summary>True while the stage runs (after its start sequence, before its end, not paused).</summary>
    public bool Running => KScene.Current == Stage && VlScene_MainGame.TimeScale > 0f && !Stage.StageInfo.isGameEnd;

    /// <summary>
    /// Opens the window, starts the engine (with <paramref name="seed"/> for the random draws) and opens the game on
    /// <paramref name="stage"/>, or on the lobby when it is null. Null with a message when the window or the game cannot start.
    /// With <paramref name="quality"/> the window is opened and the world drawn as that graphics quality asks
    /// (<paramref name="window"/>'s own multisampling otherwise).
    /// </summary>
    public static StageWindow? Open(StageChoice? stage, int? seed, WindowOptions window, out string? error, eGraphicsQuality? quality = null)
    {
        if (quality is { } q)
            window = GraphicsQuality.WindowOptions(q, window);
        var host = new RaylibHost(new RaylibHostOptions { Window = window, FontFolders = [Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts")] });
        if (!host.Start(out error))
        {
            host.Dispose();
            return null;
        }

        Engine.Start(new EngineOptions { ApplicationName = "Vellora", RandomSeed = seed });
        var root = GameStart.Open(stage, out error);
        if (root?.Scene_MainGame is not { } scene)
        {
            error ??= "the game scene has no main-game scene";
            host.Dispose();
            Engine.Reset();
            return null;
        }

        if (quality is { } chosen)
            Orla.Rendering.RenderQuality.WorldScale = GraphicsQuality.WorldScale(chosen);
        return new StageWindow(host, root, scene);
    }

    /// <summary>Steps <paramref name="frames"/> frames without drawing them.</summary>
    public void Step(int frames = 1) => Engine.StepFrames(frames, HeadlessStage.FrameSeconds);

    /// <summary>Steps frames without drawing until <paramref name="done"/> holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> done, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !done(); i++)
            Step();
        return done();
    }

    /// <summary>One whole frame: input, a step, the drawing and the present.</summary>
    public void Frame()
    {
        _host.PollInput();
        Step();
        _host.Draw();
    }

    /// <summary>Draws the present state and saves it as a PNG at <paramref name="path"/>; false when it could not be written.</summary>
    public bool Screenshot(string path)
    {
        var renderer = PrepareDrawing();
        RaylibWindow.BeginFrame(renderer.ClearColor);
        renderer.Draw();
        var saved = Orla.Raylib.Platform.Screenshot.Save(path);
        RaylibWindow.EndFrame();
        return saved;
    }

    /// <summary>Copies the present state's picture (drawn, not presented).</summary>
    public ScreenPixels? Capture()
    {
        var renderer = PrepareDrawing();
        RaylibWindow.BeginFrame(renderer.ClearColor);
        renderer.Draw();
        var pixels = Orla.Raylib.Platform.Screenshot.Capture();
        RaylibWindow.EndFrame();
        return pixels;
    }

    // A picture drawn after frames that were stepped without drawing can show leftovers of the last drawn one (the
    // first picture of a window misses a panel of the head-up area, a popup's blur shows the popup before): one frame
    // is drawn first, so that the picture kept is the one a player would see.
    private Orla.Raylib.Rendering.SceneRenderer PrepareDrawing()
    {
        var renderer = _host.Renderer!;
        _host.PollInput();
        renderer.Prepare();
        RaylibWindow.BeginFrame(renderer.ClearColor);
        renderer.Draw();
        RaylibWindow.EndFrame();
        renderer.Prepare();
        return renderer;
    }

    /// <summary>Closes the window and resets the engine.</summary>
    public void Dispose()
    {
        _host.Dispose();
        Engine.Reset();
    }
}
