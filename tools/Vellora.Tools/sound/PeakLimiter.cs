namespace Kesto.Vellora.Tools.sound;

/// <summary>
/// A look-ahead peak limiter: it sees a peak coming a few milliseconds early and turns the level down smoothly
/// just enough that the peak stays at the ceiling, then lets it come back over the release. Used sparingly (a few
/// dB at most) so that a loud clip need not be turned down as a whole for the sake of a few drum hits. For a loop
/// the gain is worked out around the loop, so the level at its start is the level at its end.
/// </summary>
public static class PeakLimiter
{
    /// <summary>
    /// Limits <paramref name="samples"/> in place to ±<paramref name="ceiling"/>, looking ahead
    /// <paramref name="lookaheadSeconds"/> and recovering over about <paramref name="releaseSeconds"/>.
    /// </summary>
    public static void Apply(double[] samples, int sampleRate, double ceiling, bool loop, double lookaheadSeconds = 0.003, double releaseSeconds = 0.08)
    {
        var n = samples.Length;
        if (n == 0)
        {
            return;
        }

        var window = Math.Max(1, Math.Min(n - 1, (int)(lookaheadSeconds * sampleRate)));

        // A clip that does not loop is silent before its start: the gain may begin to fall there, ahead of a peak
        // in its first milliseconds. Position p of the arrays is sample p − lead.
        var lead = loop ? 0 : window;
        var size = n + lead;
        var needed = new double[size];
        for (var p = 0; p < size; p++)
        {
            var level = p < lead ? 0 : Math.Abs(samples[p - lead]);
            needed[p] = level > ceiling ? ceiling / level : 1;
        }

        // The lowest gain needed within the window ahead of each position.
        var ahead = new double[size];
        for (var p = 0; p < size; p++)
        {
            var lowest = 1.0;
            for (var k = 0; k <= window; k++)
            {
                var q = p + k;
                var g = q < size ? needed[q] : loop ? needed[q - size] : 1;
                lowest = Math.Min(lowest, g);
            }

            ahead[p] = lowest;
        }

        // Falls at once, rises back over the release; around a loop the first turn only settles the state.
        var recover = 1 - DetMath.Exp(-1.0 / (releaseSeconds * sampleRate));
        var held = new double[size];
        var state = 1.0;
        for (var pass = loop ? 0 : 1; pass < 2; pass++)
        {
            for (var p = 0; p < size; p++)
            {
                state = Math.Min(ahead[p], state + (1 - state) * recover);
                held[p] = state;
            }
        }

        // Averaging over the window behind each sample smooths the fall; every value averaged already allows for
        // the sample, so the average does too.
        for (var i = 0; i < n; i++)
        {
            var p = i + lead;
            var sum = 0.0;
            for (var k = 0; k <= window; k++)
            {
                var q = p - k;
                sum += q >= 0 ? held[q] : held[q + size];
            }

            samples[i] *= sum / (window + 1);
        }
    }
}
