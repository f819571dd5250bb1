namespace Orla.Audio;

/// <summary>The sound output every <see cref="AudioSource"/> talks to. Silent until the backend installs its own.</summary>
public static class AudioOutput
{
    private static IAudioOutput s_current = new SilentAudioOutput();

    /// <summary>Never null; setting null restores a silent output. Sources started on the old output keep no voice on the new one.</summary>
    public static IAudioOutput Current
    {
        get => s_current;
        set => s_current = value ?? new SilentAudioOutput();
    }
}
