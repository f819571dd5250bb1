namespace Kesto.Vellora.Tools.sound;

/// <summary>What an instrument needs to play one pitch of a note.</summary>
internal readonly struct NoteContext
{
    public NoteContext(int sampleRate, double frequency, double glideFrequency, int gateSamples, double velocity, NoiseSource noise, InstrumentSettings settings)
    {
        SampleRate = sampleRate;
        Frequency = frequency;
        GlideFrequency = glideFrequency;
        GateSamples = gateSamples;
        Velocity = velocity;
        Noise = noise;
        Settings = settings;
    }

    public int SampleRate { get; }

    /// <summary>The frequency at the start of the note, Hz.</summary>
    public double Frequency { get; }

    /// <summary>The frequency reached at the end of the gate (equal to <see cref="Frequency"/> without a glide).</summary>
    public double GlideFrequency { get; }

    /// <summary>How long the note is held, in samples.</summary>
    public int GateSamples { get; }

    public double Velocity { get; }

    public NoiseSource Noise { get; }

    public InstrumentSettings Settings { get; }
}
