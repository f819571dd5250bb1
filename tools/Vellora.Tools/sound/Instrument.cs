namespace Kesto.Vellora.Tools.sound;

/// <summary>
/// How a preset turns one pitch of a note into samples. Instances hold no state between notes, so notes may be
/// rendered in any order and give the same result.
/// </summary>
internal abstract class Instrument
{
    /// <summary>How many samples the note sounds from its start, its ringing after the gate included.</summary>
    public abstract int Duration(in NoteContext note);

    /// <summary>Adds the note onto <paramref name="output"/>, which starts at the note's first sample and may be shorter than <see cref="Duration"/>.</summary>
    public abstract void Render(in NoteContext note, Span<double> output);

    /// <summary>Samples of <paramref name="seconds"/> at the note's rate.</summary>
    protected static int Samples(in NoteContext note, double seconds) => (int)Math.Ceiling(Math.Max(0, seconds) * note.SampleRate);

    /// <summary>The per-sample factor of a fall to −60 dB in <paramref name="seconds"/>.</summary>
    protected static double DecayFactor(int sampleRate, double seconds) =>
        seconds > 0 ? DetMath.Exp(-6.9 / (seconds * sampleRate)) : 0;
}
