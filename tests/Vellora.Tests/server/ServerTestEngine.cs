using Kesto;
using Kesto.Vellora;
using Orla;

namespace Vellora.Tests.server;

/// <summary>
/// A started engine whose main thread is the test thread, with the server connection's process-wide state reset
/// before and after. Frames are stepped by the test: engine time moves only when a test steps it, so waits of the
/// connection (retry pauses, the one-minute report) are stepped through, not waited out.
/// </summary>
internal sealed class ServerTestEngine : IDisposable
{
    private readonly SynchronizationContext? _previous = SynchronizationContext.Current;

    public ServerTestEngine()
    {
        ResetAll();
        Engine.Start(new EngineOptions { RandomSeed = 1 });
    }

    /// <summary>
    /// Steps frames of <paramref name="frameSeconds"/> (0 keeps engine time still) until <paramref name="condition"/>
    /// holds, giving requests in flight real time between frames; fails after 20 real seconds.
    /// </summary>
    public static void StepUntil(Func<bool> condition, string what, float frameSeconds = 0f)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting for " + what);
            Engine.Step(frameSeconds);
            if (!condition())
                Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Steps still frames (engine time does not move, so nothing timed can fire) until no request is on the wire and
    /// a few frames in a row have passed without one, so that every request already sent, and any a reply handler
    /// sends in turn, is answered and handled. Fails after 20 real seconds of requests in flight.
    /// </summary>
    public static void Settle()
    {
        const int quietFrames = 3;
        var deadline = DateTime.UtcNow.AddSeconds(20);
        for (int quiet = 0; quiet < quietFrames;)
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting for the requests in flight");
            Engine.Step(0f);
            if (WebRequest.InFlight == 0)
            {
                quiet++;
            }
            else
            {
                quiet = 0;
                Thread.Sleep(1);
            }
        }
    }

    /// <summary>Advances engine time by <paramref name="seconds"/> in one frame.</summary>
    public static void Advance(float seconds) => Engine.Step(seconds);

    /// <summary>Runs async server set-up off the engine's context (which only runs posted work when a frame is stepped).</summary>
    public static T Run<T>(Func<Task<T>> work) => Task.Run(work).GetAwaiter().GetResult();

    /// <inheritdoc cref="Run{T}(Func{Task{T}})"/>
    public static void Run(Func<Task> work) => Task.Run(work).GetAwaiter().GetResult();

    public void Dispose()
    {
        ResetAll();
        SynchronizationContext.SetSynchronizationContext(_previous);
    }

    private static void ResetAll()
    {
        Engine.Reset();
        KScheduler.ResetForTests();
        NetworkManager.ResetForTests();
        PopupManager.ResetForTests();
        StarDataManager.ResetForTests();
        VlWindow_Lobby.Session = null!;
        VlNetDataCenter.Grade = eGrade.Es1;
        VlNetDataCenter.MainStage = eMainStage.One;
    }
}
