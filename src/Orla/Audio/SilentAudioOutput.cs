namespace Orla.Audio;

/// <summary>
/// An output without a device: nothing is heard, but voices keep time exactly as a device would (position
/// advances by frame time × pitch; a non-looping voice ends at the end of its clip), so game logic that waits
/// for a sound to finish behaves the same with or without sound. Clips of unknown length play for one second.
/// </summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private readonly List<Voice> _voices = new();
    private int _nextId;

    /// <summary>Number of one-shots played (for tests and diagnostics).</summary>
    public int OneShotCount { get; private set; }

    /// <summary>Number of voices still sounding.</summary>
    public int VoiceCount => _voices.Count;

    /// <inheritdoc />
    public bool IsAvailable => false;

    /// <inheritdoc />
    public int StartVoice(AudioClip clip, AudioVoiceSettings settings, float startSeconds)
    {
        if (clip == null)
        {
            return 0;
        }

        var voice = new Voice(++_nextId, LengthOf(clip)) { Settings = settings, Position = MathF.Max(0f, startSeconds) };
        _voices.Add(voice);
        return voice.Id;
    }

    /// <inheritdoc />
    public void UpdateVoice(int voice, AudioVoiceSettings settings)
    {
        Voice? v = Find(voice);
        if (v != null)
        {
            v.Settings = settings;
        }
    }

    /// <inheritdoc />
    public void StopVoice(int voice)
    {
        Voice? v = Find(voice);
        if (v != null)
        {
            _voices.Remove(v);
        }
    }

    /// <inheritdoc />
    public bool IsVoicePlaying(int voice) => Find(voice) != null;

    /// <inheritdoc />
    public float GetVoicePosition(int voice) => Find(voice)?.Position ?? 0f;

    /// <inheritdoc />
    public void SetVoicePosition(int voice, float seconds)
    {
        Voice? v = Find(voice);
        if (v != null)
        {
            v.Position = Math.Clamp(seconds, 0f, v.Length);
        }
    }

    /// <inheritdoc />
    public void PlayOneShot(AudioClip clip, AudioVoiceSettings settings)
    {
        if (clip != null)
        {
            OneShotCount++;
        }
    }

    /// <inheritdoc />
    public void Update(float unscaledDelta)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            Voice v = _voices[i];
            v.Position += unscaledDelta * MathF.Max(0f, v.Settings.Pitch);
            if (v.Position < v.Length)
            {
                continue;
            }

            if (v.Settings.Loop && v.Length > 0f)
            {
                v.Position %= v.Length;
            }
            else
            {
                _voices.RemoveAt(i);
            }
        }
    }

    private static float LengthOf(AudioClip clip) => clip.Length > 0f ? clip.Length : 1f;

    private Voice? Find(int id)
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].Id == id)
            {
                return _voices[i];
            }
        }

        return null;
    }

    private sealed class Voice(int id, float length)
    {
        public int Id { get; } = id;

        public float Length { get; } = length;

        public float Position { get; set; }

        public AudioVoiceSettings Settings { get; set; }
    }
}
