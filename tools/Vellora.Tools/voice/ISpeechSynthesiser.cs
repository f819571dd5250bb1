namespace Kesto.Vellora.Tools.voice;

/// <summary>Speaks one word into mono 16-bit samples; the voices' build runs one at authoring time.</summary>
public interface ISpeechSynthesiser
{
    /// <summary>A short name of the synthesiser and its voice, for the build's report.</summary>
    string Name { get; }

    /// <summary>The word spoken: mono 16-bit samples at their own sample rate.</summary>
    /// <exception cref="VoiceException">The synthesiser is missing or failed on the word.</exception>
    (short[] Samples, int SampleRate) Speak(string word);
}
