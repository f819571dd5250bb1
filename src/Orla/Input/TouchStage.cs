namespace Orla;

/// <summary>Where a touch is in its life this frame.</summary>
public enum TouchStage
{
    /// <summary>The finger came down this frame.</summary>
    Pressed,

    /// <summary>The finger moved since the last frame.</summary>
    Moved,

    /// <summary>The finger is down and did not move.</summary>
    Held,

    /// <summary>The finger was lifted this frame.</summary>
    Released,

    /// <summary>The system took the touch away (a call, a gesture).</summary>
    Cancelled,
}
