/*
 * Checks which clips KSoundManager starts, on which channel, at what volume and when, by listening
 * through an audio output that counts calls and makes no sound. The constructor sets process-wide
 * state (the output, the sound switch, the asset source and the registered clips) before it
 * creates the component, and Dispose puts that state back. Time moves only when a test asks for
 * it: Step advances fades and repeats, and RunFrames finishes asynchronous loads. Expected levels
 * are products of the master volume, the music or effect volume and the volume given with the
 * call.
 */
using System.Numerics;
using Orla;
using Orla.Audio;

namespace Kesto.Tests.presentation;

public class KSoundManagerTests : FrameworkEngineTest
{
    private readonly CountingAudioOutput _output = new();
    private readonly List<string> _registered = new();
    private readonly KSoundManager _sound;

    public KSoundManagerTests()
    {
        // Installed before the component exists, so that whatever it starts is counted.
        AudioOutput.Current = _output;
        KEngineBase.Sound = true;
        // Lets the asynchronous effects, which load through the asset manager, find the clips
        // registered below.
        KAssetManager.DefaultAssetType = eAssetType.OrlaResources;
        Register(KSoundManager.BGM_Path + "BGM_Lobby");
        Register(KSoundManager.BGM_Path + "BGM_Stage");
        Register(KSoundManager.Effect_Path + "ButtonClick");
        Register(KSoundManager.Env_Path + "Wind");
        Register(KSoundManager.Voice_Path + "apple");
        Register(KSoundManager.Voice_Path + "tree");
        _sound = SceneObject.Create("SoundManager").AddComponent<KSoundManager>();
    }

    public override void Dispose()
    {
        // Some tests have already unregistered a path themselves, so this may remove the same one
        // twice.
        foreach (var path in _registered)
            ResourceStore.Unregister(path);
        KEngineBase.Sound = true;
        KAssetManager.DefaultAssetType = eAssetType.AddressableAsset;
        AudioOutput.Current = new SilentAudioOutput();
        // Comes last because it closes the log capture and the framework underneath.
        base.Dispose();
    }

    private void Register(string path)
    {
        // The clip is named after the part behind the last slash, which the tests compare with.
        // Without a slash, LastIndexOf gives -1 and the whole path is the name.
        ResourceStore.Register(path, new AudioClip(path[(path.LastIndexOf('/') + 1)..], 30f));
        _registered.Add(path);
    }

    [Fact]
    public void A_word_cuts_off_the_word_before_it_plays_at_the_effect_volume_and_a_missing_one_is_silent()
    {
        _sound._volume = 0.5f;
        _sound.EffectVolume = 0.8f;

        Assert.NotNull(_sound.PlayVoice("apple"));
        Assert.NotNull(_sound.PlayVoice("tree"));
        Assert.Equal("tree", _sound.VoiceChannel.Clip?.Name);
        // Words use the effect volume: 0.5 master times 0.8 is 0.4. The change below reaches the
        // word already on the channel: 0.5 times 0.25 is 0.125.
        Assert.Equal(0.4f, _sound.VoiceChannel.Volume, 3);
        _sound.EffectVolume = 0.25f;
        Assert.Equal(0.125f, _sound.VoiceChannel.Volume, 3);

        // A missing word returns null without touching the channel, so the word before it stays
        // there, and the log does not mention it.
        Assert.Null(_sound.PlayVoice("pear"));
        Assert.Equal("tree", _sound.VoiceChannel.Clip?.Name);
        KEngineBase.Sound = false;
        Assert.Null(_sound.PlayVoice("apple"));
        Assert.DoesNotContain(Logs.Texts, t => t.Contains("pear", StringComparison.Ordinal));
    }

