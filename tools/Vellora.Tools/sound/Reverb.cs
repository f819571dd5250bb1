namespace Kesto.Vellora.Tools.sound;

/// <summary>
/// A small room: four damped feedback combs in parallel, then two all-passes in series, with delays chosen so that
/// they share no common period (no ringing tone). Mono; the output is the wet signal only.
/// </summary>
public sealed class Reverb
{
    private static readonly int[] s_combDelays44k = [1116, 1277, 1422, 1557];
    private static readonly int[] s_allPassDelays44k = [556, 341];

    private readonly double[][] _combs;
    private readonly double[] _combFilter;
    private readonly int[] _combIndex;
    private readonly double[][] _allPasses;
    private readonly int[] _allPassIndex;
    private readonly double _feedback;
    private readonly double _damp;

    /// <summary>
    /// A room of <paramref name="size"/> 0 to 1 (0.5: a living room, about 1.2 s to die away; 1: a hall) whose echoes
    /// lose their highs by <paramref name="damping"/> 0 to 1 per pass.
    /// </summary>
    public Reverb(int sampleRate, double size, double damping)
    {
        var scale = sampleRate / 44100.0;
        _feedback = 0.70 + 0.28 * Math.Clamp(size, 0, 1);
        _damp = Math.Clamp(damping, 0, 1) * 0.6;
        _combs = s_combDelays44k.Select(d => new double[Math.Max(1, (int)(d * scale))]).ToArray();
        _combFilter = new double[_combs.Length];
        _combIndex = new int[_combs.Length];
        _allPasses = s_allPassDelays44k.Select(d => new double[Math.Max(1, (int)(d * scale))]).ToArray();
        _allPassIndex = new int[_allPasses.Length];
    }

    /// <summary>Adds the room's answer to <paramref name="input"/> onto <paramref name="output"/>, times <paramref name="gain"/>.</summary>
    public void Process(ReadOnlySpan<double> input, Span<double> output, double gain)
    {
        for (var n = 0; n < input.Length; n++)
        {
            var x = input[n] * 0.25;
            var sum = 0.0;
            for (var c = 0; c < _combs.Length; c++)
            {
                var line = _combs[c];
                var i = _combIndex[c];
                var delayed = line[i];
                _combFilter[c] = delayed * (1 - _damp) + _combFilter[c] * _damp;
                line[i] = x + _combFilter[c] * _feedback;
                _combIndex[c] = i + 1 == line.Length ? 0 : i + 1;
                sum += delayed;
            }

            for (var a = 0; a < _allPasses.Length; a++)
            {
                var line = _allPasses[a];
                var i = _allPassIndex[a];
                var delayed = line[i];
                line[i] = sum + delayed * 0.5;
                sum = delayed - sum;
                _allPassIndex[a] = i + 1 == line.Length ? 0 : i + 1;
            }

            output[n] += sum * gain;
        }
    }
}
