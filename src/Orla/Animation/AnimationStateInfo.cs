namespace Orla.Animation;

/// <summary>
/// One state of an <see cref="AnimationStateMachine"/>: a named motion of <see cref="Length"/> seconds that loops,
/// or, when <see cref="Loop"/> is false, moves on to <see cref="NextState"/> once played through (stays on its
/// last frame if there is none). With a <see cref="Clip"/> the machine plays that clip while in the state, at the
/// state's time (the clip wraps or holds by its own <see cref="AnimationClip.Loop"/>).
/// </summary>
public sealed class AnimationStateInfo
{
    /// <summary>A state without a clip (its time still runs, for motion computed in code).</summary>
    public AnimationStateInfo(string name, float length = 1f, bool loop = true, string? nextState = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Length = length > 0f && float.IsFinite(length) ? length : 1f;
        Loop = loop;
        NextState = nextState;
    }

    /// <summary>A state that plays <paramref name="clip"/>, taking its length and looping from the clip.</summary>
    public AnimationStateInfo(string name, AnimationClip clip, string? nextState = null)
        : this(name, (clip ?? throw new ArgumentNullException(nameof(clip))).Length, clip.Loop, nextState)
    {
        Clip = clip;
    }

    /// <summary>The state's name ("Run", "Damage").</summary>
    public string Name { get; }

    /// <summary>Seconds of one play-through at speed 1.</summary>
    public float Length { get; }

    /// <summary>Whether it repeats.</summary>
    public bool Loop { get; }

    /// <summary>State entered after a non-looping play-through, or null to hold.</summary>
    public string? NextState { get; }

    /// <summary>Seconds of cross-fade into <see cref="NextState"/> (0: switch at once). Default 0.</summary>
    public float NextStateFade { get; init; }

    /// <summary>The clip played in this state, or null.</summary>
    public AnimationClip? Clip { get; init; }

    /// <summary>Limb swings per play-through, read by procedural animation (a run cycle has one full swing). Default 1.</summary>
    public float SwingsPerCycle { get; init; } = 1f;
}
