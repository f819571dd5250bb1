using System.Numerics;
using System.Runtime.InteropServices;

namespace Orla.Animation;

/// <summary>
/// Keyframes of one <see cref="AnimatedProperty"/> on one object of an animated hierarchy: the object at
/// <see cref="Path"/> below the animated object ("" is the animated object itself, "Model/Coin" a grandchild by
/// names). Keys are kept in time order; a key added at the time of an existing one goes after it, so two keys at
/// one time make a jump. Before the first key the track holds the first value, after the last key the last value.
/// Made by <see cref="AnimationClip.AddTrack"/>; build it on the main thread before the clip plays.
/// </summary>
public sealed class AnimationTrack
{
    private readonly List<AnimationKey> _keys = new();
    private readonly AnimationClip _clip;

    internal AnimationTrack(AnimationClip clip, string path, AnimatedProperty property, AnimationInterpolation interpolation)
    {
        _clip = clip;
        Path = path;
        Property = property;
        Interpolation = interpolation;
    }

    /// <summary>Names from the animated object down to the target, separated by "/"; "" for the animated object itself.</summary>
    public string Path { get; }

    /// <summary>What the track moves.</summary>
    public AnimatedProperty Property { get; }

    /// <summary>Interpolation of keys that do not name their own.</summary>
    public AnimationInterpolation Interpolation { get; }

    /// <summary>The keys in time order.</summary>
    public IReadOnlyList<AnimationKey> Keys => _keys;

    /// <summary>
    /// Adds a key of a position, Euler rotation (degrees) or scale track.
    /// </summary>
    /// <exception cref="ArgumentException">The track is a colour or opacity track, or a number is not finite.</exception>
    public AnimationTrack Key(float time, Vector3 value, AnimationInterpolation? interpolation = null)
    {
        if (Property is AnimatedProperty.Color or AnimatedProperty.Opacity)
        {
            throw new ArgumentException($"A {Property} track takes a {(Property == AnimatedProperty.Color ? "colour" : "number")}, not a vector.", nameof(value));
        }

        return Add(new AnimationKey(time, new Vector4(value, 0f), interpolation));
    }

    /// <summary>Adds a key of a colour track.</summary>
    /// <exception cref="ArgumentException">The track is not a colour track, or a number is not finite.</exception>
    public AnimationTrack Key(float time, Color value, AnimationInterpolation? interpolation = null)
    {
        if (Property != AnimatedProperty.Color)
        {
            throw new ArgumentException($"A {Property} track does not take a colour.", nameof(value));
        }

        return Add(new AnimationKey(time, new Vector4(value.R, value.G, value.B, value.A), interpolation));
    }

    /// <summary>Adds a key of an opacity track (0 transparent, 1 opaque).</summary>
    /// <exception cref="ArgumentException">The track is not an opacity track, or a number is not finite.</exception>
    public AnimationTrack Key(float time, float opacity, AnimationInterpolation? interpolation = null)
    {
        if (Property != AnimatedProperty.Opacity)
        {
            throw new ArgumentException($"A {Property} track does not take a single number.", nameof(opacity));
        }

        return Add(new AnimationKey(time, new Vector4(opacity, 0f, 0f, 0f), interpolation));
    }

    /// <summary>The track's value at <paramref name="time"/> seconds of the clip (no wrapping here). Allocates nothing.</summary>
    /// <exception cref="InvalidOperationException">The track has no keys.</exception>
    public Vector4 Evaluate(float time)
    {
        ReadOnlySpan<AnimationKey> keys = CollectionsMarshal.AsSpan(_keys);
        if (keys.Length == 0)
        {
            throw new InvalidOperationException("The track has no keys.");
        }

        if (!(time > keys[0].Time))
        {
            return keys[0].Value;
        }

        int last = keys.Length - 1;
        if (time >= keys[last].Time)
        {
            return keys[last].Value;
        }

        // The last key at or before the time: with keys at equal times the later one wins, so a jump has taken place.
        int lo = 0;
        int hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        ref readonly AnimationKey from = ref keys[lo];
        ref readonly AnimationKey to = ref keys[lo + 1];
        float u = (time - from.Time) / (to.Time - from.Time);
        switch (from.Interpolation ?? Interpolation)
        {
            case AnimationInterpolation.Step:
                return from.Value;
            case AnimationInterpolation.Smooth:
                u = u * u * (3f - 2f * u);
                break;
        }

        return Vector4.Lerp(from.Value, to.Value, u);
    }

    internal AnimationTrack Add(AnimationKey key)
    {
        if (!float.IsFinite(key.Time) || key.Time < 0f)
        {
            throw new ArgumentException("A key's time is a finite number of seconds, 0 or more.", nameof(key));
        }

        if (!float.IsFinite(key.Value.X) || !float.IsFinite(key.Value.Y) || !float.IsFinite(key.Value.Z) || !float.IsFinite(key.Value.W))
        {
            throw new ArgumentException("A key's value is made of finite numbers.", nameof(key));
        }

        int at = _keys.Count;
        while (at > 0 && _keys[at - 1].Time > key.Time)
        {
            at--;
        }

        _keys.Insert(at, key);
        _clip.Touch();
        return this;
    }
}
