/*
 * Maps each preset name to its default settings and to the synthesis object that plays it. A
 * caller takes the settings from Defaults, may change them, and passes them with the same name to
 * Create, which builds a new Instrument on each call. The default table, the drum set and the
 * switch in Create are separate lists tied together only by the name strings, so a new preset
 * needs an entry in the table and in the switch, and in the drum set too if its bars are steps.
 */
namespace Kesto.Vellora.Tools.sound;

/// <summary>
/// The instruments a score can use, by name, with their default settings. Pitched presets play notes; drums
/// (kick, snare, hat, openhat, shaker) play steps.
/// </summary>
public static class InstrumentPresets
{
    /// <summary>
    /// Keys compare ordinally, so "Lead" is not "lead". A setting left out here becomes 0 in
    /// InstrumentSettings: "sine" gives no bright, so by default its second and third partials have
    /// amplitude 0 and a pure sine remains.
    /// </summary>
    private static readonly Dictionary<string, Dictionary<string, double>> s_defaults = new(StringComparer.Ordinal)
    {
        ["lead"] = new() { ["attack"] = 0.02, ["decay"] = 0.25, ["sustain"] = 0.7, ["release"] = 0.15, ["vibrato"] = 10, ["rate"] = 5.5, ["bright"] = 0.5 },
        ["chip"] = new() { ["attack"] = 0.004, ["decay"] = 0.12, ["sustain"] = 0.55, ["release"] = 0.06, ["bright"] = 0.5, ["rate"] = 6 },
        ["sine"] = new() { ["attack"] = 0.002, ["decay"] = 0.08, ["sustain"] = 0, ["release"] = 0.03, ["rate"] = 6 },
        ["bass"] = new() { ["attack"] = 0.006, ["decay"] = 0.3, ["sustain"] = 0.55, ["release"] = 0.08, ["bright"] = 0.4, ["rate"] = 5 },
        ["glock"] = new() { ["attack"] = 0.001, ["sustain"] = 1, ["release"] = 1.5, ["ring"] = 1.2, ["bright"] = 0.5, ["rate"] = 5 },
        ["marimba"] = new() { ["attack"] = 0.0015, ["sustain"] = 1, ["release"] = 0.8, ["ring"] = 0.6, ["bright"] = 0.5, ["rate"] = 5 },
        ["bell"] = new() { ["attack"] = 0.002, ["sustain"] = 1, ["release"] = 2, ["ring"] = 1.6, ["bright"] = 0.4, ["ratio"] = 3.5 },
        ["pluck"] = new() { ["attack"] = 0.003, ["release"] = 0.35, ["ring"] = 1.4, ["bright"] = 0.4 },
        ["pad"] = new() { ["attack"] = 0.4, ["decay"] = 0.8, ["sustain"] = 0.8, ["release"] = 0.9, ["bright"] = 0.3, ["chorus"] = 9, ["rate"] = 5 },
        ["tom"] = new() { ["attack"] = 0.001, ["ring"] = 0.35, ["bright"] = 0.5, ["rate"] = 6 },
        ["whoosh"] = new() { ["attack"] = 0.08, ["decay"] = 0.2, ["sustain"] = 0.7, ["release"] = 0.2, ["bright"] = 0.3, ["rate"] = 6 },
        ["kick"] = new() { ["ring"] = 0.32, ["bright"] = 0.4 },
        ["snare"] = new() { ["ring"] = 0.16, ["bright"] = 0.5 },
        ["hat"] = new() { ["attack"] = 0.0005, ["ring"] = 0.05, ["bright"] = 0.5 },
        ["openhat"] = new() { ["attack"] = 0.0005, ["ring"] = 0.28, ["bright"] = 0.4 },
        ["shaker"] = new() { ["attack"] = 0.012, ["ring"] = 0.08, ["bright"] = 0.5 },
    };

    /// <summary>
    /// Decides only how bars are read, not how the sound is made: "tom" is struck but absent here,
    /// so it takes pitched notes. Each name must also be a key of the defaults.
    /// </summary>
    private static readonly HashSet<string> s_drums = new(StringComparer.Ordinal) { "kick", "snare", "hat", "openhat", "shaker" };

