/*
 * Exercises AudioSource on top of a SilentAudioOutput, so playback time, looping, one-shots and
 * volume can be checked without sound hardware. The constructor installs the output in the static
 * AudioOutput.Current and Dispose clears it again. Sources are made by the Source helper and move
 * forward only as the test steps the engine; the output's VoiceCount and OneShotCount show what
 * reached it.
 */
using System.Numerics;
using Orla.Audio;
using Orla.Rendering;
using Orla.Tests.TestSupport;

namespace Orla.Tests.Audio;

/// <summary>Audio with the silent output: no device, everything keeps time and nothing fails.</summary>
public sealed class AudioSourceTests : EngineTest
{
    private readonly SilentAudioOutput _output = new();

    /// <summary>
    /// The base constructor has finished by the time this body runs, so the output is installed
    /// after the EngineTest setup and before the test method.
    /// </summary>
    public AudioSourceTests() => AudioOutput.Current = _output;

    public override void Dispose()
    {
        // The static outlives this test object, so it is cleared here for whatever runs next.
        AudioOutput.Current = null!;
        base.Dispose();
    }

    private static AudioSource Source(SceneObject obj, float clipSeconds, bool loop = false)
    {
        var source = obj.AddComponent<AudioSource>();
        source.Clip = new AudioClip("Effect/Coin", clipSeconds);
        source.Loop = loop;
        return source;
    }

    [Fact]
    public void Without_a_device_a_clip_plays_for_its_length_and_then_stops()
    {
        AudioSource source = Source(SceneObject.Create("Sfx"), 1f);
        source.Play();
        Assert.False(_output.IsAvailable);
        Assert.True(source.IsPlaying);

        // Five steps of 0.1 s at normal pitch reach 0.5 s of the 1 s clip.
        Engine.StepFrames(5, 0.1f);
        Assert.Equal(0.5f, source.Time, 3);

        // Pitch scales the clip's progress: three more steps of 0.1 s count as 0.6 s, which passes
        // the end at 1 s. The source then stops and its Time goes back to 0.
        source.Pitch = 2f;
        Engine.StepFrames(3, 0.1f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Looping_music_keeps_playing_and_can_start_at_a_position()
    {
        AudioSource music = Source(SceneObject.Create("Music"), 2f, loop: true);
        // Play must keep a position set beforehand. From 1.5 s, ten steps of 0.1 s reach 2.5 s,
        // which wraps to 0.5 s in the 2 s clip.
        music.Time = 1.5f;
        music.Play();
        Engine.StepFrames(10, 0.1f);

        Assert.True(music.IsPlaying);
        Assert.Equal(0.5f, music.Time, 3);

        music.Stop();
        Assert.False(music.IsPlaying);
        Assert.Equal(0, _output.VoiceCount);
    }

    [Fact]
    public void Several_sources_on_one_object_play_independently_and_one_shots_overlap()
    {
        var obj = SceneObject.Create("SoundManager");
        AudioSource bgm = Source(obj, 10f, loop: true);
        AudioSource second = Source(obj, 10f, loop: true);
        bgm.Play();
        second.Play();
        second.Stop();
        // One-shots are counted apart from the source's own clip: two of the same sound both
        // count, the looping clip goes on, and a null clip is ignored without an exception.
        bgm.PlayOneShot(new AudioClip("Effect/ButtonClick", 0.2f), 0.9f);
        bgm.PlayOneShot(new AudioClip("Effect/ButtonClick", 0.2f), 0.9f);
        bgm.PlayOneShot(null);

        Assert.True(bgm.IsPlaying);
        Assert.False(second.IsPlaying);
        Assert.Equal(2, _output.OneShotCount);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_sources_and_play_without_a_clip_only_warns()
    {
        var obj = SceneObject.Create("Sfx");
        AudioSource source = Source(obj, 5f);
        source.Play();
        obj.SetActive(false);
        Assert.False(source.IsPlaying);

        // The object is still inactive here, so it is the warning that shows the missing clip was
        // noticed.
        source.Clip = null;
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Contains(Warnings, w => w.Contains("without a clip"));
    }

    /// <summary>
    /// Full volume up to the minimum distance, silence from the maximum on, and a straight line
    /// between: at 5.5 the result is 1 - (5.5 - 1) / (10 - 1) = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(5.5f, 0.5f)]
    [InlineData(10f, 0f)]
    [InlineData(50f, 0f)]
    public void Distance_attenuation_runs_from_min_to_max_distance(float distance, float expected) =>
        Assert.Equal(expected, AudioSource.Attenuation(distance, 1f, 10f), 4);

    [Fact]
    public void Spatial_sources_are_quieter_far_from_the_main_camera()
    {
        SceneObject.Create("Camera").AddComponent<Camera>();
        var far = SceneObject.Create("Far");
        // 5.5 units from the camera is halfway between the distances 1 and 10 set below, so
        // attenuation is 0.5. With a full spatial blend the effective volume is 0.8 * 0.5 = 0.4,
        // readable without playing anything.
        far.Transform.Position = new Vector3(0, 0, 5.5f);
        AudioSource source = Source(far, 5f);
        source.SpatialBlend = 1f;
        source.MinDistance = 1f;
        source.MaxDistance = 10f;
        source.Volume = 0.8f;

        Assert.Equal(0.4f, source.EffectiveVolume, 4);
        source.Mute = true;
        Assert.Equal(0f, source.EffectiveVolume);
    }
}
