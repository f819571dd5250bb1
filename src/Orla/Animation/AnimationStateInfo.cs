namespace Orla.Animation;

/// <summary>
/// One state of an <see cref="AnimationStateMachine"/>: a named motion of <see cref="Length"/> seconds that loops,
/// or, when <see cref="Loop"/> is false, moves on to <see cref="NextState"/> once played through (stays on its
/// last frame if there is none).
/// </summary>
public sealed class AnimationStateInfo
{
    public AnimationStateInfo(string name, float length = 1f, bool loop = true, string? nextState = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Length = length > 0f ? length : 1f;
        Loop = loop;
        NextState = nextState;
    }

    /// <summary>The state's name ("Run", "Damage").</summary>
    public string Name { get; }

    /// <summary>Seconds of one play-through at speed 1.</summary>
    public float Length { get; }

    /// <summary>Whether it repeats.</summary>
    public bool Loop { get; }

    /// <summary>State entered after a non-looping play-through, or null to hold.</summary>
    public string? NextState { get; }

    /// <summary>Limb swings per play-through, read by procedural animation (a run cycle has one full swing). Default 1.</summary>
    public float SwingsPerCycle { get; init; } = 1f;
}
