using System.Runtime.InteropServices;
using Orla;

namespace Kesto.Vellora.Desktop;

/// <summary>
/// Ctrl+C (SIGINT) and SIGTERM end the game as its Exit button does: the engine quits at the end of the frame on
/// the main thread, every component's quit step runs (the session's quit-time report is sent and waited for) and
/// the process exits with 0. A second signal while that quit is still under way ends the process at once, as
/// without this (a game that hangs can still be stopped). Register once, in the entry point; dispose at exit.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private int _received;

    private QuitSignals()
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
        ];
    }

    /// <summary>True once a signal asked the game to quit.</summary>
    public bool Received => Volatile.Read(ref _received) > 0;

    /// <summary>Starts listening for SIGINT and SIGTERM.</summary>
    public static QuitSignals Register() => new();

    /// <summary>Stops listening; later signals end the process the default way.</summary>
    public void Dispose()
    {
        foreach (var registration in _registrations)
            registration.Dispose();
    }

    // On a thread of the runtime's: the engine is told on its own thread, in the next frame.
    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1)
            return;
        context.Cancel = true;
        var name = context.Signal == PosixSignal.SIGINT ? "Ctrl+C" : context.Signal.ToString();
        MainThread.Post(() =>
        {
            Log.Info("vellora: " + name + " received; quitting.");
            Engine.Quit();
        });
    }
}
