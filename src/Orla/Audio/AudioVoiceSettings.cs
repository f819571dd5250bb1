namespace Orla.Audio;

/// <summary>How a voice sounds: gain in [0, 1] (source volume × distance attenuation), pitch factor (1 = normal, also the playback speed), looping, and stereo pan in [−1, 1].</summary>
/// <param name="Volume">Gain in [0, 1].</param>
/// <param name="Pitch">Playback-rate factor, above 0.</param>
/// <param name="Loop">Start again at the end.</param>
/// <param name="Pan">−1 left, 0 centre, 1 right.</param>
public readonly record struct AudioVoiceSettings(float Volume, float Pitch, bool Loop, float Pan);
