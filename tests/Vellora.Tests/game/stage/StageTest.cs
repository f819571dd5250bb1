/*
 * Gives stage tests a common setup: the constructor resets the static state, silences the log,
 * starts the engine with a fixed seed and builds a scene with a counting quiz. Dispose undoes
 * this, since statics outlive the test instance, and the shared collection keeps these tests from
 * running in parallel over them.
 */
using Kesto;
using Kesto.Vellora;
using Orla;

namespace Vellora.Tests.game.stage;

/// <summary>A quiz that counts the stage loop's calls.</summary>
public sealed class CountingQuiz : VlQuiz
{
    public int InitCalls;
    public int MakeCalls;

    /// <summary>
    /// Does not call the base method, so the count is the one effect; the same goes for Make.
    /// </summary>
    public override void Init() => InitCalls++;

    public override void Make() => MakeCalls++;
}

/// <summary>Base of the stage tests: a fresh engine and event bus, a built scene, and the log lines written meanwhile.</summary>
[Collection(StageCollection.Name)]
public abstract class StageTest : IDisposable
{
    private readonly List<(LogLevel Level, string Text)> _lines = new();
    private readonly ILogSink _previousSink;

    protected StageTest()
    {
        Engine.Reset();
        KEventHandler.ResetForTests();
        KScheduler.ResetForTests();
        StarDataManager.ResetForTests();
        VlWindow_MainGame.ResultReporter = null!;
        VlWindow_Lobby.Session = null!;
        _previousSink = Log.Sink;
        Log.Sink = new SilentSink();
        Log.MessageLogged += OnLog;
        Engine.Start(new EngineOptions { RandomSeed = 1 });
        Scene = StageSceneBuilder.Build<CountingQuiz>();
    }

    protected StageScene Scene { get; }

    /// <summary>
    /// The cast holds because the constructor builds the scene with this quiz type.
    /// </summary>
    protected CountingQuiz Quiz => (CountingQuiz)Scene.Quiz;

    protected List<string> Lines
    {
        get
        {
            // Returns a copy made under the lock, so lines logged later do not disturb a caller's
            // enumeration.
            lock (_lines)
                return _lines.Select(l => l.Text).ToList();
        }
    }

    public void Dispose()
    {
        Engine.Reset();
        KScheduler.ResetForTests();
        KEventHandler.ResetForTests();
        StarDataManager.ResetForTests();
        VlWindow_MainGame.ResultReporter = null!;
        VlWindow_Lobby.Session = null!;
        VlNetDataCenter.MainStage = eMainStage.One;
        // Unsubscribes from the static event, which would otherwise keep this instance alive and
        // collecting lines.
        Log.MessageLogged -= OnLog;
        Log.Sink = _previousSink;
        GC.SuppressFinalize(this);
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
