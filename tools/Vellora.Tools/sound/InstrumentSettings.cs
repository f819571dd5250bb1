using System.Globalization;

namespace Kesto.Vellora.Tools.sound;

/// <summary>
/// The settings of an instrument: its level and sends in the mix, its envelope and its tone. Every preset starts
/// from its own defaults (<see cref="InstrumentPresets.Defaults"/>); a score changes them with name=value pairs.
/// Which of them a preset reads is listed in docs/sound-scores.md; the others are accepted and have no effect.
/// </summary>
public sealed class InstrumentSettings
{
    /// <summary>The names a score may set, in the order the documentation lists them.</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        "volume", "reverb", "echo", "cutoff", "highpass", "octave", "detune", "attack", "decay", "sustain",
        "release", "ring", "bright", "vibrato", "rate", "chorus", "ratio", "tune",
    ];

    private readonly Dictionary<string, double> _values;

    /// <summary>Settings with the given values; names not given are 0.</summary>
    public InstrumentSettings(IReadOnlyDictionary<string, double> values)
    {
        _values = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var name in Names)
        {
            _values[name] = values.TryGetValue(name, out var v) ? v : 0;
        }
    }

    /// <summary>Level in the mix (1 = as the preset is made).</summary>
    public double Volume => _values["volume"];

    /// <summary>How much goes to the reverb, 0 to 1.</summary>
    public double ReverbSend => _values["reverb"];

    /// <summary>How much goes to the echo, 0 to 1.</summary>
    public double EchoSend => _values["echo"];

    /// <summary>Gentle low-pass on the instrument in Hz; 0 for none.</summary>
    public double Cutoff => _values["cutoff"];

    /// <summary>High-pass on the instrument in Hz; 0 for none.</summary>
    public double HighPass => _values["highpass"];

    /// <summary>Octaves to shift every note by.</summary>
    public double Octave => _values["octave"];

    /// <summary>Cents to shift every note by.</summary>
    public double Detune => _values["detune"];

    /// <summary>Attack in seconds.</summary>
    public double Attack => _values["attack"];

    /// <summary>Decay in seconds, from the peak to the sustain level.</summary>
    public double Decay => _values["decay"];

    /// <summary>Sustain level, 0 to 1.</summary>
    public double Sustain => _values["sustain"];

    /// <summary>Release in seconds, from the end of the note to silence.</summary>
    public double Release => _values["release"];

    /// <summary>How long a struck or plucked sound rings, in seconds to about −60 dB.</summary>
    public double Ring => _values["ring"];

    /// <summary>Brightness of the tone, 0 (dull) to 1 (bright).</summary>
    public double Bright => _values["bright"];

    /// <summary>Vibrato depth in cents.</summary>
    public double Vibrato => _values["vibrato"];

    /// <summary>Vibrato rate in Hz.</summary>
    public double VibratoRate => _values["rate"];

    /// <summary>Spread of a pad's three voices in cents.</summary>
    public double Chorus => _values["chorus"];

    /// <summary>Frequency ratio of a bell's modulator to its note.</summary>
    public double Ratio => _values["ratio"];

    /// <summary>Semitones a drum is tuned up (negative: down).</summary>
    public double Tune => _values["tune"];

    /// <summary>Copies with <paramref name="name"/> set to <paramref name="value"/>; false when there is no such setting.</summary>
    public bool TryWith(string name, double value, out InstrumentSettings changed)
    {
        changed = this;
        if (!_values.ContainsKey(name))
        {
            return false;
        }

        var values = new Dictionary<string, double>(_values, StringComparer.Ordinal) { [name] = value };
        changed = new InstrumentSettings(values);
        return true;
    }

    /// <inheritdoc />
    public override string ToString() =>
        string.Join(" ", Names.Select(n => n + "=" + _values[n].ToString(CultureInfo.InvariantCulture)));
}
