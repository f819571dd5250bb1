namespace Orla;

/// <summary>
/// The engine clock, advanced once per frame by <see cref="Engine.Step"/>. Read on the main thread.
/// </summary>
public static class Time
{
    private static float s_timeScale = 1f;
    private static float s_fixedDeltaTime = 0.02f;

    /// <summary>
    /// Seconds of the current frame, scaled by <see cref="TimeScale"/> (0 while the scale is 0). Inside
    /// <see cref="Component.OnFixedStep"/> and physics contacts it is the fixed step, scaled the same way.
    /// </summary>
    public static float DeltaTime { get; internal set; }

    /// <summary>Seconds of the current frame, not scaled.</summary>
    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Factor applied to game time: 1 normal, 0 paused. Negative values are taken as 0.</summary>
    public static float TimeScale
    {
        get => s_timeScale;
        set => s_timeScale = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Scaled seconds since start-up (the sum of <see cref="DeltaTime"/> over frames).</summary>
    public static float GameTime => (float)GameTimePrecise;

    /// <summary>Unscaled seconds since start-up (the sum of frame times; the host's clock in real-time runs).</summary>
    public static float RealTimeSinceStartup => (float)RealTimePrecise;

    /// <summary>Frames completed since start-up; during a frame, the number of that frame counting from 0.</summary>
    public static int FrameCount { get; internal set; }

    /// <summary>Length of one physics step in scaled seconds (default 0.02). Values ≤ 0 are refused.</summary>
    public static float FixedDeltaTime
    {
        get => s_fixedDeltaTime;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The physics step must be a positive number of seconds.");
            }

            s_fixedDeltaTime = value;
        }
    }

    /// <summary>True while physics steps and their hooks run.</summary>
    public static bool IsPhysicsStep { get; internal set; }

    internal static double GameTimePrecise { get; set; }

    internal static double RealTimePrecise { get; set; }

    internal static void Reset()
    {
        s_timeScale = 1f;
        s_fixedDeltaTime = 0.02f;
        DeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        FrameCount = 0;
        GameTimePrecise = 0;
        RealTimePrecise = 0;
        IsPhysicsStep = false;
    }
}
