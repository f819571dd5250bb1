namespace Kesto.Vellora.Tools.sound;

/// <summary>
/// Plays a score into a clip. Every instrument renders its notes into its own track, which is filtered and sent,
/// at its volume, to the dry mix, the echo and the reverb; the mix is high-passed (no offset, no rumble),
/// optionally low-passed, normalised and written.
/// <para>
/// Music is a loop: it is rendered with a few seconds to spare after its end, and what rings on there (the last
/// notes, the echoes, the room) is added back onto its start, exactly what the start hears when the loop comes
/// round, so the seam is continuous. Its file is IMA ADPCM in blocks that the loop fills exactly, since players
/// play whole blocks; where the tempo would not give such a length, the beat is made a sample longer or shorter.
/// An effect ends once it has died away below −60 dB, with a short fade, and is written as 16-bit PCM.
/// </para>
/// Everything is computed in a fixed order with <see cref="DetMath"/>, so a score renders to the same bytes on every
/// run and machine.
/// </summary>
public static class ScoreRenderer
{
    /// <summary>The sample rate of every clip.</summary>
    public const int SampleRate = 22050;

    /// <summary>Loudness music is normalised to unless its score says otherwise, dB.</summary>
    public const double MusicLoudness = -20;

    /// <summary>Highest peak of music, dBFS: music stays well below the effects.</summary>
    public const double MusicPeak = -6;

    /// <summary>Loudness effects are normalised to unless their score says otherwise, dB.</summary>
    public const double EffectLoudness = -14;

    /// <summary>Highest peak of an effect, dBFS.</summary>
    public const double EffectPeak = -1;

    /// <summary>Most gain reduction the limiter may apply to reach the loudness, dB.</summary>
    public const double MaxLimiting = 4;

    // Room under the ceiling for the coding of the file, dB: ADPCM may overshoot a peak a little.
    private const double CodingHeadroom = 0.3;

    /// <summary>The longest loop, seconds (its file stays well under 3 MiB).</summary>
    public const int MaxLoopSeconds = 180;

    private const double LoopTailSeconds = 6;
    private const double ReverbTailSeconds = 2.5;

    /// <summary>Renders <paramref name="score"/>.</summary>
    /// <exception cref="ScoreException">The score cannot be rendered (a loop no block size fits, a silent clip).</exception>
    public static RenderedClip Render(Score score)
    {
        var loop = score.Kind == SoundKind.Music;
        var samplesPerBeat = loop ? LoopSamplesPerBeat(score) : (long)Math.Round(SampleRate * 60 / score.Tempo);
        var length = (int)score.LengthInBeats.ToSamples(samplesPerBeat);
        var instruments = score.Instruments.ToDictionary(i => i, i => InstrumentPresets.Create(i.Preset, i.Settings));
        var total = loop ? length + (int)(LoopTailSeconds * SampleRate) : EffectLength(score, instruments, samplesPerBeat);

        if (loop && length > MaxLoopSeconds * SampleRate)
        {
            throw new ScoreException(score.SourceFile, 0, "the loop lasts longer than " + MaxLoopSeconds + " seconds");
        }

        var mix = Mix(score, instruments, samplesPerBeat, total);
        var clip = loop ? Fold(mix, length) : Trim(mix);
        var samples = Normalise(score, clip, loop);
        byte[] file;
        short[] played;
        double? snr = null;
        if (loop)
        {
            var block = ImaAdpcm.SamplesPerBlockFor(samples.Length);
            file = WavFile.WriteImaAdpcm(samples, SampleRate, block);
            played = WavFile.Read(file).Samples;
            snr = SignalToNoise(samples, played);
        }
        else
        {
            file = WavFile.WritePcm16(samples, SampleRate);
            played = samples;
        }

        return new RenderedClip
        {
            Name = score.Name,
            Kind = score.Kind,
            RelativePath = (loop ? "BGM/" : "Effect/") + score.Name + ".wav",
            FileBytes = file,
            Samples = played,
            SampleRate = SampleRate,
            Tempo = SampleRate * 60.0 / samplesPerBeat,
            CodingSnr = snr,
        };
    }

