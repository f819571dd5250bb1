namespace Orla;

/// <summary>
/// Order values for <see cref="Engine.AddSystem"/>. A system runs in the slot its order falls in, and within a
/// slot in ascending order (ties: the order they were added). See <see cref="Engine.Step"/> for the whole frame.
/// </summary>
public static class EngineSystemOrder
{
    /// <summary>Orders below 0: after input and main-thread posts, before first-frame hooks and routines.</summary>
    public const int EarlyFrame = -1000;

    /// <summary>Orders in [0, 1000): after every <see cref="Component.OnFrame"/>, before the after-frame hooks. Tweens and particles (scaled time) go here.</summary>
    public const int AfterFrameHooks = 0;

    /// <summary>
    /// Keyframed animation (state machines and animation players), in the after-frame-hook slot after tweens: it
    /// sees the speeds and triggers set by this frame's hooks and tweens, and the after-frame hooks see its pose.
    /// </summary>
    public const int Animation = 500;

    /// <summary>Orders of 1000 and above: after every <see cref="Component.OnAfterFrame"/>, before end-of-frame destroys (audio, UI layout).</summary>
    public const int LateFrame = 1000;
}