    [Fact]
    public void Prepared_effects_play_from_the_cache_and_missing_ones_are_skipped()
    {
        // Only "ButtonClick" counts: "Coin" is not registered and the empty name is skipped.
        Assert.Equal(1, _sound.PrepareEffects(["ButtonClick", "Coin", ""]));
        // With the resource gone, only the cache can still supply the clip.
        ResourceStore.Unregister(KSoundManager.Effect_Path + "ButtonClick");

        Assert.Equal("ButtonClick", _sound.PlayEffectSync("ButtonClick")?.Name);
        KEngineBase.Sound = false;
        // With the switch off nothing is prepared, and even a clip that is already cached is not
        // counted.
        Assert.Equal(0, _sound.PrepareEffects(["ButtonClick"]));
    }

    [Fact]
    public void A_prepared_word_plays_from_the_cache_without_reading_its_clip_again()
    {
        Assert.True(_sound.PrepareVoice("apple"));
        Assert.False(_sound.PrepareVoice("pear"));
        ResourceStore.Unregister(KSoundManager.Voice_Path + "apple");

        Assert.Equal("apple", _sound.PlayVoice("apple")?.Name);
        KEngineBase.Sound = false;
        // Preparing with the switch off must leave nothing behind. Once the switch is on again and
        // the resource is gone, "tree" can't be played, which proves it was not cached.
        Assert.False(_sound.PrepareVoice("tree"));
        KEngineBase.Sound = true;
        ResourceStore.Unregister(KSoundManager.Voice_Path + "tree");
        Assert.Null(_sound.PlayVoice("tree"));
    }

    [Fact]
    public void The_same_music_is_not_restarted_until_it_is_stopped()
    {
        _sound.PlayBGM("BGM_Lobby");
        // A second request for the running piece is ignored, so the count stays at one; after
        // StopBGM the same name starts afresh.
        _sound.PlayBGM("BGM_Lobby");
        Assert.Equal(1, _output.Starts);
        Assert.True(_sound.BgmChannel.IsPlaying);

        _sound.StopBGM();
        Assert.False(_sound.BgmChannel.IsPlaying);
        Assert.Contains("StopBGM", Logs.Texts);

        _sound.PlayBGM("BGM_Lobby");
        Assert.Equal(2, _output.Starts);
    }

    [Fact]
    public void Cross_fade_starts_low_keeps_the_old_piece_and_ends_at_the_master_volume()
    {
        _sound._volume = 0.5f;
        _sound.PlayBGM("BGM_Lobby");
        _sound.PlayBGM("BGM_Stage", loop: true, fadeInOut: true);

        // The new piece takes over the music channel at 0.1, while the old one moves to the fade
        // channel and keeps its level of 0.5.
        Assert.Equal(0.1f, _sound.BgmChannel.Volume, 4);
        Assert.True(_sound.BgmFadeChannel.IsPlaying);
        Assert.Equal("BGM_Lobby", _sound.BgmFadeChannel.Clip!.Name);
        Assert.Equal(0.5f, _sound.BgmFadeChannel.Volume, 4);

        // 0.5 per second at 0.1 s a frame: 0.1 -> 0.5 in eight frames.
        Step(7, 0.1f);
        // Seven frames of 0.05 bring the new piece to 0.45, still short of 0.5.
        Assert.True(_sound.IsFading);
        Step(1, 0.1f);
        Assert.False(_sound.IsFading);
        // The fade ends when the new piece reaches its level. At the same rate the old one would
        // still be at about 0.1, and it is stopped there.
        Assert.False(_sound.BgmFadeChannel.IsPlaying);
        Assert.True(_sound.BgmChannel.Volume >= 0.5f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.05f)]
    public void A_cross_fade_never_plays_the_music_above_a_low_master_volume(float master)
    {
        _sound._volume = master;
        _sound.PlayBGM("BGM_Lobby");
        _sound.PlayBGM("BGM_Stage", loop: true, fadeInOut: true);
        // Both master values lie below the usual starting level of 0.1, so the start has to be
        // capped at the master volume.
        Assert.True(_sound.BgmChannel.Volume <= master);

        Step(3, 0.1f);

        // With little or nothing to climb, the fade must still end by itself, including at a
        // master volume of zero.
        Assert.False(_sound.IsFading);
        Assert.Equal(master, _sound.BgmChannel.Volume);
    }

