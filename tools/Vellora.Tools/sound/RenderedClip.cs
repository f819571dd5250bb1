namespace Kesto.Vellora.Tools.sound;

/// <summary>A clip made from its score: the file to ship and the samples a player decodes from it, with its measures.</summary>
public sealed class RenderedClip
{
    /// <summary>The clip name the game plays it by.</summary>
    public required string Name { get; init; }

    /// <summary>Music or effect.</summary>
    public required SoundKind Kind { get; init; }

    /// <summary>The file's path under "99. Sound/" ("BGM/BGM_Lobby.wav", "Effect/Coin.wav").</summary>
    public required string RelativePath { get; init; }

    /// <summary>The file's bytes.</summary>
    public required byte[] FileBytes { get; init; }

    /// <summary>The samples as a player decodes them (for music, exactly one turn of the loop).</summary>
    public required short[] Samples { get; init; }

    /// <summary>Samples per second.</summary>
    public required int SampleRate { get; init; }

    /// <summary>The tempo the clip was rendered at: the score's, or within a hair of it for a loop that must fill whole ADPCM blocks.</summary>
    public required double Tempo { get; init; }

    /// <summary>How far the encoded file stays above its coding noise, dB (signal to noise); null for uncompressed files.</summary>
    public double? CodingSnr { get; init; }

    /// <summary>Length in seconds.</summary>
    public double Seconds => (double)Samples.Length / SampleRate;

    /// <summary>The highest sample, dBFS.</summary>
    public double PeakDecibels => LoudnessMeter.PeakDecibels(Samples);

    /// <summary>The loudness, dB LUFS-like (<see cref="LoudnessMeter"/>).</summary>
    public double Loudness => LoudnessMeter.Measure(Samples, SampleRate, Kind == SoundKind.Music);
}
