namespace Kesto.Vellora.Tools.voice;

/// <summary>One spoken word as written: the file and what the build reports of it.</summary>
/// <param name="Word">The word, which names the clip "&lt;word&gt;.wav".</param>
/// <param name="FileBytes">The WAV file: mono IMA ADPCM at <see cref="VoiceRenderer.SampleRate"/>.</param>
/// <param name="Seconds">Length after trimming.</param>
/// <param name="PeakDecibels">Highest sample of the decoded file, dBFS.</param>
/// <param name="Loudness">Loudness of the decoded file, dB (the effects' measure).</param>
public sealed record VoiceClip(string Word, byte[] FileBytes, double Seconds, double PeakDecibels, double Loudness);
