/*
 * Pins down how a track turns a time into a value and how a clip maps play time onto its length.
 * Tracks are built in code through AddTrack and chained Key calls, without templates or a running
 * engine, and Evaluate or WrapTime is then called directly. The cases centre on the edges: times
 * before the first key and after the last, times exactly on a key, two keys at one time, and
 * values that a property cannot take.
 */
using System.Numerics;
using Orla.Animation;

namespace Orla.Tests.Animation;

public sealed class AnimationTrackTests
{
    // Keys 0 → 10 → 10 at 0 s, 1 s and 2 s, the first segment under the given interpolation.
    private static AnimationTrack Ramp(AnimationInterpolation interpolation)
    {
        // The last two keys hold the same value, so from 1 s on the result is 10 whatever
        // interpolation is passed in. Differences can only show in the first second.
        var clip = new AnimationClip("Ramp", 2f);
        return clip.AddTrack("", AnimatedProperty.LocalPosition, interpolation)
            .Key(0f, Vector3.Zero)
            .Key(1f, new Vector3(10f, 0f, 0f))
            .Key(2f, new Vector3(10f, 0f, 0f));
    }

    /// <summary>
    /// Times outside the keys hold the nearest key: -1 s gives 0 and 9 s gives 10. Step keeps the
    /// earlier key right up to the next one, so 0.999 s is still 0. Smooth follows 3t² - 2t³: at t
    /// = 0.25 that is 0.1875 - 0.03125 = 0.15625, times 10 gives 1.5625.
    /// </summary>
    [Theory]
    [InlineData(AnimationInterpolation.Linear, -1f, 0f)]
    [InlineData(AnimationInterpolation.Linear, 0f, 0f)]
    [InlineData(AnimationInterpolation.Linear, 0.25f, 2.5f)]
    [InlineData(AnimationInterpolation.Linear, 0.5f, 5f)]
    [InlineData(AnimationInterpolation.Linear, 1f, 10f)]
    [InlineData(AnimationInterpolation.Linear, 9f, 10f)]
    [InlineData(AnimationInterpolation.Step, 0f, 0f)]
    [InlineData(AnimationInterpolation.Step, 0.5f, 0f)]
    [InlineData(AnimationInterpolation.Step, 0.999f, 0f)]
    [InlineData(AnimationInterpolation.Step, 1f, 10f)]
    [InlineData(AnimationInterpolation.Smooth, 0f, 0f)]
    [InlineData(AnimationInterpolation.Smooth, 0.25f, 1.5625f)]
    [InlineData(AnimationInterpolation.Smooth, 0.5f, 5f)]
    [InlineData(AnimationInterpolation.Smooth, 0.75f, 8.4375f)]
    [InlineData(AnimationInterpolation.Smooth, 1f, 10f)]
    public void Interpolation_between_and_at_keys(AnimationInterpolation interpolation, float time, float expected)
    {
        Assert.Equal(expected, Ramp(interpolation).Evaluate(time).X, 4);
    }

    [Fact]
    public void A_key_interpolation_overrides_the_track_and_keys_at_one_time_make_a_jump()
    {
        var clip = new AnimationClip("Blink", 2f);
        AnimationTrack track = clip.AddTrack("Icon", AnimatedProperty.Opacity)
            .Key(1f, 1f) // added out of order: kept in time order
            .Key(0f, 0f, AnimationInterpolation.Step)
            .Key(1f, 0.2f)
            .Key(2f, 0.2f);

        // Sorting must keep keys of equal time in the order they were added, since that order
        // decides which of the two at 1 s comes last.
        Assert.Equal(new[] { 0f, 1f, 1f, 2f }, track.Keys.Select(k => k.Time));
        // A linear blend towards the 1 at 1 s would give 0.9 here.
        Assert.Equal(0f, track.Evaluate(0.9f).X);     // the first key steps
        Assert.Equal(0.2f, track.Evaluate(1f).X, 5);  // the later of two keys at 1 s wins
        // Both ends of this segment are 0.2. Had the earlier key at 1 s been used as its start,
        // the result would lie above 0.2.
        Assert.Equal(0.2f, track.Evaluate(1.5f).X, 5);
    }

    /// <summary>
    /// Assert.Throws wants the exact exception type, so the key errors must be plain
    /// ArgumentExceptions and the clip length an ArgumentOutOfRangeException; a derived type would
    /// fail.
    /// </summary>
    [Fact]
    public void Keys_must_fit_the_property_and_be_finite()
    {
        var clip = new AnimationClip("Bad", 1f);
        Assert.Throws<ArgumentException>(() => clip.AddTrack("", AnimatedProperty.Color).Key(0f, Vector3.One));
        Assert.Throws<ArgumentException>(() => clip.AddTrack("", AnimatedProperty.LocalScale).Key(0f, 1f));
        Assert.Throws<ArgumentException>(() => clip.AddTrack("", AnimatedProperty.Opacity).Key(0f, Color.White));
        Assert.Throws<ArgumentException>(() => clip.AddTrack("", AnimatedProperty.LocalPosition).Key(-1f, Vector3.One));
        Assert.Throws<ArgumentException>(() => clip.AddTrack("", AnimatedProperty.LocalPosition).Key(0f, new Vector3(float.NaN, 0, 0)));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("Empty", 0f));
    }

    /// <summary>
    /// For the looping 2 s clip, 4.5 wraps to 0.5 and exactly 2 becomes 0, so the result stays
    /// below the length. -0.5 must become 1.5, whereas the C# remainder operator alone would keep
    /// the sign and give -0.5. Without looping the time is clamped to 0 to 2.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 0f)]
    [InlineData(true, 1.5f, 1.5f)]
    [InlineData(true, 2f, 0f)]
    [InlineData(true, 4.5f, 0.5f)]
    [InlineData(true, -0.5f, 1.5f)]
    [InlineData(false, 1.5f, 1.5f)]
    [InlineData(false, 4.5f, 2f)]
    [InlineData(false, -0.5f, 0f)]
    public void Looping_clips_wrap_and_others_hold_at_their_length(bool loop, float time, float expected)
    {
        Assert.Equal(expected, new AnimationClip("Two", 2f, loop).WrapTime(time), 5);
    }
}
