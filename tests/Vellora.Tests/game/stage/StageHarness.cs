using Kesto;
using Kesto.Vellora;
using Orla;

namespace Vellora.Tests.game.stage;

/// <summary>
/// A fresh engine and event bus with a stage scene equipped for the quiz flow (<see cref="QuizStageScene"/>), for
/// the stage tests of the quiz, the layouts and the autopilot; the log lines written meanwhile are kept.
/// </summary>
public sealed class StageHarness : IDisposable
{
    private readonly List<string> _lines = new();
    private readonly ILogSink _previousSink;

    public StageHarness(bool quizTable = true)
    {
        Engine.Reset();
        KEventHandler.ResetForTests();
        KScheduler.ResetForTests();
        VlWindow_MainGame.ResultReporter = null!;
        VlGame.RegisterComponents();
        _previousSink = Log.Sink;
        Log.Sink = new SilentSink();
        Log.MessageLogged += OnLog;
        Engine.Start(new EngineOptions { RandomSeed = 1 });
        Scene = QuizStageScene.Equip(StageSceneBuilder.Build<VlQuiz>(), quizTable);
    }

    public StageScene Scene { get; }

    public List<string> Lines
    {
        get
        {
            lock (_lines)
                return _lines.ToList();
        }
    }

    /// <summary>Removes every obstacle of the running stage (the background's and its clone's), for tests of other things.</summary>
    public void ClearObstacles()
    {
        foreach (var trap in SceneObject.FindAll<VlTrapObject>(includeInactive: true))
            SceneObject.DestroyImmediate(trap.SceneObject);
    }

    public void Dispose()
    {
        Input.ReleaseAll();
        Engine.Reset();
        KScheduler.ResetForTests();
        KEventHandler.ResetForTests();
        VlWindow_MainGame.ResultReporter = null!;
        VlNetDataCenter.MainStage = eMainStage.One;
        VlNetDataCenter.SubStage = eSubStage.One;
        VlAnswer.s_onTrigger = true;
        Log.MessageLogged -= OnLog;
        Log.Sink = _previousSink;
    }

    private void OnLog(LogLevel level, string text)
    {
        lock (_lines)
            _lines.Add(text);
    }

    private sealed class SilentSink : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
        }
    }
}
