namespace Orla.Animation;

/// <summary>
/// A keyframed motion as data: tracks (<see cref="AddTrack"/>) of keys on the animated object and its descendants,
/// <see cref="Length"/> seconds long, looping or played once. A clip holds no playing state, so one clip may be
/// shared by any number of players and state machines (instantiated templates share theirs). Build it on the main
/// thread; a clip changed after it played is bound again on its next frame.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();

    /// <summary>Makes an empty clip.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="length"/> is not a positive finite number.</exception>
    public AnimationClip(string name, float length, bool loop = true)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!(length > 0f) || !float.IsFinite(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "A clip lasts a positive number of seconds.");
        }

        Name = name;
        Length = length;
        Loop = loop;
    }

    /// <summary>The clip's name ("Spin", "Run"), used in log lines.</summary>
    public string Name { get; }

    /// <summary>Seconds of one play-through at speed 1.</summary>
    public float Length { get; }

    /// <summary>True: the clip starts again after <see cref="Length"/>; false: it holds its pose at <see cref="Length"/>.</summary>
    public bool Loop { get; }

    /// <summary>The tracks in the order added.</summary>
    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>Counts changes, so players bound to the clip notice one and bind again.</summary>
    internal int Version { get; private set; }

    /// <summary>Adds a track for <paramref name="property"/> of the object at <paramref name="path"/> ("" is the animated object).</summary>
    /// <returns>The new track, to add keys to.</returns>
    public AnimationTrack AddTrack(string path, AnimatedProperty property, AnimationInterpolation interpolation = AnimationInterpolation.Linear)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!Enum.IsDefined(property))
        {
            throw new ArgumentOutOfRangeException(nameof(property), property, "Not an animated property.");
        }

        var track = new AnimationTrack(this, path, property, interpolation);
        _tracks.Add(track);
        Touch();
        return track;
    }

    /// <summary>
    /// The time within the clip for <paramref name="time"/> seconds of playing: a looping clip wraps into
    /// [0, <see cref="Length"/>), a clip played once is held in [0, <see cref="Length"/>].
    /// </summary>
    public float WrapTime(float time)
    {
        if (!float.IsFinite(time))
        {
            return 0f;
        }

        if (!Loop)
        {
            return Math.Clamp(time, 0f, Length);
        }

        float wrapped = time % Length;
        return wrapped < 0f ? wrapped + Length : wrapped;
    }

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Length} s{(Loop ? ", loop" : string.Empty)})";

    internal void Touch() => Version++;
}
