namespace Orla;

/// <summary>
/// What a backend provides to <see cref="Engine.Run"/>: a clock, input, drawing and the window's close request.
/// Every member is called on the main thread, in this order each frame: <see cref="ShouldClose"/>,
/// <see cref="ClockSeconds"/>, <see cref="PollInput"/>, then the frame (<see cref="Engine.Step"/>), then <see cref="Draw"/>.
/// </summary>
public interface IEngineHost
{
    /// <summary>Seconds on a monotonic clock; the difference between two frames is the frame time.</summary>
    double ClockSeconds { get; }

    /// <summary>
    /// When not null, every frame of <see cref="Engine.Run"/> lasts exactly this many seconds whatever the clock says,
    /// and runs all its physics steps, as <see cref="Engine.Step"/> does: a run steered by a script plays the same
    /// frames in a window as without one. Null (the default) takes the frame time from <see cref="ClockSeconds"/>.
    /// </summary>
    float? FixedFrameSeconds => null;

    /// <summary>True when the user asked to close (the window's close button); the loop then quits.</summary>
    bool ShouldClose { get; }

    /// <summary>Reads the devices and writes this frame's state into <see cref="Input"/> (its Set... members).</summary>
    void PollInput();

    /// <summary>Draws the scene after the frame and presents it (waiting for vertical sync or a frame cap if it wants).</summary>
    void Draw();
}
