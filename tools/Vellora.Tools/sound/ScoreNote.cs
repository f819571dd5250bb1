namespace Kesto.Vellora.Tools.sound;

/// <summary>
/// One note of a score: when it starts and how long it is held (in beats from the start of the clip), its pitches
/// in semitones from A4 (one for a note, several for a chord, none for a drum hit), an optional pitch it glides to,
/// and its velocity (1 = full).
/// </summary>
public sealed class ScoreNote
{
    /// <summary>A note of <paramref name="instrument"/> written at <paramref name="line"/>.</summary>
    public ScoreNote(InstrumentDefinition instrument, Fraction start, Fraction length, IReadOnlyList<int> pitches, int? glideTo, double velocity, int line)
    {
        Instrument = instrument;
        Start = start;
        Length = length;
        Pitches = pitches;
        GlideTo = glideTo;
        Velocity = velocity;
        Line = line;
    }

    /// <summary>The instrument.</summary>
    public InstrumentDefinition Instrument { get; }

    /// <summary>The start in beats.</summary>
    public Fraction Start { get; }

    /// <summary>How long it is held, in beats (a hold sign "_" lengthens it).</summary>
    public Fraction Length { get; internal set; }

    /// <summary>Pitches in semitones from A4; empty for a drum hit.</summary>
    public IReadOnlyList<int> Pitches { get; }

    /// <summary>The pitch, in semitones from A4, that the note glides to over its length; null for none.</summary>
    public int? GlideTo { get; }

    /// <summary>Velocity, 0 to about 1.3 (1 = as written).</summary>
    public double Velocity { get; }

    /// <summary>The score line it was written on.</summary>
    public int Line { get; }
}
