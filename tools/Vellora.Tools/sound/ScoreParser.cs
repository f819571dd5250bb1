/*
 * Turns the text of a score into a Score in two stages. Parse gives the text to a fresh Reader,
 * whose ReadLine takes the non-blank lines in turn and stores directives, instruments and bars in
 * fields; Finish then lays the stored bars out in beats as notes. State carries over from line to
 * line, so order matters: the name comes first, an instrument before its track lines, and an open
 * section takes track lines until its "end". Section names in "play" are looked up in the second
 * stage. The first problem found ends the reading with an exception.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Kesto.Vellora.Tools.sound;

/// <summary>
/// Reads the text form of a score (docs/sound-scores.md). Every problem is a <see cref="ScoreException"/> naming the
/// file and the line; nothing is guessed.
/// </summary>
public static partial class ScoreParser
{
    /// <summary>How score files end.</summary>
    public const string Extension = ".score";

    /// <summary>
    /// Pitches count semitones from A4, which is 69 in MIDI numbering. C0 is 12 there and C9 is
    /// 120, so the accepted range is -57 to 51, both ends included.
    /// </summary>
    private const int LowestPitch = 12 - 69;
    private const int HighestPitch = 120 - 69;

    /// <summary>Reads the score in <paramref name="path"/>; its name must be the file's name without extension.</summary>
    public static Score ReadFile(string path)
    {
        // The bare file name, without its folder, goes into the messages and into
        // Score.SourceFile. Errors from reading the file itself pass to the caller as they are.
        var file = Path.GetFileName(path);
        var score = Parse(File.ReadAllText(path), file);
        var expected = Path.GetFileNameWithoutExtension(path);
        // The comparison is case-sensitive on every platform: "coin.score" holding "effect Coin"
        // is refused.
        if (!string.Equals(score.Name, expected, StringComparison.Ordinal))
        {
            throw new ScoreException(file, 1, "the clip is named \"" + score.Name + "\" but the file \"" + expected + "\"; name them alike");
        }

        return score;
    }

    /// <summary>Reads a score from <paramref name="text"/>; <paramref name="file"/> names it in messages.</summary>
    public static Score Parse(string text, string file) => new Reader(file).Read(text);

    /// <summary>
    /// Shared by clip, instrument and section names. The leading letter keeps a name apart from a
    /// continuation line, which starts with |, and from the hold sign.
    /// </summary>
    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_]*$")]
    private static partial Regex NamePattern();

    /// <summary>
    /// Either case is taken for the letter, but the flat sign is a small b: "bb3" is B flat 3. The
    /// minus sign lets "C-1" match, so that it is reported as out of range and not as no note at
    /// all.
    /// </summary>
    [GeneratedRegex(@"^([A-Ga-g])([#b]?)(-?\d)$")]
    private static partial Regex PitchPattern();

    /// <summary>
    /// The inner text may hold no brackets, so of nested groups just the innermost matches; the
    /// brackets left over are what ReadNotes looks for to refuse them.
    /// </summary>
    [GeneratedRegex(@"\(([^()]*)\)\*(\d+)")]
    private static partial Regex GroupPattern();

    /// <summary>
    /// A hold never becomes a note of its own: AddNotes adds its length to the note before it.
    /// </summary>
    private enum ItemKind
    {
        Note,
        Rest,
        Hold,
    }

    /// <summary>
    /// Offset counts beats from the start of the item's bar, not of the clip; AddNotes adds the
    /// bar's start. Rests and holds have no pitches and velocity 0, and a drum hit has no pitches
    /// either.
    /// </summary>
    private sealed record LineItem(ItemKind Kind, Fraction Offset, Fraction Length, int[] Pitches, int? Glide, double Velocity);

    /// <summary>
    /// Bars keeps growing after the track is stored, because continuation lines append to the same
    /// list. Line stays that of the first text line, which is the one named in errors found after
    /// reading.
    /// </summary>
    private sealed record TrackLine(InstrumentDefinition Instrument, List<List<LineItem>> Bars, int Line);

    /// <summary>
    /// Bars is the declared length; a track line may have fewer bars and is then repeated to fill
    /// it. Line is where the section opens, for the message about a missing "end".
    /// </summary>
    private sealed record Section(string Name, int Bars, List<TrackLine> Lines, int Line);

    /// <summary>
    /// Serves one text: nothing resets the fields, so a second Read on the same instance would
    /// start with the name, instruments and sections of the first.
    /// </summary>
    private sealed class Reader(string file)
    {
        private readonly Dictionary<string, InstrumentDefinition> _instruments = new(StringComparer.Ordinal);
        /// <summary>
        /// The same definitions as in the dictionary, in order of definition. A definition's index
        /// is its position here, so both collections must be filled together.
        /// </summary>
        private readonly List<InstrumentDefinition> _instrumentOrder = [];
        private readonly Dictionary<string, Section> _sections = new(StringComparer.Ordinal);
        private readonly List<TrackLine> _effectLines = [];
        /// <summary>
        /// Null until a "play" line is read, which is how a second one is noticed. Each name keeps
        /// its line, since an undefined section comes to light after _line has been reset.
        /// </summary>
        private List<(string Name, int Line)>? _play;
        /// <summary>
        /// The track that a line starting with | extends. Any other non-blank line clears it, while
        /// blank and comment lines leave it alone.
        /// </summary>
        private TrackLine? _lastTrack;
        /// <summary>
        /// The duration a note takes when it states none. It carries on from note to note, over bar
        /// signs and continuation lines, until ReadTrack sets it back to one beat.
        /// </summary>
        private Fraction _lastDuration = new(1, 1);
        private Section? _open;
        private string? _name;
        private SoundKind _kind;
        /// <summary>
        /// The defaults in these fields are the ones that count: MakeScore sets every property of
        /// Score, so the initialisers there are overwritten.
        /// </summary>
        private double _tempo = 120;
        private int _meter = 4;
        /// <summary>
        /// Null means that no seed was written, which keeps a written 0 distinct from a missing
        /// seed; MakeScore then derives one from the name.
        /// </summary>
        private ulong? _seed;
        private double _reverbSize;
        private double _reverbDamping = 0.4;
        private double _reverbLevel = 1;
        private Fraction _echoDelay = Fraction.Zero;
        private double _echoFeedback;
        private double _lowPass;
        private double? _loudness;
        private double? _peak;
        /// <summary>
        /// The 1-based line that Fail reports. It is 0 during Finish, so problems found there
        /// concern the whole file.
        /// </summary>
        private int _line;

        public Score Read(string text)
        {
            // An empty text still splits into one empty line, which is skipped, so Finish is what
            // reports the score as empty.
            var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
            try
            {
                for (var i = 0; i < lines.Length; i++)
                {
                    _line = i + 1;
                    var content = StripComment(lines[i]).Trim();
                    if (content.Length > 0)
                    {
                        ReadLine(content);
                    }
                }

                _line = 0;
                return Finish();
            }
            catch (OverflowException)
            {
                // An overflow while reading names the line being read; one while the notes are
                // laid out in Finish names just the file.
                throw Fail("the durations are too fine to add up exactly; use simpler fractions");
            }
        }

        private Score Finish()
        {
            if (_name == null)
            {
                throw Fail("the score is empty: it begins with \"music NAME\" or \"effect NAME\"");
            }

            // Reported at the line that opened the section, since the end of the file would say
            // little about where the "end" belongs.
            if (_open != null)
            {
                throw new ScoreException(file, _open.Line, "section \"" + _open.Name + "\" has no \"end\"");
            }

            return _kind == SoundKind.Music ? BuildMusic() : BuildEffect();
        }

        private void ReadLine(string content)
        {
            // Before the name is known this branch is passed over, so such a line gets the message
            // about how a score begins.
            if (content.StartsWith('|') && _name != null)
            {
                if (_lastTrack == null)
                {
                    throw Fail("a line that starts with | continues a track line, but none comes before it");
                }

                // Uses the same bar check as the first line of the track: section tracks must fill
                // the meter, effect tracks need not. The duration is not reset here, so a first
                // note without one takes that of the last note before the line break.
                _lastTrack.Bars.AddRange(ReadBars(_lastTrack.Instrument, content, checkBars: _kind == SoundKind.Music));
                return;
            }

            // Cleared before the line is looked at; if it turns out to be a track line, ReadTrack
            // sets it again.
            _lastTrack = null;
            var words = content.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var keyword = words[0];
            if (_name == null)
            {
                if (keyword is not ("music" or "effect") || words.Length != 2 || !NamePattern().IsMatch(words[1]))
                {
                    throw Fail("a score begins with \"music NAME\" or \"effect NAME\" (letters, digits and _)");
                }

                _name = words[1];
                _kind = keyword == "music" ? SoundKind.Music : SoundKind.Effect;
                return;
            }

            if (_open != null)
            {
                // Directives are not accepted inside a section. If "end" is forgotten, the next
                // "section" line fails below as an unknown instrument, because no instrument can
                // have a keyword as its name.
                if (keyword == "end" && words.Length == 1)
                {
                    CloseSection(_open);
                    _open = null;
                }
                else if (_instruments.ContainsKey(keyword))
                {
                    // The content is trimmed, so the keyword sits at its very start and cutting
                    // off its length leaves the bars.
                    _open.Lines.Add(ReadTrack(keyword, content[keyword.Length..], checkBars: true));
                }
                else
                {
                    throw Fail("\"" + keyword + "\" is no instrument of this score (a section holds track lines and \"end\")");
                }

                return;
            }

            switch (keyword)
            {
                case "music" or "effect":
                    throw Fail("the score already has a name");
                case "tempo":
                    // Number reports a missing or bad value first, then Expect refuses surplus
                    // words; its count includes the keyword. A repeated directive replaces the
                    // earlier value.
                    _tempo = Number(words, 1, 20, 400);
                    Expect(words, 2);
                    break;
                case "meter":
                    // TryParse writes straight into the field, even when it fails, but the
                    // exception then ends the reading. NumberStyles.None takes digits alone: no
                    // sign, point or space.
                    if (words.Length != 2 || !int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out _meter) || _meter < 1 || _meter > 12)
                    {
                        throw Fail("\"meter\" takes a whole number of beats per bar, 1 to 12");
                    }

                    break;
                case "seed":
                    if (words.Length != 2 || !ulong.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out var seed))
                    {
                        throw Fail("\"seed\" takes a whole number");
                    }

                    _seed = seed;
                    break;
                case "reverb":
                    if (words.Length > 4)
                    {
                        throw Fail("\"reverb\" takes a size, and optionally a damping and a level: reverb 0.5 0.4 1");
                    }

                    // The values go by position, so a level needs a damping before it. Those left
                    // out keep what they had: the default or the value of an earlier "reverb"
                    // line.
                    _reverbSize = Number(words, 1, 0, 1);
                    _reverbDamping = words.Length > 2 ? Number(words, 2, 0, 1) : _reverbDamping;
                    _reverbLevel = words.Length > 3 ? Number(words, 3, 0, 4) : _reverbLevel;
                    break;
                case "echo":
                    // A zero delay is refused because zero in _echoDelay stands for no echo.
                    if (words.Length != 3 || !Fraction.TryParse(words[1], out var delay) || delay <= Fraction.Zero)
                    {
                        throw Fail("\"echo\" takes a delay in beats and a feedback: echo 3/4 0.3");
                    }

                    _echoDelay = delay;
                    _echoFeedback = Number(words, 2, 0, 0.9);
                    break;
                case "lowpass":
                    _lowPass = Number(words, 1, 100, 20000);
                    Expect(words, 2);
                    break;
                case "level":
                    _loudness = Number(words, 1, -40, -3);
                    Expect(words, 2);
                    break;
                case "peak":
                    _peak = Number(words, 1, -24, -0.1);
                    Expect(words, 2);
                    break;
                case "instrument":
                    ReadInstrument(words);
                    break;
                case "section":
                    ReadSection(words);
                    break;
                case "play":
                    if (_kind != SoundKind.Music || words.Length < 2 || _play != null)
                    {
                        throw Fail(_kind != SoundKind.Music ? "an effect has no sections to play" : "\"play\" names the sections in order, once per score");
                    }

                    // The names are not checked yet, so "play" may stand before the sections it
                    // names. ToList matters: the lambda reads the _line field, and run later it
                    // would record 0 instead of this line.
                    _play = words.Skip(1).Select(w => (w, _line)).ToList();
                    break;
                default:
                    if (!_instruments.ContainsKey(keyword))
                    {
                        throw Fail("unknown line \"" + keyword + "\": no directive or instrument of that name");
                    }

                    if (_kind == SoundKind.Music)
                    {
                        throw Fail("in music, track lines belong inside a section");
                    }

                    _effectLines.Add(ReadTrack(keyword, content[keyword.Length..], checkBars: false));
                    break;
            }
        }

        private void ReadInstrument(string[] words)
        {
            if (words.Length < 3 || !NamePattern().IsMatch(words[1]))
            {
                throw Fail("\"instrument\" takes a name, a preset and settings: instrument lead lead volume=0.8");
            }

            var name = words[1];
            // Keywords are refused because a track line is recognised by its first word, and the
            // directives are matched before the instruments.
            if (_instruments.ContainsKey(name) || IsKeyword(name))
            {
                throw Fail("the instrument name \"" + name + "\" is already taken");
            }

            var preset = words[2];
            if (!InstrumentPresets.Exists(preset))
            {
                throw Fail("unknown preset \"" + preset + "\"; presets: " + string.Join(", ", InstrumentPresets.Names));
            }

            var settings = InstrumentPresets.Defaults(preset);
            foreach (var pair in words.Skip(3))
            {
                var eq = pair.IndexOf('=');
                // An index of -1 means no equals sign and 0 an empty name. Spaces around the sign
                // fail too, as the words are already split: "volume = 0.8" arrives as three. NaN
                // and infinity can parse as numbers, hence the finite check.
                if (eq <= 0 || !double.TryParse(pair[(eq + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !double.IsFinite(value))
                {
                    throw Fail("a setting is written name=number: \"" + pair + "\"");
                }

                // Each setting builds on the result of the one before, beginning with the preset's
                // defaults.
                if (!settings.TryWith(pair[..eq], value, out settings))
                {
                    throw Fail("unknown setting \"" + pair[..eq] + "\"; settings: " + string.Join(", ", InstrumentSettings.Names));
                }
            }

            // The count before adding is the zero-based index, by which MakeScore later sorts the
            // notes.
            var definition = new InstrumentDefinition(name, preset, settings, _instrumentOrder.Count);
            _instruments[name] = definition;
            _instrumentOrder.Add(definition);
        }

        private void ReadSection(string[] words)
        {
            if (_kind != SoundKind.Music)
            {
                throw Fail("an effect has no sections: write its track lines directly");
            }

            if (words.Length != 3 || !NamePattern().IsMatch(words[1]) || !int.TryParse(words[2], NumberStyles.None, CultureInfo.InvariantCulture, out var bars) || bars < 1 || bars > 64)
            {
                throw Fail("\"section\" takes a name and a number of bars (1 to 64): section verse 4");
            }

            if (_sections.ContainsKey(words[1]))
            {
                throw Fail("section \"" + words[1] + "\" is defined twice");
            }

            // The dictionary and _open share one object, so track lines added while the section is
            // open are there when "play" looks it up.
            _open = new Section(words[1], bars, [], _line);
            _sections[words[1]] = _open;
        }

        private TrackLine ReadTrack(string instrumentName, string text, bool checkBars)
        {
            var instrument = _instruments[instrumentName];
            // Must come before ReadBars, which already uses it: each new track line starts at one
            // beat, whatever the line before ended on.
            _lastDuration = new Fraction(1, 1);
            var track = new TrackLine(instrument, ReadBars(instrument, text, checkBars), _line);
            _lastTrack = track;
            return track;
        }

        private List<List<LineItem>> ReadBars(InstrumentDefinition instrument, string text, bool checkBars)
        {
            // One bar sign at each end is optional and dropped; a further one leaves an empty bar,
            // which is refused. As Split gives at least one piece, the result has at least one
            // bar, and CloseSection can divide by the count.
            var body = text.Trim();
            if (body.StartsWith('|'))
            {
                body = body[1..];
            }

            if (body.EndsWith('|'))
            {
                body = body[..^1];
            }

            var bars = new List<List<LineItem>>();
            var barTexts = body.Split('|');
            for (var b = 0; b < barTexts.Length; b++)
            {
                var barText = barTexts[b].Trim();
                if (barText.Length == 0)
                {
                    throw Fail("bar " + (b + 1) + " of the line is empty (a silent bar is a rest: r:" + _meter + ")");
                }

                var items = instrument.IsDrum ? ReadSteps(barText, instrument.Name, b) : ReadNotes(barText, ref _lastDuration);
                // Drum bars need no check, since ReadSteps divides the meter by the number of
                // steps. The sum can be compared for equality because it is made of fractions:
                // three notes of 1/3 give exactly 1.
                if (checkBars && !instrument.IsDrum)
                {
                    var total = items.Aggregate(Fraction.Zero, (sum, item) => sum + item.Length);
                    if (total != new Fraction(_meter, 1))
                    {
                        throw Fail("bar " + (b + 1) + " of the line lasts " + total + " beats, not " + _meter);
                    }
                }

                bars.Add(items);
            }

            return bars;
        }

        private void CloseSection(Section section)
        {
            foreach (var track in section.Lines)
            {
                // Checked at "end" because continuation lines can add bars until then. In a
                // section of 8 bars, a track of 4 passes and plays twice; one of 3 or of 16 is
                // refused.
                if (section.Bars % track.Bars.Count != 0)
                {
                    throw new ScoreException(file, track.Line, track.Instrument.Name + " has " + track.Bars.Count + " bars, which do not fill the " + section.Bars + " bars of section \"" + section.Name + "\" by repeating");
                }
            }
        }

        private List<LineItem> ReadSteps(string text, string instrumentName, int bar)
        {
            // Spaces only group the steps for the eye: "x--- x---" is eight steps. The bar text is
            // not empty, so there is at least one step to divide by.
            var steps = string.Concat(text.Where(c => !char.IsWhiteSpace(c)));
            var items = new List<LineItem>();
            // The steps share the bar evenly, in effects as in music. With a meter of 4, sixteen
            // steps last 1/4 beat each and the sixth starts at 5/4; three steps last 4/3 each.
            var step = new Fraction(_meter, steps.Length);
            for (var i = 0; i < steps.Length; i++)
            {
                double? velocity = steps[i] switch
                {
                    'X' => 1.25,
                    'x' => 1.0,
                    'o' => 0.5,
                    '-' or '.' => null,
                    _ => throw Fail("bar " + (bar + 1) + " of " + instrumentName + ": a drum step is x (hit), X (accent), o (soft) or - (rest), not '" + steps[i] + "'"),
                };
                var kind = velocity == null ? ItemKind.Rest : ItemKind.Note;
                items.Add(new LineItem(kind, step * i, step, [], null, velocity ?? 0));
            }

            return items;
        }

        private List<LineItem> ReadNotes(string text, ref Fraction duration)
        {
            // Groups are unrolled as text before any note is read, so durations carry from one
            // copy into the next. After a duration of 1, "(C4 D4:1/2)*2" gives lengths 1, 1/2,
            // 1/2, 1/2: the second C4 takes the 1/2 of the D4 before it.
            var expanded = GroupPattern().Replace(text, m =>
            {
                var count = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
                if (count < 1 || count > 64)
                {
                    throw Fail("a group repeats 1 to 64 times");
                }

                return string.Join(" ", Enumerable.Repeat(m.Groups[1].Value.Trim(), count));
            });
            if (expanded.Contains('(') || expanded.Contains(')'))
            {
                throw Fail("a group is written (notes)*count, within one bar and not nested");
            }

            var items = new List<LineItem>();
            var offset = Fraction.Zero;
            foreach (var token in expanded.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
            {
                var (item, repeat) = ReadNote(token, ref duration);
                for (var r = 0; r < repeat; r++)
                {
                    // ReadNote knows nothing of its place and returns offset zero; the running sum
                    // places each repeat after the one before.
                    items.Add(item with { Offset = offset });
                    offset += item.Length;
                }
            }

            return items;
        }

        private (LineItem Item, int Repeat) ReadNote(string token, ref Fraction duration)
        {
            // The suffixes are cut off from the right, so they must be written in this order:
            // duration, velocity, repeat. "C4+E4:1/2@80*3" yields 3 repeats, velocity 0.8 and 1/2
            // beat, and leaves "C4+E4" as the chord.
            var rest = token;
            var repeat = 1;
            var star = rest.LastIndexOf('*');
            if (star >= 0)
            {
                if (!int.TryParse(rest[(star + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out repeat) || repeat < 1 || repeat > 64)
                {
                    throw Fail("\"" + token + "\": a repeat is *count, 1 to 64");
                }

                rest = rest[..star];
            }

            var velocity = 1.0;
            var at = rest.LastIndexOf('@');
            if (at >= 0)
            {
                if (!int.TryParse(rest[(at + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var percent) || percent < 1 || percent > 150)
                {
                    throw Fail("\"" + token + "\": a velocity is @percent, 1 to 150");
                }

                velocity = percent / 100.0;
                rest = rest[..at];
            }

            var colon = rest.IndexOf(':');
            if (colon >= 0)
            {
                if (!Fraction.TryParse(rest[(colon + 1)..], out var written) || written <= Fraction.Zero)
                {
                    throw Fail("\"" + token + "\": a duration is beats, as 2, 1/2 or 1.5");
                }

                // Written through the ref parameter, so it holds for the notes that follow. This
                // comes before rests and holds are told apart, so theirs carry on as well: after
                // "r:2" a plain C4 lasts 2 beats.
                duration = written;
                rest = rest[..colon];
            }

            switch (rest)
            {
                case "r":
                    return (new LineItem(ItemKind.Rest, Fraction.Zero, duration, [], null, 0), repeat);
                case "_":
                    return (new LineItem(ItemKind.Hold, Fraction.Zero, duration, [], null, 0), repeat);
            }

            int? glide = null;
            var arrow = rest.IndexOf('>');
            if (arrow >= 0)
            {
                // What follows the arrow must be a single pitch too: a chord there fails in Pitch.
                glide = Pitch(rest[(arrow + 1)..], token);
                rest = rest[..arrow];
                if (rest.Contains('+'))
                {
                    throw Fail("\"" + token + "\": only a single note can glide");
                }
            }

            var pitches = rest.Split('+').Select(p => Pitch(p, token)).ToArray();
            return (new LineItem(ItemKind.Note, Fraction.Zero, duration, pitches, glide, velocity), repeat);
        }

        private int Pitch(string text, string token)
        {
            var m = PitchPattern().Match(text);
            if (!m.Success)
            {
                throw Fail("\"" + token + "\" is not a note: write a pitch as C4, F#5 or Bb3, a rest as r, a hold as _");
            }

            var letter = char.ToUpperInvariant(m.Groups[1].Value[0]);
            // Semitones above C, indexed from the letter A: A is 9, B is 11, C is 0.
            int[] classes = [9, 11, 0, 2, 4, 5, 7];
            var semitone = classes[letter - 'A'] + (m.Groups[2].Value == "#" ? 1 : m.Groups[2].Value == "b" ? -1 : 0);
            var octave = int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
            // The MIDI note number less 69, so A4 gives 12 * 5 + 9 - 69 = 0 and C4 gives -9. An
            // accidental may cross the octave: Cb4 is -10, the same as B3, while Cb0 is -58 and
            // falls below the range.
            var pitch = 12 * (octave + 1) + semitone - 69;
            if (pitch < LowestPitch || pitch > HighestPitch)
            {
                throw Fail("\"" + token + "\" is out of range (C0 to C9)");
            }

            return pitch;
        }

        private Score BuildMusic()
        {
            if (_play == null)
            {
                throw Fail("music needs a \"play\" line naming its sections in order");
            }

            var notes = new List<ScoreNote>();
            var offset = Fraction.Zero;
            foreach (var (name, line) in _play)
            {
                if (!_sections.TryGetValue(name, out var section))
                {
                    throw new ScoreException(file, line, "\"play\" names section \"" + name + "\", which is not defined");
                }

                foreach (var track in section.Lines)
                {
                    // Divides without remainder, because CloseSection has checked every section by
                    // the time Finish gets here.
                    var cycles = section.Bars / track.Bars.Count;
                    var bars = Enumerable.Repeat(track.Bars, cycles).SelectMany(b => b);
                    AddNotes(notes, track, bars, offset, perBar: true);
                }

                // Moves on by the declared bars, whatever the tracks hold, so a section without
                // track lines is a silence of its full length. In 4/4, after sections of 4 and 8
                // bars the next one starts at beat 48.
                offset += new Fraction((long)section.Bars * _meter, 1);
            }

            return MakeScore(offset, notes);
        }

        private Score BuildEffect()
        {
            if (_effectLines.Count == 0)
            {
                throw Fail("the effect has no track lines");
            }

            var notes = new List<ScoreNote>();
            foreach (var track in _effectLines)
            {
                // Every track line starts at zero, so the lines sound together; a continuation
                // line is what makes a track longer.
                AddNotes(notes, track, track.Bars, Fraction.Zero, perBar: false);
            }

            // Reached when the lines hold nothing but rests.
            if (notes.Count == 0)
            {
                throw Fail("the effect has no notes");
            }

            // The latest end, not the end of the last note listed: a note from 0 to 1 outlasts one
            // from 1/2 to 3/4. Rests after the final note add nothing.
            var end = notes.Aggregate(Fraction.Zero, (max, n) => n.Start + n.Length > max ? n.Start + n.Length : max);
            return MakeScore(end, notes);
        }

        // Bars of music start on the bar lines; an effect's bars simply follow one another.
        private void AddNotes(List<ScoreNote> notes, TrackLine track, IEnumerable<List<LineItem>> bars, Fraction start, bool perBar)
        {
            var barStart = start;
            // Kept across bars, so a hold at the start of a bar lengthens the note before the bar
            // sign: "C4:4 | _" becomes one note of 8 beats. It starts empty in each call, so a
            // hold cannot reach back into the previous section.
            List<ScoreNote> last = [];
            foreach (var bar in bars)
            {
                var barLength = Fraction.Zero;
                foreach (var item in bar)
                {
                    // Items are in time order, so after the loop this is the end of the last one,
                    // and so the length of the bar.
                    barLength = item.Offset + item.Length;
                    var at = barStart + item.Offset;
                    switch (item.Kind)
                    {
                        case ItemKind.Rest:
                            // After a rest there is nothing to lengthen, so a hold that follows it
                            // is refused.
                            last = [];
                            break;
                        case ItemKind.Hold:
                            if (last.Count == 0)
                            {
                                throw new ScoreException(file, track.Line, "a hold \"_\" of " + track.Instrument.Name + " follows no note");
                            }

                            foreach (var note in last)
                            {
                                // Changes the ScoreNote and not the LineItem. The items are read
                                // again for each repeat of the track or section, and every pass
                                // must start from the written lengths.
                                note.Length += item.Length;
                            }

                            break;
                        default:
                            var pitches = track.Instrument.IsDrum ? Array.Empty<int>() : item.Pitches;
                            var added = new ScoreNote(track.Instrument, at, item.Length, pitches, item.Glide, item.Velocity, track.Line);
                            notes.Add(added);
                            last = [added];
                            break;
                    }
                }

                barStart += perBar ? new Fraction(_meter, 1) : barLength;
            }
        }

        /// <summary>
        /// OrderBy is a stable sort, so the notes of one instrument stay in the order they were
        /// added while the instruments follow their order of definition.
        /// </summary>
        private Score MakeScore(Fraction length, List<ScoreNote> notes) => new()
        {
            Name = _name!,
            Kind = _kind,
            SourceFile = file,
            Tempo = _tempo,
            BeatsPerBar = _meter,
            Seed = _seed ?? NoiseSource.Hash(_name!),
            ReverbSize = _reverbSize,
            ReverbDamping = _reverbDamping,
            ReverbLevel = _reverbLevel,
            EchoDelay = _echoDelay,
            EchoFeedback = _echoFeedback,
            LowPass = _lowPass,
            Loudness = _loudness,
            PeakCeiling = _peak,
            LengthInBeats = length,
            Instruments = _instrumentOrder,
            Notes = [.. notes.OrderBy(n => n.Instrument.Index)],
        };

        private double Number(string[] words, int index, double min, double max)
        {
            // The range is tested in the positive and then negated so that NaN, for which every
            // comparison is false, is refused as well. A missing word gives the same message as a
            // bad one.
            if (index >= words.Length || !double.TryParse(words[index], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !(value >= min && value <= max))
            {
                throw Fail("\"" + words[0] + "\" takes a number from " + min.ToString(CultureInfo.InvariantCulture) + " to " + max.ToString(CultureInfo.InvariantCulture));
            }

            return value;
        }

        private void Expect(string[] words, int count)
        {
            if (words.Length != count)
            {
                throw Fail("\"" + words[0] + "\" has " + (words.Length - 1) + " values, expected " + (count - 1));
            }
        }

        /// <summary>
        /// Must list every word that ReadLine treats as a directive; one left out could be taken as
        /// an instrument name, and its track lines would then be read as the directive. It also
        /// holds "r", the sign for a rest.
        /// </summary>
        private static bool IsKeyword(string word) =>
            word is "music" or "effect" or "tempo" or "meter" or "seed" or "reverb" or "echo" or "lowpass" or "level" or "peak" or "instrument" or "section" or "end" or "play" or "r";

        /// <summary>
        /// Returns the exception for the caller to throw, so the compiler sees that the path ends
        /// there and it can serve as an arm of a switch expression.
        /// </summary>
        private ScoreException Fail(string problem) => new(file, _line, problem);

        // A comment starts with # at the start of a line or after a space; F#5 is a note.
        private static string StripComment(string line)
        {
            for (var i = 0; i < line.Length; i++)
            {
                // Only whitespace counts as a gap: a # directly after a bar sign stays in the text
                // and is then refused as a note.
                if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1])))
                {
                    return line[..i];
                }
            }

            return line;
        }
    }
}
