namespace Orla.Raylib.Resources;

/// <summary>Registers the backend's picture and sound decoders with the <see cref="ResourceStore"/>.</summary>
public static class RaylibLoaders
{
    private static readonly string[] s_pictures = [".png", ".jpg", ".jpeg", ".bmp", ".tga", ".gif", ".qoi"];
    private static readonly string[] s_sounds = [".wav", ".ogg"];

    /// <summary>
    /// From now on pictures load as <see cref="RaylibTexture"/> and WAV/OGG sounds as
    /// <see cref="RaylibAudioClip"/>. A file that does not decode loads as nothing, with an error
    /// line naming it. Call once at start-up; calling again changes nothing.
    /// </summary>
    public static void Register()
    {
        foreach (var ext in s_pictures)
        {
            ResourceStore.RegisterLoader(ext, typeof(Texture), static f => RaylibTexture.Decode(f.Path, f.Extension, f.Bytes));
        }

        foreach (var ext in s_sounds)
        {
            ResourceStore.RegisterLoader(ext, typeof(AudioClip), static f => RaylibAudioClip.Decode(f.Path, f.Extension, f.Bytes));
        }
    }
}
