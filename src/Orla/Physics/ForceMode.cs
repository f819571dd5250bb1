namespace Orla;

/// <summary>How <see cref="RigidBody.AddForce"/> applies its vector.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, applied over the next physics step (divided by mass).</summary>
    Force,

    /// <summary>A continuous acceleration, applied over the next physics step (mass ignored).</summary>
    Acceleration,

    /// <summary>An instant change of momentum (divided by mass), applied at once.</summary>
    Impulse,

    /// <summary>An instant change of velocity (mass ignored), applied at once.</summary>
    VelocityChange,
}