    // The beat in whole samples nearest the tempo for which the loop fills whole ADPCM blocks.
    private static long LoopSamplesPerBeat(Score score)
    {
        var nominal = (long)Math.Round(SampleRate * 60 / score.Tempo);
        for (var delta = 0; delta <= 64; delta++)
        {
            foreach (var candidate in delta == 0 ? [nominal] : new[] { nominal + delta, nominal - delta })
            {
                var samples = score.LengthInBeats.ToSamples(candidate);
                if (samples < int.MaxValue / 2 && ImaAdpcm.SamplesPerBlockFor(samples) > 0)
                {
                    return candidate;
                }
            }
        }

        throw new ScoreException(score.SourceFile, 0, "no tempo near " + score.Tempo + " gives a loop of whole ADPCM blocks; change the number of bars");
    }

    private static int EffectLength(Score score, Dictionary<InstrumentDefinition, Instrument> instruments, long samplesPerBeat)
    {
        var end = 0L;
        foreach (var note in score.Notes)
        {
            var context = Context(score, note, 0, samplesPerBeat, 0);
            end = Math.Max(end, note.Start.ToSamples(samplesPerBeat) + instruments[note.Instrument].Duration(context));
        }

        var tail = 0.1;
        if (score.ReverbSize > 0)
        {
            tail += ReverbTailSeconds;
        }

        if (score.EchoDelay > Fraction.Zero && score.EchoFeedback > 0)
        {
            var repeats = Math.Ceiling(DetMath.Log(0.001) / DetMath.Log(score.EchoFeedback));
            tail += Math.Min(6, repeats * score.EchoDelay.Value * samplesPerBeat / SampleRate);
        }

        return (int)Math.Min(end + (long)(tail * SampleRate), 30L * SampleRate);
    }

    private static double[] Mix(Score score, Dictionary<InstrumentDefinition, Instrument> instruments, long samplesPerBeat, int total)
    {
        var dry = new double[total];
        var toReverb = new double[total];
        var toEcho = new double[total];
        var track = new double[total];
        foreach (var definition in score.Instruments)
        {
            Array.Clear(track);
            var instrument = instruments[definition];
            var noteIndex = 0;
            foreach (var note in score.Notes)
            {
                if (note.Instrument != definition)
                {
                    continue;
                }

                var start = (int)note.Start.ToSamples(samplesPerBeat);
                var voices = Math.Max(1, note.Pitches.Count);
                for (var v = 0; v < voices; v++)
                {
                    var context = Context(score, note, v, samplesPerBeat, noteIndex);
                    var span = track.AsSpan(start, Math.Min(total - start, instrument.Duration(context)));
                    instrument.Render(context, span);
                }

                noteIndex++;
            }

            var s = definition.Settings;
            if (s.HighPass > 0)
            {
                Biquad.HighPass(SampleRate, s.HighPass).Process(track);
            }

            if (s.Cutoff > 0)
            {
                Biquad.LowPass(SampleRate, s.Cutoff).Process(track);
            }

            for (var i = 0; i < total; i++)
            {
                var x = track[i] * s.Volume;
                dry[i] += x;
                toReverb[i] += x * s.ReverbSend;
                toEcho[i] += x * s.EchoSend;
            }
        }

        if (score.EchoDelay > Fraction.Zero)
        {
            var delay = (int)score.EchoDelay.ToSamples(samplesPerBeat);
            new Echo(SampleRate, delay, score.EchoFeedback).Process(toEcho, dry, 1);
        }

        if (score.ReverbSize > 0)
        {
            new Reverb(SampleRate, score.ReverbSize, score.ReverbDamping).Process(toReverb, dry, score.ReverbLevel);
        }

        Biquad.HighPass(SampleRate, 30).Process(dry);
        if (score.LowPass > 0)
        {
            Biquad.LowPass(SampleRate, score.LowPass).Process(dry);
        }

        return dry;
    }

