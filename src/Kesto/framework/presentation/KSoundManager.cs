using System.Numerics;
using Orla;
using Orla.Audio;

namespace Kesto;

/// <summary>
/// Plays music, environment sounds and effects, each on a channel of its own (six audio sources on this
/// object), and caches every clip it loads by name; the caches only grow. Every play does nothing while
/// <see cref="KEngineBase.Sound"/> is off; stopping always works. A missing clip is not an error: nothing plays
/// and nothing is logged. Main thread only.
/// <para>
/// Three volumes set how loud things are: the master volume (<see cref="_volume"/>) and, under it, the music
/// volume (<see cref="MusicVolume"/>) and the effect volume (<see cref="EffectVolume"/>), which environment sounds
/// follow too. Music plays at master × music, an effect or environment sound at master × effect × the volume
/// scale it was started with. A change reaches what is playing at once, without restarting it.
/// </para>
/// </summary>
public class KSoundManager : Component
{
    public const string BGM_Path = "99. Sound/BGM/";
    public const string Effect_Path = "99. Sound/Effect/";
    public const string Env_Path = "99. Sound/Env/";
    public const string Voice_Path = "99. Sound/Voice/";

    private readonly Dictionary<string, AudioClip> _bgms = new(StringComparer.Ordinal);

    // A null entry marks a name whose asynchronous load has started (or failed).
    private readonly Dictionary<string, AudioClip?> _effectSounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _envBgms = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _voices = new(StringComparer.Ordinal);

    private AudioSource _bgmAudio = null!;
    private AudioSource _bgmAudio2 = null!;
    private AudioSource _envAudio = null!;
    private AudioSource _envAudio2 = null!;
    private AudioSource _envAudio3 = null!;
    private AudioSource _effectAudio = null!;
    private AudioSource _voiceAudio = null!;

    private bool _fadeInOutBGM;
    private float _fadeInOutVolume;
    private string? _envSoundName;
    private float _envSoundTime;
    private float _envSoundPlayTime;
    private float _volume_ = 1f;
    private float _musicVolume = 1f;
    private float _effectVolume = 1f;
    private string _prevBgmName = string.Empty;

    // The volume scales the environment channels and the effect channel were last played with, so that a
    // change of volume keeps each sound's own level relative to the others.
    private readonly float[] _envVolumeScales = [1f, 1f, 1f];
    private float _effectVolumeScale = 1f;
    private float _voiceVolumeScale = 1f;

    /// <summary>The sound manager, set when its component is created.</summary>
    public static KSoundManager? Instance { get; private set; }

    /// <summary>
    /// Master volume (1 at start). Setting it re-levels the music, environment and effect channels at once from
    /// the three volumes; the second music channel, which only carries old music out during a cross-fade, is only
    /// ever turned down by it.
    /// </summary>
    public float _volume
    {
        get => _volume_;
        set
        {
            _volume_ = value;
            ApplyVolumes();
        }
    }

