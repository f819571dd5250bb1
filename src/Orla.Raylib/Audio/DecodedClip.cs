using Raylib_cs;

namespace Orla.Raylib.Audio;

/// <summary>
/// One sound file as the native mixer uses it: the file bytes, its length read from the decoded
/// samples, and, once a sound device is open, a decoded sound with aliases for overlapping plays.
/// Long clips stream instead of decoding whole. Main thread only.
/// </summary>
internal sealed unsafe class DecodedClip : IDisposable
{
    /// <summary>Clips at least this long stream from memory instead of being decoded whole.</summary>
    public const float StreamFromSeconds = 12f;

    /// <summary>Most overlapping one-shots of one clip; a further one replaces the oldest.</summary>
    public const int MaxOverlaps = 6;

    private readonly byte[] _bytes;
    private readonly List<Sound> _aliases = [];
    private readonly List<Sound> _lent = [];
    private Sound _sound;
    private bool _hasSound;
    private int _nextAlias;
    private bool _disposed;

    private DecodedClip(string name, string fileType, byte[] bytes, float seconds, int sampleRate, int channels)
    {
        Name = name;
        FileType = fileType;
        _bytes = bytes;
        LengthSeconds = seconds;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    /// <summary>".wav" or ".ogg".</summary>
    public string FileType { get; }

    public float LengthSeconds { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    public bool Streams => LengthSeconds >= StreamFromSeconds;

    /// <summary>
    /// Decodes <paramref name="bytes"/> far enough to know the clip's length. Returns null and
    /// logs when the type is not WAV/OGG or the data does not decode. Needs no sound device.
    /// </summary>
    public static DecodedClip? Decode(string name, string extension, byte[] bytes)
    {
        var fileType = extension.StartsWith('.') ? extension.ToLowerInvariant() : "." + extension.ToLowerInvariant();
        if (fileType is not (".wav" or ".ogg"))
        {
            Log.Error("audio: '" + name + "' is not a WAV or OGG file");
            return null;
        }

        if (bytes.Length < 12 || !HasSignature(fileType, bytes))
        {
            Log.Error("audio: '" + name + "' is not a valid " + fileType[1..].ToUpperInvariant() + " file");
            return null;
        }

        var wave = Raylib_cs.Raylib.LoadWaveFromMemory(fileType, bytes);
        if (!Raylib_cs.Raylib.IsWaveValid(wave))
        {
            Log.Error("audio: '" + name + "' could not be decoded");
            return null;
        }

        var seconds = wave.SampleRate == 0 ? 0f : (float)wave.SampleCount / wave.SampleRate;
        var clip = new DecodedClip(name, fileType, bytes, seconds, (int)wave.SampleRate, (int)wave.Channels);
        Raylib_cs.Raylib.UnloadWave(wave);
        return clip;
    }

    // The native decoders trust their input; check the container's magic first.
    private static bool HasSignature(string fileType, ReadOnlySpan<byte> bytes) => fileType == ".wav"
        ? bytes[..4].SequenceEqual("RIFF"u8) && bytes[8..12].SequenceEqual("WAVE"u8)
        : bytes[..4].SequenceEqual("OggS"u8);

    /// <summary>Plays the clip once over whatever of it is already playing. No-op without a device.</summary>
    public void PlayOverlapping(float volume, float pitch)
    {
        if (!EnsureSound())
        {
            return;
        }

        var voice = NextFreeVoice();
        Raylib_cs.Raylib.SetSoundVolume(voice, volume);
        Raylib_cs.Raylib.SetSoundPitch(voice, pitch);
        Raylib_cs.Raylib.PlaySound(voice);
    }

    /// <summary>
    /// A sound of the source's own over the decoded samples, so that sources playing this clip at once, and its
    /// one-shots, neither restart nor stop one another; false without a device or data. Give it back with
    /// <see cref="ReturnSound"/>.
    /// </summary>
    public bool TryLendSound(out Sound sound)
    {
        sound = default;
        if (!EnsureSound())
        {
            return false;
        }

        sound = Raylib_cs.Raylib.LoadSoundAlias(_sound);
        _lent.Add(sound);
        return true;
    }

    /// <summary>Stops and releases a sound from <see cref="TryLendSound"/>; nothing once the clip is released.</summary>
    public void ReturnSound(Sound sound)
    {
        var index = _lent.FindIndex(s => s.Stream.Buffer == sound.Stream.Buffer);
        if (index < 0)
        {
            return;
        }

        _lent.RemoveAt(index);
        Raylib_cs.Raylib.StopSound(sound);
        Raylib_cs.Raylib.UnloadSoundAlias(sound);
    }

    /// <summary>A new stream over the clip's bytes, which the caller unloads with <see cref="ReleaseStream"/>.</summary>
    public bool TryOpenStream(out Music music, out IntPtr nativeBytes)
    {
        music = default;
        nativeBytes = IntPtr.Zero;
        if (_disposed || !AudioDevice.IsReady)
        {
            return false;
        }

        // The stream decodes from this memory as it plays, so it must not move: copy it out of the managed heap.
        nativeBytes = (IntPtr)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)_bytes.Length);
        _bytes.CopyTo(new Span<byte>((void*)nativeBytes, _bytes.Length));
        var type = stackalloc sbyte[5];
        for (var i = 0; i < 4; i++)
        {
            type[i] = (sbyte)FileType[i];
        }

        type[4] = 0;
        music = Raylib_cs.Raylib.LoadMusicStreamFromMemory(type, (byte*)nativeBytes, _bytes.Length);
        if (!Raylib_cs.Raylib.IsMusicValid(music))
        {
            ReleaseStream(music, nativeBytes);
            music = default;
            nativeBytes = IntPtr.Zero;
            return false;
        }

        return true;
    }

