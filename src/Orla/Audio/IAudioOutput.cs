namespace Orla.Audio;

/// <summary>
/// The sound device as the audio sources see it. The backend implements it (and installs it in
/// <see cref="AudioOutput.Current"/>); <see cref="SilentAudioOutput"/> is the default and keeps time without a device.
/// A voice is one playing instance of a clip, named by a positive id. Every call comes from the main thread and must
/// never throw for an unknown or finished voice, a clip that failed to decode, or a missing device: it then does nothing
/// (and <see cref="StartVoice"/> returns 0).
/// </summary>
public interface IAudioOutput
{
    /// <summary>True when sound is really heard (a device is open).</summary>
    bool IsAvailable { get; }

    /// <summary>Starts <paramref name="clip"/> at <paramref name="startSeconds"/>; returns the voice id, or 0 when it cannot play.</summary>
    int StartVoice(AudioClip clip, AudioVoiceSettings settings, float startSeconds);

    /// <summary>Changes volume, pitch, loop and pan of a voice.</summary>
    void UpdateVoice(int voice, AudioVoiceSettings settings);

    /// <summary>Stops a voice for good; its id is not used again.</summary>
    void StopVoice(int voice);

    /// <summary>True while the voice is still sounding (a non-looping voice ends at the end of its clip).</summary>
    bool IsVoicePlaying(int voice);

    /// <summary>Playback position of the voice in seconds (0 when unknown).</summary>
    float GetVoicePosition(int voice);

    /// <summary>Moves a playing voice to <paramref name="seconds"/>.</summary>
    void SetVoicePosition(int voice, float seconds);

    /// <summary>Plays <paramref name="clip"/> once, overlapping whatever else plays (fire and forget).</summary>
    void PlayOneShot(AudioClip clip, AudioVoiceSettings settings);

    /// <summary>Once per frame, after the frame's hooks: streaming, finished voices, and the silent clock.</summary>
    void Update(float unscaledDelta);
}
