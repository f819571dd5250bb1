using System.Numerics;

namespace Orla.Animation;

/// <summary>
/// One keyframe of an <see cref="AnimationTrack"/>: the value at <paramref name="Time"/> seconds of the clip.
/// </summary>
/// <param name="Time">Seconds from the start of the clip.</param>
/// <param name="Value">The value; which components are used depends on the track's <see cref="AnimatedProperty"/>.</param>
/// <param name="Interpolation">How the track moves from this key to the next; null uses the track's.</param>
public readonly record struct AnimationKey(float Time, Vector4 Value, AnimationInterpolation? Interpolation = null);
