namespace Kesto.Vellora.Tools.sound;

/// <summary>
/// A parsed score: the clip's name and kind, its tempo and room, its instruments and every note in time order.
/// The text form is described in docs/sound-scores.md.
/// </summary>
public sealed class Score
{
    /// <summary>The clip name, also the file name the game loads ("BGM_Lobby", "Coin").</summary>
    public required string Name { get; init; }

    /// <summary>Music or effect.</summary>
    public required SoundKind Kind { get; init; }

    /// <summary>The file the score came from (for messages).</summary>
    public required string SourceFile { get; init; }

    /// <summary>Beats per minute.</summary>
    public double Tempo { get; init; } = 120;

    /// <summary>Beats per bar.</summary>
    public int BeatsPerBar { get; init; } = 4;

    /// <summary>The seed of every noise in the clip.</summary>
    public ulong Seed { get; init; }

    /// <summary>Room size of the reverb, 0 to 1; 0 for none.</summary>
    public double ReverbSize { get; init; }

    /// <summary>How much each reflection of the reverb loses its highs, 0 to 1.</summary>
    public double ReverbDamping { get; init; } = 0.4;

    /// <summary>Level of the reverb's answer.</summary>
    public double ReverbLevel { get; init; } = 1;

    /// <summary>Echo delay in beats; zero for no echo.</summary>
    public Fraction EchoDelay { get; init; } = Fraction.Zero;

    /// <summary>How loud each echo is against the one before, 0 to 0.9.</summary>
    public double EchoFeedback { get; init; }

    /// <summary>Cut-off of a gentle low-pass on the whole mix in Hz; 0 for none.</summary>
    public double LowPass { get; init; }

    /// <summary>Loudness to normalise to, in the meter's dB (LUFS-like); null for the kind's default.</summary>
    public double? Loudness { get; init; }

    /// <summary>Highest sample peak allowed, dBFS; null for the kind's default.</summary>
    public double? PeakCeiling { get; init; }

    /// <summary>The length in beats: the loop for music, up to the last note's end for an effect.</summary>
    public required Fraction LengthInBeats { get; init; }

    /// <summary>The instruments, in the order the score defines them.</summary>
    public required IReadOnlyList<InstrumentDefinition> Instruments { get; init; }

    /// <summary>The notes, ordered by instrument, then as written.</summary>
    public required IReadOnlyList<ScoreNote> Notes { get; init; }
}
