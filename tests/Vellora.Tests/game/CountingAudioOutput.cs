/*
 * Records clip names for tests and forwards each call to an inner silent output, which does the
 * timekeeping. Voice numbers come from that inner output, so later calls with them reach the voice
 * it started.
 */
using Orla;
using Orla.Audio;

namespace Vellora.Tests.game;

/// <summary>Keeps time like the silent output and counts the one-shots and the voices started, by clip name.</summary>
public sealed class CountingAudioOutput : IAudioOutput
{
    private readonly SilentAudioOutput _inner = new();

    /// <summary>
    /// Names stay in playing order with repeats kept, so tests can check both sequence and count.
    /// </summary>
    public List<string> OneShots { get; } = new();

    public List<string> Started { get; } = new();

    /// <summary>
    /// Reports no real device, although calls are still recorded and forwarded.
    /// </summary>
    public bool IsAvailable => false;

    public int StartVoice(AudioClip clip, AudioVoiceSettings settings, float startSeconds)
    {
        Started.Add(clip.Name);
        return _inner.StartVoice(clip, settings, startSeconds);
    }

    public void UpdateVoice(int voice, AudioVoiceSettings settings) => _inner.UpdateVoice(voice, settings);

    public void StopVoice(int voice) => _inner.StopVoice(voice);

    public bool IsVoicePlaying(int voice) => _inner.IsVoicePlaying(voice);

    public float GetVoicePosition(int voice) => _inner.GetVoicePosition(voice);

    public void SetVoicePosition(int voice, float seconds) => _inner.SetVoicePosition(voice, seconds);

    public void PlayOneShot(AudioClip clip, AudioVoiceSettings settings)
    {
        OneShots.Add(clip.Name);
        _inner.PlayOneShot(clip, settings);
    }

    public void Update(float unscaledDelta) => _inner.Update(unscaledDelta);
}