    /// <summary>
    /// Music volume under the master volume, 0 to 1 (1 at start; values outside are clamped, NaN is 0). Setting it
    /// re-levels the playing music at once without restarting it; a running cross-fade ends at the new level.
    /// </summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = ClampVolume(value);
            ApplyVolumes();
        }
    }

    /// <summary>
    /// Effect volume under the master volume, 0 to 1 (1 at start; values outside are clamped, NaN is 0), for
    /// effects and environment sounds. Setting it re-levels the looping environment sounds at once without
    /// restarting them; effects already started as one-shots finish at the level they started with.
    /// </summary>
    public float EffectVolume
    {
        get => _effectVolume;
        set
        {
            _effectVolume = ClampVolume(value);
            ApplyVolumes();
        }
    }

    /// <summary>The level music plays at: master × music, kept within 0 to 1.</summary>
    public float EffectiveMusicVolume => ClampVolume(_volume_ * _musicVolume);

    /// <summary>The level of an effect at volume scale 1: master × effect, kept within 0 to 1.</summary>
    public float EffectiveEffectVolume => ClampVolume(_volume_ * _effectVolume);

    /// <summary>Sets <see cref="MusicVolume"/> (the form a settings control binds to).</summary>
    public void SetMusicVolume(float volume) => MusicVolume = volume;

    /// <summary>Sets <see cref="EffectVolume"/> (the form a settings control binds to).</summary>
    public void SetEffectVolume(float volume) => EffectVolume = volume;

    /// <summary>The music channel (for tests and tools).</summary>
    public AudioSource BgmChannel => _bgmAudio;

    /// <summary>The second music channel, which carries the old music during a cross-fade.</summary>
    public AudioSource BgmFadeChannel => _bgmAudio2;

    /// <summary>The effect channel.</summary>
    public AudioSource EffectChannel => _effectAudio;

    /// <summary>The voice channel: one spoken word at a time, at the effect volume.</summary>
    public AudioSource VoiceChannel => _voiceAudio;

    /// <summary>Raised with the name of every voice clip asked for by <see cref="PlayVoice"/> while sound is on, found or not.</summary>
    public event Action<string>? VoiceRequested;

    /// <summary>Environment channels 1 to 3.</summary>
    public AudioSource GetEnvChannel(int index) => index switch
    {
        1 => _envAudio,
        2 => _envAudio2,
        3 => _envAudio3,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    /// <summary>A cross-fade is running.</summary>
    public bool IsFading => _fadeInOutBGM;

    protected override void OnCreate()
    {
        Instance = this;
        _bgmAudio = SceneObject.AddComponent<AudioSource>();
        _envAudio = SceneObject.AddComponent<AudioSource>();
        _envAudio2 = SceneObject.AddComponent<AudioSource>();
        _envAudio3 = SceneObject.AddComponent<AudioSource>();
        _bgmAudio2 = SceneObject.AddComponent<AudioSource>();
        _effectAudio = SceneObject.AddComponent<AudioSource>();
        _voiceAudio = SceneObject.AddComponent<AudioSource>();
        LoadBGM("MainBGM");
        LoadBGM("BattleBGM");
    }

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        if (_fadeInOutBGM)
        {
            _bgmAudio.Volume = Math.Min(1f, _bgmAudio.Volume + 0.5f * dt);
            _bgmAudio2.Volume = Math.Max(0f, _bgmAudio2.Volume - 0.5f * dt);
            if (_bgmAudio.Volume >= _fadeInOutVolume)
            {
                // The last step overshoots; music set below the start level must not be left louder.
                _bgmAudio.Volume = _fadeInOutVolume;
                _fadeInOutBGM = false;
                _bgmAudio2.Stop();
            }
        }

        if (_envSoundName != null && Time.GameTime - _envSoundPlayTime > _envSoundTime)
            PlayEnvBGM3(_envSoundName, _envSoundTime, 1f);
    }

    /// <summary>Adds the music clip to the cache; false when there is no such clip.</summary>
    public bool LoadBGM(string name)
    {
        var clip = LoadClip(BGM_Path + name);
        if (clip is null)
            return false;
        _bgms[name] = clip;
        return true;
    }

    /// <summary>
    /// Starts a piece on the music channel at <see cref="EffectiveMusicVolume"/>; the piece already playing is not
    /// restarted. With <paramref name="fadeInOut"/> the new piece starts at 0.1 (or lower, when the music's level
    /// is lower), the old piece continues on the second channel, and the two cross-fade at 0.5 volume per second
    /// until the new one reaches the music's level.
    /// </summary>
    public void PlayBGM(string name, bool loop = true, bool fadeInOut = false)
    {
        if (!KEngineBase.Sound)
            return;
        if (!_bgms.ContainsKey(name) && !LoadBGM(name))
            return;
        if (name == _prevBgmName)
            return;

        _prevBgmName = name;
        if (fadeInOut && _bgmAudio.Clip != null)
        {
            _bgmAudio2.Clip = _bgmAudio.Clip;
            _bgmAudio2.Volume = _bgmAudio.Volume;
            _bgmAudio2.Time = _bgmAudio.Time;
            _bgmAudio2.Play();
        }

        _bgmAudio.Stop();
        _bgmAudio.Clip = _bgms[name];
        _bgmAudio.Loop = loop;
        // The fade starts low, but never above the music's level: muted music stays muted.
        var level = EffectiveMusicVolume;
        _bgmAudio.Volume = fadeInOut ? Math.Min(0.1f, level) : level;
        _bgmAudio.Play();
        _fadeInOutBGM = fadeInOut;
        _fadeInOutVolume = level;
    }

    /// <summary>Stops the music channel and forgets its piece, so the same piece can start again.</summary>
    public void StopBGM()
    {
        Log.Info("StopBGM");
        _bgmAudio.Stop();
        _prevBgmName = string.Empty;
    }

    public void SetBGMPitch(float pitch) => _bgmAudio.Pitch = pitch;

    /// <summary>Loops an environment sound on channel 1; the clip, or null.</summary>
    public AudioClip? PlayEnvBGM(string name, float volumeScale = 1f) => PlayEnv(1, name, volumeScale, loop: true);

    /// <summary>Loops an environment sound on channel 2; the clip, or null.</summary>
    public AudioClip? PlayEnvBGM2(string name, float volumeScale = 1f) => PlayEnv(2, name, volumeScale, loop: true);

    /// <summary>Plays an environment sound once on channel 3 and again every <paramref name="time"/> seconds of game time until <see cref="StopEnvBGM"/>.</summary>
    public AudioClip? PlayEnvBGM3(string name, float time, float volumeScale = 1f)
    {
        var clip = PlayEnv(3, name, volumeScale, loop: false);
        if (clip is null)
            return null;
        _envSoundName = name;
        _envSoundTime = time;
        _envSoundPlayTime = Time.GameTime;
        return clip;
    }

    /// <summary>Stops the three environment channels and the repeating.</summary>
    public void StopEnvBGM()
    {
        _envAudio.Stop();
        _envAudio2.Stop();
        _envAudio3.Stop();
        _envSoundName = null;
    }

    /// <summary>Plays an effect as an overlapping one-shot on the effect channel; the clip, or null.</summary>
    public AudioClip? PlayEffectSync(string name, float volumeScale = 1f, int iLoopNum = 0)
    {
        if (!KEngineBase.Sound)
            return null;
        var clip = getEffectSound(name);
        if (clip is null)
            return null;
        PlayOnEffectChannel(clip, volumeScale, iLoopNum);
        return clip;
    }

    /// <summary>As <see cref="PlayEffectSync"/>, loading the clip through the asset manager's default kind the first time.</summary>
    public async Task<AudioClip?> PlayEffectAsync(string name, float volumeScale = 1f, int iLoopNum = 0)
    {
        if (!KEngineBase.Sound)
            return null;
        var clip = await getEffectSoundAsync(name);
        if (clip is null)
            return null;
        PlayOnEffectChannel(clip, volumeScale, iLoopNum);
        return clip;
    }

    /// <summary>Positioned form: with <paramref name="max_distance"/> above 0 the channels move to <paramref name="position"/>.</summary>
    public async Task<AudioClip?> PlayEffectAsync(string name, Vector3 position, float min_distance, float max_distance, float volumeScale = 1f, int iLoopNum = 0)
    {
        if (!KEngineBase.Sound)
            return null;
        var clip = await getEffectSoundAsync(name);
        if (clip is null)
            return null;
        if (max_distance > 0f)
        {
            _effectAudio.MinDistance = min_distance;
            _effectAudio.MaxDistance = max_distance;
            Transform.Position = position;
        }

        PlayOnEffectChannel(clip, volumeScale, iLoopNum);
        return clip;
    }

    /// <summary>Starts <see cref="PlayEffectAsync(string, float, int)"/> without waiting.</summary>
    public void PlayEffect(string name, float volumeScale = 1f, int iLoopNum = 0) =>
        TaskRunner.Forget(PlayEffectAsync(name, volumeScale, iLoopNum), "KSoundManager.PlayEffect " + name);

    /// <summary>Starts the positioned <see cref="PlayEffectAsync(string, Vector3, float, float, float, int)"/> without waiting.</summary>
    public void PlayEffect(string name, Vector3 position, float min_distance, float max_distance, float volumeScale = 1f, int iLoopNum = 0) =>
        TaskRunner.Forget(PlayEffectAsync(name, position, min_distance, max_distance, volumeScale, iLoopNum), "KSoundManager.PlayEffect " + name);

    public void PlayEffect(string name, Vector3 position) => PlayEffect(name, position, 0f, 10f, 1f);

    public void PlayEffect(string name, Vector3 position, float volumeScale) => PlayEffect(name, position, 0f, 10f, volumeScale);

    public void StopEffect() => _effectAudio.Stop();

    /// <summary>
    /// Speaks the clip <see cref="Voice_Path"/> + <paramref name="name"/> on the voice channel at the effect volume
    /// × <paramref name="volumeScale"/>, cutting off the word before it so that two words are never heard at once;
    /// the clip, or null when sound is off or there is no such clip (nothing plays then, nothing is logged). Found
    /// clips are cached; a missing one is looked for again next time.
    /// </summary>
    public AudioClip? PlayVoice(string name, float volumeScale = 1f)
    {
        if (!KEngineBase.Sound || string.IsNullOrEmpty(name))
            return null;
        VoiceRequested?.Invoke(name);
        var clip = VoiceClip(name);
        if (clip is null)
            return null;

        _voiceAudio.Stop();
        _voiceAudio.Clip = clip;
        _voiceAudio.Loop = false;
        _voiceVolumeScale = volumeScale;
        _voiceAudio.Volume = EffectiveEffectVolume * volumeScale;
        _voiceAudio.Play();
        return clip;
    }

    /// <summary>
    /// Reads the clip <see cref="PlayVoice"/> would speak for <paramref name="name"/> into its cache now, so that the
    /// word's first play in a frame reads no file; true when there is such a clip. Nothing is read while sound is off.
    /// </summary>
    public bool PrepareVoice(string name) => KEngineBase.Sound && !string.IsNullOrEmpty(name) && VoiceClip(name) is not null;

    private AudioClip? VoiceClip(string name)
    {
        if (_voices.TryGetValue(name, out var clip))
            return clip;
        clip = LoadClip(Voice_Path + name);
        if (clip is not null)
            _voices[name] = clip;
        return clip;
    }

    /// <summary>Stops the word being spoken.</summary>
    public void StopVoice() => _voiceAudio.Stop();

    /// <summary>Stops music, environment sounds, the effect channel and the voice.</summary>
    public void StopAll()
    {
        StopBGM();
        StopEnvBGM();
        _effectAudio.Stop();
        _voiceAudio.Stop();
    }

    /// <summary>The cached environment clip, loading it on first use; null when there is none.</summary>
    public AudioClip? getEnvSound(string name)
    {
        if (_envBgms.TryGetValue(name, out var cached))
            return cached;
        var clip = LoadClip(Env_Path + name);
        if (clip is null)
            return null;
        Log.Info("Load EnvSound:" + name);
        _envBgms[name] = clip;
        return clip;
    }

    /// <summary>
    /// Reads the effect clips <paramref name="names"/> into the cache that <see cref="getEffectSound"/> and the plays
    /// use, so that their first plays read no file; missing ones are skipped. Nothing is read while sound is off.
    /// The number of clips found.
    /// </summary>
    public int PrepareEffects(IEnumerable<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        if (!KEngineBase.Sound)
            return 0;
        var found = 0;
        foreach (var name in names)
        {
            if (!string.IsNullOrEmpty(name) && getEffectSound(name) is not null)
                found++;
        }

        return found;
    }

    /// <summary>The cached effect clip (an entry marked as loading gives null), loading it on first use; a missing clip is not cached.</summary>
    public AudioClip? getEffectSound(string name)
    {
        if (_effectSounds.TryGetValue(name, out var cached))
            return cached;
        var clip = LoadClip(Effect_Path + name);
        if (clip is null)
            return null;
        _effectSounds[name] = clip;
        return clip;
    }

    /// <summary>
    /// The cached effect clip without waiting when the name has an entry (even one marked as loading); otherwise
    /// marks the name and loads through the asset manager's default kind. A failed load keeps the mark.
    /// </summary>
    public async Task<AudioClip?> getEffectSoundAsync(string name)
    {
        if (_effectSounds.TryGetValue(name, out var cached))
            return cached;

        _effectSounds[name] = null;
        // The folder constant already ends in '/'; resource paths read the doubled separator as one.
        var clip = await KAssetManager.LoadAsync<AudioClip>(string.Format("{0}/{1}", Effect_Path, name));
        if (clip != null)
            _effectSounds[name] = clip;
        return clip;
    }

    private AudioClip? PlayEnv(int channelNumber, string name, float volumeScale, bool loop)
    {
        if (!KEngineBase.Sound)
            return null;
        var clip = getEnvSound(name);
        if (clip is null)
            return null;
        var channel = GetEnvChannel(channelNumber);
        channel.Stop();
        channel.Clip = clip;
        channel.Loop = loop;
        _envVolumeScales[channelNumber - 1] = volumeScale;
        channel.Volume = EffectiveEffectVolume * volumeScale;
        channel.Play();
        return clip;
    }

    private void PlayOnEffectChannel(AudioClip clip, float volumeScale, int iLoopNum)
    {
        _effectAudio.Loop = iLoopNum < 0;
        _effectVolumeScale = volumeScale;
        _effectAudio.Volume = EffectiveEffectVolume * volumeScale;
        // The channel already carries the scaled volume, so the one-shot plays at exactly that volume.
        _effectAudio.PlayOneShot(clip, 1f);
    }

    // Puts the three volumes on the channels; called whenever one of them changes.
    private void ApplyVolumes()
    {
        var music = EffectiveMusicVolume;
        if (_fadeInOutBGM)
        {
            // The fade goes on towards the new level; neither piece may be louder than it meanwhile.
            _fadeInOutVolume = music;
            _bgmAudio.Volume = Math.Min(_bgmAudio.Volume, music);
            _bgmAudio2.Volume = Math.Min(_bgmAudio2.Volume, music);
        }
        else
        {
            _bgmAudio.Volume = music;
        }

        var effect = EffectiveEffectVolume;
        for (var i = 0; i < _envVolumeScales.Length; i++)
            GetEnvChannel(i + 1).Volume = effect * _envVolumeScales[i];
        _effectAudio.Volume = effect * _effectVolumeScale;
        _voiceAudio.Volume = effect * _voiceVolumeScale;
    }

    private static float ClampVolume(float volume) => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    private static AudioClip? LoadClip(string path) =>
        ResourceStore.Exists<AudioClip>(path) ? ResourceStore.Load<AudioClip>(path) : null;
}