    /// <summary>Every preset name.</summary>
    public static IReadOnlyCollection<string> Names => s_defaults.Keys;

    /// <summary>True when <paramref name="preset"/> names a preset.</summary>
    public static bool Exists(string preset) => s_defaults.ContainsKey(preset);

    /// <summary>True for the drums, whose bars are steps.</summary>
    public static bool IsDrum(string preset) => s_drums.Contains(preset);

    /// <summary>The settings a preset starts from (volume 1, no sends, no filters, unless the preset says otherwise).</summary>
    public static InstrumentSettings Defaults(string preset)
    {
        // Copies the shared table entry so that adding volume below does not alter it. An unknown
        // name throws KeyNotFoundException here, so check Exists first.
        var values = new Dictionary<string, double>(s_defaults[preset], StringComparer.Ordinal);
        // Without this the volume would be filled in as 0; TryAdd keeps a volume the preset sets
        // itself.
        values.TryAdd("volume", 1);
        return new InstrumentSettings(values);
    }

    /// <summary>The instrument that plays <paramref name="preset"/> with <paramref name="settings"/>.</summary>
    internal static Instrument Create(string preset, InstrumentSettings settings)
    {
        // Limits only the partial amplitudes computed below; the instruments receive the settings
        // with Bright as it was given.
        var b = Math.Clamp(settings.Bright, 0, 1);
        // Amplitudes set only the balance between partials, since PartialsInstrument divides by
        // their energy. For "lead" harmonic k gets k^-(2.6 - 1.6b): at b = 0.5 the second has
        // 2^-1.8, about 0.29, and at b = 1 it has 1/2. A third value above 0 is a share of Ring:
        // the second "glock" partial rings 0.4 * 1.2 = 0.48 s by default.
        return preset switch
        {
            "lead" => new PartialsInstrument(Harmonics(8, k => DetMath.Exp(-(2.6 - 1.6 * b) * DetMath.Log(k))), settings),
            "chip" => new PartialsInstrument(
                [.. Enumerable.Range(0, 6).Select(i => 2 * i + 1).Select(k => new Partial(k, 1.0 / k * DetMath.Exp(-(k - 1) * (1 - b) / 3), 0))],
                settings),
            "sine" => new PartialsInstrument([new(1, 1, 0), new(2, 0.25 * b, 0), new(3, 0.1 * b, 0)], settings),
            "bass" => new PartialsInstrument([new(1, 1, 0), new(2, 0.15 + 0.5 * b, 0), new(3, 0.3 * b, 0), new(4, 0.12 * b, 0), new(5, 0.06 * b, 0)], settings),
            "glock" => new PartialsInstrument([new(1, 1, 1), new(2.756, 0.25 + 0.35 * b, 0.4), new(5.404, 0.1 + 0.2 * b, 0.22), new(8.933, 0.04 + 0.1 * b, 0.12)], settings),
            "marimba" => new PartialsInstrument([new(1, 1, 1), new(3.932, 0.12 + 0.3 * b, 0.3), new(9.538, 0.03 + 0.1 * b, 0.12)], settings),
            "bell" => new FmBellInstrument(settings),
            "pluck" => new PluckInstrument(settings),
            "pad" => new PadInstrument(settings),
            "tom" => new TomInstrument(settings),
            "whoosh" => new WhooshInstrument(settings),
            "kick" => new KickDrum(settings),
            "snare" => new SnareDrum(settings),
            "hat" or "openhat" => new NoiseDrum(settings, shaker: false),
            "shaker" => new NoiseDrum(settings, shaker: true),
            _ => throw new ArgumentException("Unknown instrument preset \"" + preset + "\".", nameof(preset)),
        };
    }

    /// <summary>
    /// Counts from 1 because k is the frequency ratio and "lead" takes its logarithm. The ring
    /// share of 0 leaves the fading to the envelope.
    /// </summary>
    private static Partial[] Harmonics(int count, Func<int, double> amplitude) =>
        [.. Enumerable.Range(1, count).Select(k => new Partial(k, amplitude(k), 0))];
}
