namespace Kesto.Vellora.Tools.sound;

/// <summary>
/// A tape-like echo: a delay line whose repeats come back softer and a little darker each time. Mono; the output
/// is the repeats only.
/// </summary>
public sealed class Echo
{
    private readonly double[] _line;
    private readonly double _feedback;
    private readonly OnePole _tone;
    private int _index;

    /// <summary>Repeats every <paramref name="delaySamples"/> samples, each <paramref name="feedback"/> times the last.</summary>
    public Echo(int sampleRate, int delaySamples, double feedback)
    {
        _line = new double[Math.Max(1, delaySamples)];
        _feedback = Math.Clamp(feedback, 0, 0.9);
        _tone = new OnePole(sampleRate, 3500);
    }

    /// <summary>Adds the repeats of <paramref name="input"/> onto <paramref name="output"/>, times <paramref name="gain"/>.</summary>
    public void Process(ReadOnlySpan<double> input, Span<double> output, double gain)
    {
        for (var n = 0; n < input.Length; n++)
        {
            var delayed = _line[_index];
            _line[_index] = input[n] + _tone.Process(delayed) * _feedback;
            _index = _index + 1 == _line.Length ? 0 : _index + 1;
            output[n] += delayed * gain;
        }
    }
}
