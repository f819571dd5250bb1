namespace Kesto.Vellora.Tools.voice;

/// <summary>
/// Band-limited resampling by windowed-sinc interpolation (a Blackman window, 16 zero crossings a side), with the
/// cut-off just under the lower of the two Nyquist frequencies, so that a 16 kHz voice becomes a 22.05 kHz clip
/// without images or aliasing.
/// </summary>
public static class Resampler
{
    private const int ZeroCrossings = 16;
    private const double Rolloff = 0.95;

    /// <summary>The samples of <paramref name="input"/> (at <paramref name="fromRate"/>) at <paramref name="toRate"/>.</summary>
    public static double[] Resample(ReadOnlySpan<double> input, int fromRate, int toRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(fromRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(toRate);
        if (fromRate == toRate)
            return input.ToArray();
        var ratio = (double)toRate / fromRate;
        var cutoff = Rolloff * Math.Min(1.0, ratio); // in cycles per input sample × 2
        var halfWidth = ZeroCrossings / cutoff; // input samples either side
        var output = new double[(int)Math.Floor(input.Length * ratio)];
        for (var n = 0; n < output.Length; n++)
        {
            var centre = n / ratio;
            var first = (int)Math.Ceiling(centre - halfWidth);
            var last = (int)Math.Floor(centre + halfWidth);
            var sum = 0.0;
            for (var k = Math.Max(0, first); k <= Math.Min(input.Length - 1, last); k++)
            {
                var x = k - centre;
                sum += input[k] * cutoff * Sinc(cutoff * x) * Blackman(x / halfWidth);
            }

            output[n] = sum;
        }

        return output;
    }

    private static double Sinc(double x) => Math.Abs(x) < 1e-12 ? 1.0 : Math.Sin(Math.PI * x) / (Math.PI * x);

    // The window over −1 … 1.
    private static double Blackman(double t) =>
        Math.Abs(t) >= 1 ? 0 : 0.42 + 0.5 * Math.Cos(Math.PI * t) + 0.08 * Math.Cos(2 * Math.PI * t);
}
