using Kesto.Vellora.Tools.sound;

namespace Kesto.Vellora.Tools.voice;

/// <summary>
/// Turns a synthesised word into the game's clip: resampled to the game's 22.05 kHz, cleared of rumble, trimmed of
/// the silence around the word (a few milliseconds of lead and a short tail kept, with soft edges), levelled the way
/// the effects are (to their loudness, the limiter taking at most a few dB off the peaks, never above their ceiling)
/// and written as mono IMA ADPCM, a quarter of the size of 16-bit PCM, which the game's music already uses.
/// </summary>
public static class VoiceRenderer
{
    /// <summary>The clips' sample rate: that of every sound of the game.</summary>
    public const int SampleRate = ScoreRenderer.SampleRate;

    /// <summary>Samples in one ADPCM block (256 bytes).</summary>
    public static readonly int SamplesPerBlock = ImaAdpcm.SamplesPerBlock(256);

    /// <summary>Below the word's loudest 10 ms by this much (dB), a stretch counts as silence when trimming.</summary>
    public const double SilenceBelowPeak = 40;

    /// <summary>Quieter than this (dBFS) always counts as silence.</summary>
    public const double SilenceFloor = -55;

    private const double FrameSeconds = 0.01;
    private const double LeadSeconds = 0.015;
    private const double TailSeconds = 0.05;
    private const double FadeInSeconds = 0.005;
    private const double FadeOutSeconds = 0.02;

    // As the effects: a little room under the ceiling for the coding of the file.
    private const double CodingHeadroom = 0.5;

    /// <summary>The clip of <paramref name="word"/> from the synthesiser's samples.</summary>
    /// <exception cref="VoiceException">The synthesiser gave silence.</exception>
    public static VoiceClip Render(string word, ReadOnlySpan<short> samples, int sampleRate)
    {
        var input = new double[samples.Length];
        for (var i = 0; i < samples.Length; i++)
            input[i] = samples[i] / 32768.0;
        var audio = Resampler.Resample(input, sampleRate, SampleRate);
        Biquad.HighPass(SampleRate, 70).Process(audio);
        var trimmed = Trim(audio) ?? throw new VoiceException("the synthesiser gave silence for \"" + word + "\"");
        var levelled = Level(trimmed);
        var file = WavFile.WriteImaAdpcm(levelled, SampleRate, SamplesPerBlock);
        var (decoded, _, _) = WavFile.Read(file);
        return new VoiceClip(word, file, (double)levelled.Length / SampleRate, LoudnessMeter.PeakDecibels(decoded),
            LoudnessMeter.Measure(decoded, SampleRate, loop: false));
    }

    // The word between its first and last frame that is not silence, with a lead, a tail and soft edges; null for silence.
    private static double[]? Trim(double[] audio)
    {
        var frame = (int)(FrameSeconds * SampleRate);
        var frames = audio.Length / frame;
        if (frames == 0)
            return null;
        var levels = new double[frames];
        for (var f = 0; f < frames; f++)
        {
            var sum = 0.0;
            for (var i = f * frame; i < (f + 1) * frame; i++)
                sum += audio[i] * audio[i];
            levels[f] = sum > 0 ? 10 * Math.Log10(sum / frame) : double.NegativeInfinity;
        }

        var threshold = Math.Max(levels.Max() - SilenceBelowPeak, SilenceFloor);
        var first = Array.FindIndex(levels, l => l > threshold);
        var last = Array.FindLastIndex(levels, l => l > threshold);
        if (first < 0)
            return null;
        var start = Math.Max(0, first * frame - (int)(LeadSeconds * SampleRate));
        var end = Math.Min(audio.Length, (last + 1) * frame + (int)(TailSeconds * SampleRate));
        var word = audio[start..end];
        var fadeIn = Math.Min(word.Length, (int)(FadeInSeconds * SampleRate));
        var fadeOut = Math.Min(word.Length, (int)(FadeOutSeconds * SampleRate));
        for (var i = 0; i < fadeIn; i++)
            word[i] *= (double)i / fadeIn;
        for (var i = 0; i < fadeOut; i++)
            word[word.Length - 1 - i] *= (double)i / fadeOut;
        return word;
    }

    // To the effects' loudness where the ceiling allows it: the limiter takes the peaks down by up to the effects'
    // limit, and beyond that the word as a whole stays quieter.
    private static short[] Level(double[] word)
    {
        var ceiling = DetMath.DecibelsToGain(ScoreRenderer.EffectPeak - CodingHeadroom);
        var meanSquare = LoudnessMeter.GatedMeanSquare(word, SampleRate, loop: false);
        var peak = word.Max(Math.Abs);
        if (meanSquare <= 0 || peak <= 0)
            throw new VoiceException("the word is silent");
        var gain = Math.Min(Math.Sqrt(LoudnessMeter.FromDecibels(ScoreRenderer.EffectLoudness) / meanSquare),
            ceiling * DetMath.DecibelsToGain(ScoreRenderer.MaxLimiting) / peak);
        for (var i = 0; i < word.Length; i++)
            word[i] *= gain;
        if (peak * gain > ceiling)
            PeakLimiter.Apply(word, SampleRate, ceiling, loop: false);
        var samples = new short[word.Length];
        for (var i = 0; i < word.Length; i++)
            samples[i] = (short)Math.Clamp(Math.Round(word[i] * 32768, MidpointRounding.ToEven), short.MinValue, short.MaxValue);
        return samples;
    }
}