    private static NoteContext Context(Score score, ScoreNote note, int voice, long samplesPerBeat, int noteIndex)
    {
        var s = note.Instrument.Settings;
        var shift = 12 * s.Octave + s.Detune / 100;
        var pitch = note.Pitches.Count > 0 ? note.Pitches[voice] : 0;
        var frequency = DetMath.NoteFrequency(pitch + shift);
        var glide = note.GlideTo is { } target ? DetMath.NoteFrequency(target + shift) : frequency;
        var gate = (int)((note.Start + note.Length).ToSamples(samplesPerBeat) - note.Start.ToSamples(samplesPerBeat));
        var seed = score.Seed ^ NoiseSource.Hash(note.Instrument.Name, note.Instrument.Index, noteIndex, voice);
        return new NoteContext(SampleRate, frequency, glide, gate, note.Velocity, new NoiseSource(seed), s);
    }

    // What rings on after the loop's end is what its start hears on every turn but the first.
    private static double[] Fold(double[] mix, int length)
    {
        var loop = mix.AsSpan(0, length).ToArray();
        var tail = mix.Length - length;
        for (var i = 0; i < tail; i++)
        {
            // The last few hundred samples of the spare time ease out, so nothing is cut off mid-wave.
            var left = tail - i;
            var ease = left < 512 ? left / 512.0 : 1.0;
            loop[i % length] += mix[length + i] * ease;
        }

        return loop;
    }

    private static double[] Trim(double[] mix)
    {
        var peak = 0.0;
        foreach (var x in mix)
        {
            peak = Math.Max(peak, Math.Abs(x));
        }

        var floor = peak * DetMath.DecibelsToGain(-60);
        var last = mix.Length - 1;
        while (last > 0 && Math.Abs(mix[last]) <= floor)
        {
            last--;
        }

        var fade = SampleRate / 100;
        var end = Math.Min(mix.Length, last + 1 + fade);
        var clip = mix.AsSpan(0, end).ToArray();
        for (var i = 0; i < fade && i < end; i++)
        {
            clip[end - 1 - i] *= i / (double)fade;
        }

        return clip;
    }

    private static double SignalToNoise(short[] source, short[] decoded)
    {
        double signal = 0, noise = 0;
        for (var i = 0; i < source.Length; i++)
        {
            signal += (double)source[i] * source[i];
            var d = source[i] - decoded[i];
            noise += (double)d * d;
        }

        return noise > 0 ? 10 * Math.Log10(signal / noise) : double.PositiveInfinity;
    }

    // Brings the clip to its loudness; where its peaks would then pass the ceiling, the limiter takes them down
    // by up to MaxLimiting dB, and beyond that the whole clip stays quieter. A little room is left under the ceiling
    // for the coding of the file.
    private static short[] Normalise(Score score, double[] clip, bool loop)
    {
        var loudness = score.Loudness ?? (loop ? MusicLoudness : EffectLoudness);
        var ceiling = DetMath.DecibelsToGain((score.PeakCeiling ?? (loop ? MusicPeak : EffectPeak)) - CodingHeadroom);
        var meanSquare = LoudnessMeter.GatedMeanSquare(clip, SampleRate, loop);
        var peak = 0.0;
        foreach (var x in clip)
        {
            peak = Math.Max(peak, Math.Abs(x));
        }

        if (meanSquare <= 0 || peak <= 0)
        {
            throw new ScoreException(score.SourceFile, 0, "the clip is silent");
        }

        var gain = Math.Min(Math.Sqrt(LoudnessMeter.FromDecibels(loudness) / meanSquare), ceiling * DetMath.DecibelsToGain(MaxLimiting) / peak);
        var scaled = new double[clip.Length];
        for (var i = 0; i < clip.Length; i++)
        {
            scaled[i] = clip[i] * gain;
        }

        if (peak * gain > ceiling)
        {
            PeakLimiter.Apply(scaled, SampleRate, ceiling, loop);
        }

        var samples = new short[clip.Length];
        for (var i = 0; i < clip.Length; i++)
        {
            samples[i] = (short)Math.Clamp(Math.Round(scaled[i] * 32768, MidpointRounding.ToEven), short.MinValue, short.MaxValue);
        }

        return samples;
    }
}
