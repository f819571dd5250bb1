using Orla.Raylib.Audio;

namespace Orla.Raylib.Tests;

/// <summary>
/// A test that needs a sound device; skipped with the reason when there is none. A null ALSA device is enough:
/// <c>ALSA_CONFIG_PATH</c> naming a file with <c>pcm.!default { type null }</c>.
/// </summary>
public sealed class SoundDeviceFactAttribute : FactAttribute
{
    public SoundDeviceFactAttribute()
    {
        if (!AudioDevice.Open())
        {
            Skip = "needs a sound device (a null ALSA device will do)";
        }
    }
}
