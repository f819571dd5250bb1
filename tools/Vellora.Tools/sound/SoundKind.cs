namespace Kesto.Vellora.Tools.sound;

/// <summary>What a clip is for, which decides its folder, its file format and its level.</summary>
public enum SoundKind
{
    /// <summary>A music loop, played under "99. Sound/BGM/".</summary>
    Music,

    /// <summary>A short effect, played under "99. Sound/Effect/".</summary>
    Effect,
}
