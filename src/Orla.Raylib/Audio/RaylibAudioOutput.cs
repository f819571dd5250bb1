/*
 * Gives sources integer ids for playing clips and routes each call by whether the sound device is
 * open at that moment: to the silent output when it is closed, otherwise to the voice table kept
 * here. StartVoice builds a Voice and stores it only if its Start succeeds; later calls look it up
 * by id and quietly do nothing, or answer false or zero, when the id is gone. Update must run each
 * frame, because it refills streams, advances sound clocks and disposes the voices that have
 * ended. One-shots bypass the table and go straight to the clip.
 */
using Orla.Audio;
using Orla.Raylib.Resources;
using Raylib_cs;

namespace Orla.Raylib.Audio;

/// <summary>
/// The audio sources' output over the native mixer. Short clips play as decoded sounds (one-shots
/// through aliases so that they overlap), long ones stream and are fed every <see cref="Update"/>.
/// Without a sound device it behaves exactly like <see cref="SilentAudioOutput"/>: voices keep
/// time and end when their clip would, nothing is heard, nothing fails. Main thread only.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private readonly SilentAudioOutput _silent = new();
    private readonly Dictionary<int, Voice> _voices = [];
    /// <summary>
    /// Scratch list for Update, empty between calls; keeping it as a field avoids a new list each
    /// frame.
    /// </summary>
    private readonly List<int> _finished = [];
    /// <summary>
    /// Starts at 1 because StartVoice returns 0 when nothing was started.
    /// </summary>
    private int _nextId = 1;

    /// <inheritdoc />
    public bool IsAvailable => AudioDevice.IsReady;

    /// <summary>Voices currently sounding (on the device, or in the silent clock without one).</summary>
    public int VoiceCount => IsAvailable ? _voices.Count : _silent.VoiceCount;

    /// <inheritdoc />
    public int StartVoice(AudioClip clip, AudioVoiceSettings settings, float startSeconds)
    {
        if (!IsAvailable)
        {
            return _silent.StartVoice(clip, settings, startSeconds);
        }

        if (clip is not RaylibAudioClip decoded)
        {
            return 0;
        }

        var voice = new Voice(decoded.Decoded, settings);
        // A failed Start leaves nothing to dispose: TryOpenStream has already freed its native
        // copy, and TryLendSound lent nothing.
        if (!voice.Start(startSeconds))
        {
            return 0;
        }

        var id = _nextId++;
        _voices[id] = voice;
        return id;
    }

    /// <inheritdoc />
    public void UpdateVoice(int voice, AudioVoiceSettings settings)
    {
        if (!IsAvailable)
        {
            _silent.UpdateVoice(voice, settings);
        }
        else if (_voices.TryGetValue(voice, out var v))
        {
            v.Apply(settings);
        }
    }

    /// <inheritdoc />
    public void StopVoice(int voice)
    {
        if (!IsAvailable)
        {
            _silent.StopVoice(voice);
        }
        else if (_voices.Remove(voice, out var v))
        {
            v.Dispose();
        }
    }

    /// <inheritdoc />
    public bool IsVoicePlaying(int voice) =>
        IsAvailable ? _voices.TryGetValue(voice, out var v) && v.IsPlaying : _silent.IsVoicePlaying(voice);

    /// <inheritdoc />
    public float GetVoicePosition(int voice) =>
        IsAvailable ? (_voices.TryGetValue(voice, out var v) ? v.Position : 0f) : _silent.GetVoicePosition(voice);

    /// <inheritdoc />
    public void SetVoicePosition(int voice, float seconds)
    {
        if (!IsAvailable)
        {
            _silent.SetVoicePosition(voice, seconds);
        }
        else if (_voices.TryGetValue(voice, out var v))
        {
            v.Seek(seconds);
        }
    }

    /// <inheritdoc />
    public void PlayOneShot(AudioClip clip, AudioVoiceSettings settings)
    {
        if (!IsAvailable)
        {
            _silent.PlayOneShot(clip, settings);
        }
        else if (clip is RaylibAudioClip decoded)
        {
            // No id is handed out, so a one-shot cannot be updated or stopped from here; the clip
            // picks the voice and limits the overlaps.
            decoded.Decoded.PlayOverlapping(settings.Volume, settings.Pitch);
        }
    }

    /// <inheritdoc />
    public void Update(float unscaledDelta)
    {
        if (!IsAvailable)
        {
            _silent.Update(unscaledDelta);
            return;
        }

        // Ended voices are only noted here and removed in a second pass, so the table is not
        // changed while it is enumerated.
        foreach (var (id, voice) in _voices)
        {
            if (!voice.Feed(unscaledDelta))
            {
                _finished.Add(id);
            }
        }

        foreach (var id in _finished)
        {
            if (_voices.Remove(id, out var v))
            {
                v.Dispose();
            }
        }

        _finished.Clear();
    }

    /// <summary>Stops and releases every voice.</summary>
    public void Dispose()
    {
        // Has to run before AudioDevice.Close, since the streams and lent sounds released here
        // belong to the open device; RaylibHost.Dispose keeps that order.
        foreach (var voice in _voices.Values)
        {
            voice.Dispose();
        }

        _voices.Clear();
    }

    // One playing instance: a stream of its own, or the clip's decoded sound.
    private sealed class Voice(DecodedClip clip, AudioVoiceSettings settings) : IDisposable
    {
        private Music _music;
        /// <summary>
        /// Native copy of the file that the stream decodes from while it plays; this voice owns it
        /// until ReleaseStream.
        /// </summary>
        private IntPtr _bytes;
        /// <summary>
        /// At most one of _streams and _ownsSound is true; both are false before a successful Start
        /// and after Dispose.
        /// </summary>
        private bool _streams;
        private Sound _sound;
        private bool _ownsSound;
        /// <summary>
        /// Seconds into the clip for a lent sound, counted by Feed; a stream reports its own time
        /// instead.
        /// </summary>
        private float _soundClock;
        private AudioVoiceSettings _settings = settings;

        public bool IsPlaying { get; private set; }

        public float Position => _streams ? Raylib_cs.Raylib.GetMusicTimePlayed(_music) : _soundClock;

        public bool Start(float startSeconds)
        {
            // Looping needs a stream whatever the length, as PlaySound plays once: a 3 second clip
            // borrows a sound, but streams if it loops, and a 12 second clip always streams. Apply
            // does not change this choice later.
            if (clip.Streams || _settings.Loop)
            {
                if (!clip.TryOpenStream(out _music, out _bytes))
                {
                    return false;
                }

                _streams = true;
                _music.Looping = _settings.Loop;
                Raylib_cs.Raylib.PlayMusicStream(_music);
                if (startSeconds > 0)
                {
                    Raylib_cs.Raylib.SeekMusicStream(_music, startSeconds);
                }
            }
            else
            {
                if (!clip.TryLendSound(out _sound))
                {
                    return false;
                }

                _ownsSound = true;

                // A sound plays from its start; a late start is rare enough for these short clips.
                Raylib_cs.Raylib.PlaySound(_sound);
                _soundClock = 0f;
            }

            // Comes after _streams and the handle are set, because Apply uses them to choose what
            // to adjust.
            Apply(_settings);
            IsPlaying = true;
            return true;
        }

        public void Apply(AudioVoiceSettings settings)
        {
            _settings = settings;
            // Turns -1..1 into 1..0, reversing direction: -1 gives 1, 0 gives 0.5 and 1 gives 0.
            var pan = 0.5f - Math.Clamp(settings.Pan, -1f, 1f) * 0.5f;
            if (_streams)
            {
                // Music is a struct, so this sets the flag on the voice's own copy, the one Feed
                // passes to UpdateMusicStream.
                _music.Looping = settings.Loop;
                Raylib_cs.Raylib.SetMusicVolume(_music, Math.Clamp(settings.Volume, 0f, 1f));
                // The floor keeps a zero or negative pitch from reaching the mixer.
                Raylib_cs.Raylib.SetMusicPitch(_music, Math.Max(settings.Pitch, 0.01f));
                Raylib_cs.Raylib.SetMusicPan(_music, pan);
            }
            else
            {
                Raylib_cs.Raylib.SetSoundVolume(_sound, Math.Clamp(settings.Volume, 0f, 1f));
                Raylib_cs.Raylib.SetSoundPitch(_sound, Math.Max(settings.Pitch, 0.01f));
                Raylib_cs.Raylib.SetSoundPan(_sound, pan);
            }
        }

        public void Seek(float seconds)
        {
            // A lent sound keeps its position; only streams can seek, and negative times become 0.
            if (_streams)
            {
                Raylib_cs.Raylib.SeekMusicStream(_music, Math.Max(0f, seconds));
            }
        }

        // Keeps a stream fed; false once the voice has ended.
        public bool Feed(float delta)
        {
            if (!IsPlaying)
            {
                return false;
            }

            if (_streams)
            {
                // Refill before asking: a stream that does not loop stops itself in this call when
                // it reaches its end.
                Raylib_cs.Raylib.UpdateMusicStream(_music);
                IsPlaying = Raylib_cs.Raylib.IsMusicStreamPlaying(_music);
            }
            else
            {
                // Pitch scales the speed through the clip: a 0.1 second frame at pitch 2 advances
                // it by 0.2 seconds.
                _soundClock += delta * _settings.Pitch;
                IsPlaying = Raylib_cs.Raylib.IsSoundPlaying(_sound);
            }

            return IsPlaying;
        }

        public void Dispose()
        {
            // Clearing the flag makes a second Dispose harmless. ReleaseStream unloads the stream
            // before freeing the bytes it reads.
            if (_streams)
            {
                Raylib_cs.Raylib.StopMusicStream(_music);
                DecodedClip.ReleaseStream(_music, _bytes);
                _streams = false;
            }
            else if (_ownsSound)
            {
                // Does nothing if the clip was disposed first, since that already released its
                // lent sounds.
                clip.ReturnSound(_sound);
                _ownsSound = false;
            }

            IsPlaying = false;
        }
    }
}