    [Fact]
    public void Fading_in_without_earlier_music_leaves_the_second_channel_silent()
    {
        _sound.PlayBGM("BGM_Stage", loop: true, fadeInOut: true);

        // The new piece still fades in from 0.1 although there is nothing to fade out.
        Assert.Equal(0.1f, _sound.BgmChannel.Volume, 4);
        Assert.False(_sound.BgmFadeChannel.IsPlaying);
    }

    [Fact]
    public void Effects_overlap_and_load_once_while_missing_ones_are_retried()
    {
        var first = _sound.PlayEffectSync("ButtonClick", 0.9f);
        var second = _sound.PlayEffectSync("ButtonClick", 0.9f);
        // The same clip object comes back, so it was loaded once, yet both calls sound as separate
        // one-shots.
        Assert.Same(first, second);
        Assert.Equal(2, _output.OneShots);
        Assert.Equal(0.9f, _output.LastOneShotVolume, 4);

        // A failed synchronous load is not remembered, so the effect plays as soon as its clip is
        // registered.
        Assert.Null(_sound.PlayEffectSync("Coin"));
        Register(KSoundManager.Effect_Path + "Coin");
        Assert.NotNull(_sound.PlayEffectSync("Coin"));
    }

    [Fact]
    public void Asynchronous_effects_find_clips_through_the_asset_manager_and_a_failed_load_stays_silent()
    {
        Assert.NotNull(RunFrames(_sound.PlayEffectAsync("ButtonClick")));
        Assert.Equal(1, _output.OneShots);

        Assert.Null(RunFrames(_sound.PlayEffectAsync("Missing")));
        Register(KSoundManager.Effect_Path + "Missing");
        // A failed asynchronous load is remembered: even after the clip is registered, both the
        // synchronous and the asynchronous call stay silent.
        Assert.Null(_sound.PlayEffectSync("Missing"));
        Assert.Null(RunFrames(_sound.PlayEffectAsync("Missing")));
    }

    [Fact]
    public void Positioned_effects_move_the_channels()
    {
        RunFrames(_sound.PlayEffectAsync("ButtonClick", new Vector3(3, 0, 4), 1f, 20f));

        // The sound manager moves its own object to the given position, so its channels go along
        // with it.
        Assert.Equal(new Vector3(3, 0, 4), _sound.Transform.Position);
        Assert.Equal(20f, _sound.EffectChannel.MaxDistance);
    }

    [Fact]
    public void Channel_three_repeats_on_game_time_until_stopped()
    {
        Assert.NotNull(_sound.PlayEnvBGM3("Wind", 5f, 0.5f));
        Assert.Equal(1, _output.Starts);

        // Fifty frames make 5 seconds, the repeat time given above, and no repeat has come yet;
        // two more frames carry it past that point. The clip lasts 30 seconds, so the second start
        // does not come from the clip ending.
        Step(50, 0.1f);
        Assert.Equal(1, _output.Starts);
        Step(2, 0.1f);
        Assert.Equal(2, _output.Starts);
        Assert.Equal(1f, _sound.GetEnvChannel(3).Volume, 4);

        // Ten seconds of frames pass with game time standing still, and the repeat must not
        // advance.
        Time.TimeScale = 0f;
        Step(100, 0.1f);
        Assert.Equal(2, _output.Starts);
        // Set back before stopping, otherwise the last check would pass merely because time stands
        // still.
        Time.TimeScale = 1f;

        _sound.StopEnvBGM();
        Step(100, 0.1f);
        Assert.Equal(2, _output.Starts);
    }

