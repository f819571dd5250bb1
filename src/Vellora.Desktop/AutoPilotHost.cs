using Orla;

namespace Kesto.Vellora.Desktop;

/// <summary>
/// A window host for a stage the autopilot steers: after the window's own poll of the keyboard (which reports the
/// arrow keys as the player holds them) the autopilot's keys are reported again, so that they steer the runner.
/// Every frame lasts <see cref="HeadlessStage.FrameSeconds"/> whatever the wall clock says, so that with the same seed
/// the window plays the very route a headless run plays (at real speed when the window draws 60 frames a second).
/// </summary>
public sealed class AutoPilotHost : IEngineHost
{
    private readonly IEngineHost _inner;
    private readonly VlAutoPilot _pilot;

    /// <summary>Wraps <paramref name="inner"/> for <paramref name="pilot"/>.</summary>
    public AutoPilotHost(IEngineHost inner, VlAutoPilot pilot)
    {
        _inner = inner;
        _pilot = pilot;
    }

    /// <inheritdoc />
    public double ClockSeconds => _inner.ClockSeconds;

    /// <inheritdoc />
    public float? FixedFrameSeconds => HeadlessStage.FrameSeconds;

    /// <inheritdoc />
    public bool ShouldClose => _inner.ShouldClose;

    /// <inheritdoc />
    public void PollInput()
    {
        _inner.PollInput();
        if (SceneObject.IsAlive(_pilot))
            _pilot.ReassertKeys();
    }

    /// <inheritdoc />
    public void Draw() => _inner.Draw();
}
