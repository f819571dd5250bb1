using System.Numerics;
using Orla.Rendering;

namespace Orla.Audio;

/// <summary>
/// Plays an <see cref="AudioClip"/> through <see cref="AudioOutput.Current"/>. An object may carry several.
/// <see cref="Play"/> starts the clip from <see cref="Time"/> (a position set while stopped is where the next
/// play begins; it is reset to 0 when a clip ends); <see cref="Stop"/> ends it; <see cref="PlayOneShot"/> plays
/// a clip over whatever this source plays, without touching its state. Changes of volume, pitch, loop and
/// position reach the output at once; after each frame the source follows its voice (a non-looping clip that
/// ended clears <see cref="IsPlaying"/>). With <see cref="SpatialBlend"/> above 0 the volume falls with the
/// distance to the main camera: full up to <see cref="MinDistance"/>, silent from <see cref="MaxDistance"/>,
/// linear between. Deactivating or destroying the object stops it. Main thread only.
/// </summary>
public sealed class AudioSource : Component
{
    private int _voice;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private float _startTime;
    private AudioClip? _clip;

    /// <summary>The clip <see cref="Play"/> plays; changing it stops the source.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (!ReferenceEquals(_clip, value))
            {
                Stop();
                _clip = value;
                _startTime = 0f;
            }
        }
    }

    /// <summary>Repeat the clip. Default false.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            PushSettings();
        }
    }

    /// <summary>Volume in [0, 1] (values outside are clamped). Default 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            PushSettings();
        }
    }

    /// <summary>Pitch and speed factor, 0.01 to 3. Default 1.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.01f, 3f);
            PushSettings();
        }
    }

    /// <summary>Silence without stopping. Default false.</summary>
    public bool Mute { get; set; }

    /// <summary>Play when the object becomes active. Default false.</summary>
    public bool PlayOnActivate { get; set; }

    /// <summary>0: heard the same everywhere (music, UI); 1: fully attenuated by distance. Default 0.</summary>
    public float SpatialBlend { get; set; }

    /// <summary>Distance up to which the volume is full. Default 1.</summary>
    public float MinDistance { get; set; } = 1f;

    /// <summary>Distance from which it is silent. Default 500.</summary>
    public float MaxDistance { get; set; } = 500f;

    /// <summary>True from <see cref="Play"/> until stopped or until a non-looping clip ends.</summary>
    public bool IsPlaying => HasLiveVoice();

    /// <summary>Playback position in seconds; settable while playing (seeks) or stopped (next start point).</summary>
    public float Time
    {
        get => HasLiveVoice() ? AudioOutput.Current.GetVoicePosition(_voice) : _startTime;
        set
        {
            float seconds = float.IsNaN(value) || value < 0f ? 0f : value;
            if (_voice != 0)
            {
                AudioOutput.Current.SetVoicePosition(_voice, seconds);
            }
            else
            {
                _startTime = seconds;
            }
        }
    }

    /// <summary>Starts the clip from <see cref="Time"/> (restarting it if it plays). Without a clip: a warning, nothing else.</summary>
    public void Play()
    {
        if (_clip == null)
        {
            Log.Warning("AudioSource.Play without a clip on " + this);
            return;
        }

        AudioFrameSystem.Ensure();
        float start = Time;
        StopVoice();
        _voice = AudioOutput.Current.StartVoice(_clip, CurrentSettings(), start);
        _startTime = 0f;
    }

    /// <summary>Stops playing; the position returns to 0.</summary>
    public void Stop()
    {
        StopVoice();
        _startTime = 0f;
    }

    /// <summary>Plays <paramref name="clip"/> once at this source's volume × <paramref name="volumeScale"/>, overlapping other sounds. A null clip does nothing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null)
        {
            return;
        }

        AudioVoiceSettings settings = CurrentSettings();
        float gain = Math.Clamp(settings.Volume * (float.IsNaN(volumeScale) ? 0f : volumeScale), 0f, 1f);
        AudioOutput.Current.PlayOneShot(clip, settings with { Volume = gain, Loop = false });
    }

    /// <summary>The gain the output gets: volume × distance attenuation, 0 when muted.</summary>
    public float EffectiveVolume => CurrentSettings().Volume;

    protected internal override void OnActivate()
    {
        AudioFrameSystem.Ensure();
        if (PlayOnActivate && _clip != null)
        {
            Play();
        }
    }

    protected internal override void OnAfterFrame()
    {
        if (!HasLiveVoice())
        {
            return;
        }

        if (SpatialBlend > 0f || Mute)
        {
            PushSettings();
        }
    }

    protected internal override void OnDeactivate() => Stop();

    protected internal override void OnDestroyed() => Stop();

    protected internal override void OnCopied()
    {
        _voice = 0;
    }

    /// <summary>True while the output still plays this source's voice; forgets a voice that ended.</summary>
    private bool HasLiveVoice()
    {
        if (_voice == 0)
        {
            return false;
        }

        if (AudioOutput.Current.IsVoicePlaying(_voice))
        {
            return true;
        }

        _voice = 0;
        _startTime = 0f;
        return false;
    }

    private void StopVoice()
    {
        if (_voice != 0)
        {
            AudioOutput.Current.StopVoice(_voice);
            _voice = 0;
        }
    }

    private void PushSettings()
    {
        if (_voice != 0)
        {
            AudioOutput.Current.UpdateVoice(_voice, CurrentSettings());
        }
    }

    private AudioVoiceSettings CurrentSettings()
    {
        float gain = Mute ? 0f : _volume;
        float pan = 0f;
        float blend = Math.Clamp(SpatialBlend, 0f, 1f);
        if (blend > 0f && SceneObject.IsAlive(this))
        {
            Camera? listener = Camera.Main;
            if (listener != null)
            {
                Vector3 offset = Transform.Position - listener.Transform.Position;
                float distance = offset.Length();
                gain *= 1f - blend + blend * Attenuation(distance, MinDistance, MaxDistance);
                if (distance > 1e-4f)
                {
                    pan = blend * Math.Clamp(Vector3.Dot(offset / distance, listener.Transform.Right), -1f, 1f);
                }
            }
        }

        return new AudioVoiceSettings(gain, _pitch, _loop, pan);
    }

    /// <summary>Distance gain: 1 up to <paramref name="min"/>, 0 from <paramref name="max"/>, linear between.</summary>
    public static float Attenuation(float distance, float min, float max)
    {
        if (distance <= min)
        {
            return 1f;
        }

        if (distance >= max || max <= min)
        {
            return 0f;
        }

        return 1f - (distance - min) / (max - min);
    }
}
