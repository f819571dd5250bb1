namespace Kesto.Vellora.Tools.sound;

/// <summary>
/// A loudness measure after the broadcast practice (LUFS-like): the signal is weighted as the ear hears it (a
/// shelf that lifts the highs and a high-pass that ignores rumble), cut into 400 ms blocks every 100 ms, and the
/// blocks that are silent or more than 10 dB below the rest are left out. Clips shorter than a block count as one.
/// The mean square is computed with <see cref="DetMath"/>-made filters, so normalising by it is reproducible.
/// </summary>
public static class LoudnessMeter
{
    private const double Offset = -0.691;

    /// <summary>
    /// The gated mean square of the weighted signal (0 for silence). For a loop the filters first hear its last
    /// second, as they would when it repeats.
    /// </summary>
    public static double GatedMeanSquare(ReadOnlySpan<double> samples, int sampleRate, bool loop)
    {
        if (samples.Length == 0)
        {
            return 0;
        }

        var shelf = Biquad.HighShelf(sampleRate, 1500, 4.0);
        var rumble = Biquad.HighPass(sampleRate, 38, 0.5);
        if (loop)
        {
            var warm = Math.Min(samples.Length, sampleRate);
            for (var i = samples.Length - warm; i < samples.Length; i++)
            {
                rumble.Process(shelf.Process(samples[i]));
            }
        }

        var squares = new double[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            var y = rumble.Process(shelf.Process(samples[i]));
            squares[i] = y * y;
        }

        var block = Math.Min(samples.Length, (int)(0.4 * sampleRate));
        var hop = Math.Max(1, (int)(0.1 * sampleRate));
        var blocks = new List<double>();
        for (var start = 0; start + block <= samples.Length; start += hop)
        {
            var sum = 0.0;
            for (var i = start; i < start + block; i++)
            {
                sum += squares[i];
            }

            blocks.Add(sum / block);
        }

        var silence = DetMath.DecibelsToGain(2 * (-70 - Offset));
        var audible = blocks.Where(b => b > silence).ToList();
        if (audible.Count == 0)
        {
            return 0;
        }

        var relative = audible.Average() * 0.1;
        var kept = audible.Where(b => b > relative).ToList();
        return kept.Average();
    }

    /// <summary>The loudness in dB of a gated mean square (−∞ for silence).</summary>
    public static double ToDecibels(double meanSquare) =>
        meanSquare > 0 ? Offset + 10 * Math.Log10(meanSquare) : double.NegativeInfinity;

    /// <summary>The mean square a loudness of <paramref name="decibels"/> dB stands for.</summary>
    public static double FromDecibels(double decibels) => DetMath.DecibelsToGain(2 * (decibels - Offset));

    /// <summary>The loudness of 16-bit samples, in dB.</summary>
    public static double Measure(ReadOnlySpan<short> samples, int sampleRate, bool loop)
    {
        var values = new double[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            values[i] = samples[i] / 32768.0;
        }

        return ToDecibels(GatedMeanSquare(values, sampleRate, loop));
    }

    /// <summary>The highest sample of 16-bit samples, in dBFS (−∞ for silence).</summary>
    public static double PeakDecibels(ReadOnlySpan<short> samples)
    {
        var peak = 0;
        foreach (var s in samples)
        {
            peak = Math.Max(peak, Math.Abs((int)s));
        }

        return peak > 0 ? 20 * Math.Log10(peak / 32768.0) : double.NegativeInfinity;
    }
}