    [Fact]
    public void With_the_master_switch_off_nothing_plays_but_stopping_works()
    {
        _sound.PlayBGM("BGM_Lobby");
        KEngineBase.Sound = false;

        Assert.Null(_sound.PlayEffectSync("ButtonClick"));
        Assert.Null(_sound.PlayEnvBGM("Wind"));
        // Ignored while the switch is off, so the channel keeps the earlier clip.
        _sound.PlayBGM("BGM_Stage");
        Assert.Equal("BGM_Lobby", _sound.BgmChannel.Clip!.Name);

        // Stopping must not depend on the switch, or music started earlier could not be ended.
        _sound.StopAll();
        Assert.False(_sound.BgmChannel.IsPlaying);
        Assert.Equal(0, _output.OneShots);
    }

    [Fact]
    public void Master_volume_reaches_every_channel_but_the_fade_channel()
    {
        _sound._volume = 0.3f;

        Assert.Equal(0.3f, _sound.BgmChannel.Volume);
        Assert.Equal(0.3f, _sound.GetEnvChannel(2).Volume);
        Assert.Equal(0.3f, _sound.EffectChannel.Volume);
        // The fade channel keeps its own level of 1 while no fade is running.
        Assert.Equal(1f, _sound.BgmFadeChannel.Volume);
    }

    /// <summary>
    /// The first three values are set, the last three expected. In the second row music is 0.5 x
    /// 0.4 = 0.2, the wind 0.5 x 1 x 0.5 = 0.25 and the click 0.5 x 1 x 0.9 = 0.45. The third row
    /// shows that the wind follows the effect volume, not the music. In the last row 2 counts as 1
    /// and -1 as 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 0.5f, 0.9f)]
    [InlineData(0.5f, 0.4f, 1f, 0.2f, 0.25f, 0.45f)]
    [InlineData(1f, 0f, 0.5f, 0f, 0.25f, 0.45f)]
    [InlineData(0.8f, 1f, 0f, 0.8f, 0f, 0f)]
    [InlineData(1f, 2f, -1f, 1f, 0f, 0f)]
    public void Music_and_effects_play_at_master_times_their_own_volume_and_changes_reach_what_plays(
        float master, float music, float effect, float musicLevel, float windLevel, float clickLevel)
    {
        // Playing first: the change must re-level the running music and the looping wind without restarting them.
        _sound.PlayBGM("BGM_Lobby");
        _sound.PlayEnvBGM("Wind", 0.5f);
        _sound._volume = master;
        _sound.MusicVolume = music;
        _sound.SetEffectVolume(effect);

        // Still the two starts from above, so the new levels were applied to the running voices.
        Assert.Equal(2, _output.Starts);
        Assert.True(_sound.BgmChannel.IsPlaying);
        Assert.True(_sound.GetEnvChannel(1).IsPlaying);
        Assert.Equal(musicLevel, _sound.BgmChannel.Volume, 4);
        Assert.Equal(windLevel, _sound.GetEnvChannel(1).Volume, 4);
        // Asks the output as well, because a channel could hold the right number without passing
        // it on to the voice that is playing.
        Assert.Equal(musicLevel, _output.VolumeOf("BGM_Lobby"), 4);
        Assert.Equal(windLevel, _output.VolumeOf("Wind"), 4);

        _sound.PlayEffectSync("ButtonClick", 0.9f);
        Assert.Equal(clickLevel, _output.LastOneShotVolume, 4);

        // Started after the change: the same levels.
        _sound.PlayBGM("BGM_Stage");
        // Uses the second channel, so the level can't be left over from the first.
        _sound.PlayEnvBGM2("Wind", 0.5f);
        Assert.Equal(musicLevel, _sound.BgmChannel.Volume, 4);
        Assert.Equal(windLevel, _sound.GetEnvChannel(2).Volume, 4);
    }

