using Kesto;
using Kesto.Vellora;
using Kesto.Vellora.Desktop;
using Orla;

namespace Vellora.Tests;

/// <summary>The shipped game scene opened as the desktop program opens it, on a fresh engine, with the log lines written meanwhile.</summary>
internal sealed class ShippedGame : IDisposable
{
    private readonly List<(LogLevel Level, string Text)> _lines = new();
    private readonly ILogSink _previousSink;

    /// <summary>A fresh engine with the game opened on <paramref name="stage"/> (the lobby when null), unless <paramref name="open"/> is false.</summary>
    public ShippedGame(StageChoice? stage, int seed = 1, bool open = true)
    {
        Engine.Reset();
        KEventHandler.ResetForTests();
        KScheduler.ResetForTests();
        VlWindow_MainGame.ResultReporter = null!;
        _previousSink = Log.Sink;
        Log.Sink = new SilentSink();
        Log.MessageLogged += OnLog;
        Engine.Start(new EngineOptions { RandomSeed = seed });
        if (open)
            Root = GameStart.Open(stage, out var error) ?? throw new InvalidOperationException(error);
    }

    public VlRoot Root { get; } = null!;

    public VlScene_MainGame Stage => Root.Scene_MainGame!;

    public VlWindow_MainGame Window => Stage.Window!;

    public bool Running => KScene.Current == Stage && VlScene_MainGame.TimeScale > 0f && !Stage.StageInfo.isGameEnd;

    public List<(LogLevel Level, string Text)> Lines
    {
        get
        {
            lock (_lines)
                return _lines.ToList();
        }
    }

    /// <summary>Steps frames of 1/60 s until <paramref name="done"/> holds; fails after <paramref name="maxSeconds"/>.</summary>
    public void StepUntil(Func<bool> done, float maxSeconds)
    {
        for (var frames = 0; !done(); frames++)
        {
            if (frames * HeadlessStage.FrameSeconds > maxSeconds)
                throw new TimeoutException("the condition did not hold within " + maxSeconds + " s");
            Engine.Step(HeadlessStage.FrameSeconds);
        }
    }

    public static void Step(float seconds) => Engine.StepFrames((int)MathF.Round(seconds / HeadlessStage.FrameSeconds), HeadlessStage.FrameSeconds);

    public void Dispose()
    {
        Engine.Reset();
        KScheduler.ResetForTests();
        KEventHandler.ResetForTests();
        VlNetDataCenter.Grade = eGrade.Es1;
        VlNetDataCenter.MainStage = eMainStage.One;
        VlNetDataCenter.SubStage = eSubStage.One;
        Log.MessageLogged -= OnLog;
        Log.Sink = _previousSink;
    }

    private void OnLog(LogLevel level, string text)
    {
        lock (_lines)
            _lines.Add((level, text));
    }

    private sealed class SilentSink : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
        }
    }
}
