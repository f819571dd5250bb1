namespace Kesto.Vellora.Tools.sound;

/// <summary>
/// An instrument of a score: a name the track lines use, the preset it plays (<see cref="InstrumentPresets"/>) and
/// the preset's settings with the score's own values applied.
/// </summary>
public sealed class InstrumentDefinition
{
    /// <summary>An instrument named <paramref name="name"/> playing <paramref name="preset"/> with <paramref name="settings"/>.</summary>
    public InstrumentDefinition(string name, string preset, InstrumentSettings settings, int index)
    {
        Name = name;
        Preset = preset;
        Settings = settings;
        Index = index;
    }

    /// <summary>The name the track lines use.</summary>
    public string Name { get; }

    /// <summary>The preset's name ("lead", "kick").</summary>
    public string Preset { get; }

    /// <summary>The settings.</summary>
    public InstrumentSettings Settings { get; }

    /// <summary>Its place among the score's instruments (0-based), which also seeds its noise.</summary>
    public int Index { get; }

    /// <summary>True for drums, whose bars are written as steps ("x-o-").</summary>
    public bool IsDrum => InstrumentPresets.IsDrum(Preset);
}