    [Fact]
    public void A_cross_fade_ends_at_the_music_level_also_when_it_changes_on_the_way()
    {
        _sound.MusicVolume = 0.5f;
        _sound.PlayBGM("BGM_Lobby");
        _sound.PlayBGM("BGM_Stage", loop: true, fadeInOut: true);
        Assert.Equal(0.5f, _sound.BgmFadeChannel.Volume, 4);

        // 0.1 -> 0.2 in two frames, the old piece 0.5 -> 0.4; then the music is turned down below both.
        Step(2, 0.1f);
        _sound.MusicVolume = 0.15f;
        // Both pieces are pulled down at once, not only at the next frame.
        Assert.True(_sound.BgmChannel.Volume <= 0.15f);
        Assert.True(_sound.BgmFadeChannel.Volume <= 0.15f);

        // The new piece is already at its level, so one frame ends the fade and stops the old
        // piece, however loud that still is.
        Step(1, 0.1f);
        Assert.False(_sound.IsFading);
        Assert.False(_sound.BgmFadeChannel.IsPlaying);
        Assert.Equal(0.15f, _sound.BgmChannel.Volume, 4);

        // Turned up during the next fade, the fade goes on to the higher level: 0.1 -> 0.9 takes 16 frames.
        _sound.PlayBGM("BGM_Lobby", loop: true, fadeInOut: true);
        _sound.MusicVolume = 0.9f;
        // Fifteen frames of 0.05 lead from 0.1 to 0.85, one short of the target.
        Step(15, 0.1f);
        Assert.True(_sound.IsFading);
        Step(1, 0.1f);
        Assert.False(_sound.IsFading);
        Assert.Equal(0.9f, _sound.BgmChannel.Volume, 4);
    }

    /// <summary>Keeps time like the silent output and counts what the sound manager asked for.</summary>
    private sealed class CountingAudioOutput : IAudioOutput
    {
        private readonly SilentAudioOutput _inner = new();
        /// <summary>
        /// Holds the last volume sent for each voice number. Entries stay after a voice stops, so
        /// VolumeOf can still read them; it takes the highest number as the latest voice and throws
        /// if the clip never started.
        /// </summary>
        private readonly Dictionary<int, (string Clip, float Volume)> _voices = new();

        public int Starts { get; private set; }

        public int OneShots { get; private set; }

        public float LastOneShotVolume { get; private set; }

        public bool IsAvailable => false;

        public int StartVoice(AudioClip clip, AudioVoiceSettings settings, float startSeconds)
        {
            Starts++;
            // The number comes from the inner output, so later calls can be passed on with it
            // unchanged.
            var voice = _inner.StartVoice(clip, settings, startSeconds);
            _voices[voice] = (clip.Name, settings.Volume);
            return voice;
        }

        public void UpdateVoice(int voice, AudioVoiceSettings settings)
        {
            // Only the volume changes and the clip name is kept; a number that was never started
            // is not recorded.
            if (_voices.TryGetValue(voice, out var heard))
                _voices[voice] = (heard.Clip, settings.Volume);
            _inner.UpdateVoice(voice, settings);
        }

        /// <summary>The volume the output last got for the latest voice of the clip named <paramref name="clip"/>.</summary>
        public float VolumeOf(string clip) => _voices.Where(v => v.Value.Clip == clip).MaxBy(v => v.Key).Value.Volume;

        public void StopVoice(int voice) => _inner.StopVoice(voice);

        public bool IsVoicePlaying(int voice) => _inner.IsVoicePlaying(voice);

        public float GetVoicePosition(int voice) => _inner.GetVoicePosition(voice);

        public void SetVoicePosition(int voice, float seconds) => _inner.SetVoicePosition(voice, seconds);

        public void PlayOneShot(AudioClip clip, AudioVoiceSettings settings)
        {
            // One-shots are counted apart from Starts and get no voice entry, so VolumeOf does not
            // see them.
            OneShots++;
            LastOneShotVolume = settings.Volume;
            _inner.PlayOneShot(clip, settings);
        }

        /// <summary>
        /// The inner output needs the elapsed time to move its voices along.
        /// </summary>
        public void Update(float unscaledDelta) => _inner.Update(unscaledDelta);
    }
}
