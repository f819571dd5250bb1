/*
 * Runs the engine's audio sources through RaylibAudioOutput with sound files written to a
 * temporary folder. Each test registers the loaders and adds that folder as a resource root before
 * loading by a path without extension; the playback tests also install the output as
 * AudioOutput.Current. Time moves only through Engine.Step or Update, so the checks do not wait
 * for real playback.
 */
using Orla.Audio;
using Orla.Raylib.Audio;
using Orla.Raylib.Resources;

namespace Orla.Raylib.Tests.Audio;

[Collection(WindowCollection.Name)]
public sealed class RaylibAudioOutputTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("audio-resources-").FullName;

    public RaylibAudioOutputTests() => AudioDevice.Open();

    /// <summary>
    /// The engine, the current output and the resource root are shared state, so they are cleared
    /// after each test. The folder goes last, once the engine has been reset.
    /// </summary>
    public void Dispose()
    {
        Engine.Reset();
        AudioOutput.Current = null!;
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void Sources_play_loop_stop_and_overlap_through_the_output_on_a_machine_without_sound()
    {
        var folder = Path.Combine(_root, "99. Sound", "Effect");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "Coin.wav"), TestWaves.Tone(0.2f));
        RaylibLoaders.Register();
        ResourceStore.AddRoot(_root);
        using var output = new RaylibAudioOutput();
        AudioOutput.Current = output;

        var clip = ResourceStore.Load<AudioClip>("99. Sound/Effect/Coin");
        Assert.IsType<RaylibAudioClip>(clip);
        Assert.Equal(0.2f, clip.Length, 2);

        var source = SceneObject.Create("Speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();
        source.PlayOneShot(clip, 0.5f);
        source.PlayOneShot(clip, 0.5f);
        Engine.Step(0.05f);
        if (!output.IsAvailable)
        {
            // Silent, but timed like real playback: playing now, finished after the clip's length.
            Assert.True(source.IsPlaying);
            // Ten steps of 0.05 add 0.5 seconds, well past the clip's 0.2, so a source that does
            // not loop must have ended.
            Engine.StepFrames(10, 0.05f);
            Assert.False(source.IsPlaying);
        }

        source.Loop = true;
        source.Play();
        // The same half second covers the clip more than twice, so only looping can keep the
        // source playing.
        Engine.StepFrames(10, 0.05f);
        Assert.True(source.IsPlaying);
        source.Stop();
        Engine.Step(0.05f);
        Assert.False(source.IsPlaying);
    }

    [SoundDeviceFact]
    public void On_a_device_the_first_play_of_a_clip_sounds()
    {
        // Eleven seconds leave plenty of sound to play when the check comes right after the start.
        File.WriteAllBytes(Path.Combine(_root, "Step.wav"), TestWaves.Tone(11f));
        RaylibLoaders.Register();
        ResourceStore.AddRoot(_root);
        using var output = new RaylibAudioOutput();
        AudioOutput.Current = output;
        var source = SceneObject.Create("Speaker").AddComponent<AudioSource>();
        source.Clip = ResourceStore.Load<AudioClip>("Step");

        // A null device plays faster than real time, so the check follows the play at once.
        source.Play();
        // An update of zero time lets the output handle the new play without moving the clock.
        output.Update(0f);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Damaged_or_missing_sounds_and_pictures_load_as_nothing_with_an_error_line()
    {
        // The text starts like a WAV header but holds no valid chunks, so the failure has to come
        // from decoding and not from a missing file.
        File.WriteAllText(Path.Combine(_root, "Broken.wav"), "RIFF....WAVEjunk");
        File.WriteAllText(Path.Combine(_root, "Broken.png"), "not a picture");
        RaylibLoaders.Register();
        ResourceStore.AddRoot(_root);
        var errors = new List<string>();
        // Info lines are dropped, so the checks below can only be met by warnings or errors.
        void Collect(LogLevel level, string message)
        {
            if (level != LogLevel.Info)
            {
                errors.Add(message);
            }
        }

        Log.MessageLogged += Collect;
        try
        {
            Assert.Null(ResourceStore.Load<AudioClip>("Broken"));
            Assert.Null(ResourceStore.Load<Texture>("Broken"));
            Assert.Null(ResourceStore.Load<Texture>("Missing/Picture"));
        }
        finally
        {
            // The event is static; a handler left behind would go on collecting messages from
            // later tests.
            Log.MessageLogged -= Collect;
        }

        Assert.Contains(errors, e => e.Contains("Broken", StringComparison.Ordinal) && e.Contains(".wav", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("Broken", StringComparison.Ordinal) && e.Contains(".png", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("Missing/Picture", StringComparison.Ordinal));
    }
}