    public static void ReleaseStream(Music music, IntPtr nativeBytes)
    {
        if (Raylib_cs.Raylib.IsMusicValid(music))
        {
            Raylib_cs.Raylib.UnloadMusicStream(music);
        }

        if (nativeBytes != IntPtr.Zero)
        {
            System.Runtime.InteropServices.NativeMemory.Free((void*)nativeBytes);
        }
    }

    private bool EnsureSound()
    {
        if (_hasSound)
        {
            return true;
        }

        if (_disposed || !AudioDevice.IsReady)
        {
            return false;
        }

        var wave = Raylib_cs.Raylib.LoadWaveFromMemory(FileType, _bytes);
        if (!Raylib_cs.Raylib.IsWaveValid(wave))
        {
            return false;
        }

        _sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
        Raylib_cs.Raylib.UnloadWave(wave);
        // An alias of an invalid sound takes the process down: only valid sounds go further.
        _hasSound = Raylib_cs.Raylib.IsSoundValid(_sound);
        return _hasSound;
    }

    private Sound NextFreeVoice()
    {
        if (!Raylib_cs.Raylib.IsSoundPlaying(_sound))
        {
            return _sound;
        }

        foreach (var alias in _aliases)
        {
            if (!Raylib_cs.Raylib.IsSoundPlaying(alias))
            {
                return alias;
            }
        }

        if (_aliases.Count < MaxOverlaps - 1)
        {
            var alias = Raylib_cs.Raylib.LoadSoundAlias(_sound);
            _aliases.Add(alias);
            return alias;
        }

        var oldest = _aliases[_nextAlias];
        _nextAlias = (_nextAlias + 1) % _aliases.Count;
        Raylib_cs.Raylib.StopSound(oldest);
        return oldest;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_hasSound && AudioDevice.IsReady)
        {
            foreach (var alias in _aliases)
            {
                Raylib_cs.Raylib.UnloadSoundAlias(alias);
            }

            foreach (var lent in _lent)
            {
                Raylib_cs.Raylib.StopSound(lent);
                Raylib_cs.Raylib.UnloadSoundAlias(lent);
            }

            Raylib_cs.Raylib.UnloadSound(_sound);
        }

        _aliases.Clear();
        _lent.Clear();
        _hasSound = false;
    }
}
