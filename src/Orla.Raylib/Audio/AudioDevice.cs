namespace Orla.Raylib.Audio;

/// <summary>
/// The process's sound device. Opening never fails: on a machine without one (servers, CI) the
/// device stays closed and every sound call becomes a silent no-op. Main thread only.
/// </summary>
public static class AudioDevice
{
    private static bool s_tried;

    /// <summary>True when a device is open and sounds are heard.</summary>
    public static bool IsReady { get; private set; }

    /// <summary>Opens the default device once; later calls return the first answer.</summary>
    public static bool Open()
    {
        if (s_tried)
        {
            return IsReady;
        }

        s_tried = true;
        // A missing device is reported once, below, in the engine's log rather than by the native libraries too.
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        using (AlsaMessages.Mute())
        {
            Raylib_cs.Raylib.InitAudioDevice();
        }

        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        IsReady = Raylib_cs.Raylib.IsAudioDeviceReady();
        if (!IsReady)
        {
            Log.Warning("audio: no sound device; the game runs silently");
        }

        return IsReady;
    }

    /// <summary>Closes the device; sounds loaded before must have been released.</summary>
    public static void Close()
    {
        if (IsReady)
        {
            Raylib_cs.Raylib.CloseAudioDevice();
        }

        IsReady = false;
        s_tried = false;
    }
}
