/*
 * Tests ScoreParser.Parse from score text to notes with exact start and length in beats, and from
 * faulty text to a ScoreException with its line. Music is checked through sections that a play
 * line puts in order, an effect through track lines without sections. Times are compared as
 * Fractions, so no rounding is involved.
 */
using Kesto.Vellora.Tools.sound;

namespace Vellora.Tools.Tests.sound;

public sealed class ScoreParserTests
{
    private const string Header = "music Test\ntempo 120\ninstrument lead lead\ninstrument kick kick\n";

    [Fact]
    public void Notes_chords_holds_repeats_groups_and_steps_land_where_they_are_written()
    {
        var score = ScoreParser.Parse(Header + """
            section A 2
              lead | C4:1/2 D4 E4+G4:1 _:1 (r:1/4 F#5)*2 | Bb3>C4:2@50 r:1 A4*1 |
              kick | x-o- |
            end
            play A A
            """, "test.score");

        var lead = score.Notes.Where(n => n.Instrument.Name == "lead").ToList();
        // Two bars of four beats, played twice.
        Assert.Equal(new Fraction(16, 1), score.LengthInBeats);
        // Two turns of section A: seven notes of the lead each turn.
        Assert.Equal(2 * 7, lead.Count);
        // Pitches are semitones from A4, so C4 is -9 and F#5 is 9.
        Assert.Equal([-9], lead[0].Pitches);
        // D4 has no length of its own and takes the 1/2 of the note before it.
        Assert.Equal((new Fraction(1, 2), new Fraction(1, 2)), (lead[1].Start, lead[1].Length));
        Assert.Equal([-5, -2], lead[2].Pitches);
        // The chord's one beat is extended by the "_:1" that follows.
        Assert.Equal(new Fraction(2, 1), lead[2].Length);
        // The group starts at beat 3 and each turn is a 1/4 rest and a 1/4 note, so the notes fall
        // on 3 1/4 and 3 3/4.
        Assert.Equal([new Fraction(13, 4), new Fraction(15, 4)], lead.Skip(3).Take(2).Select(n => n.Start));
        Assert.Equal([9], lead[3].Pitches);
        Assert.Equal((-11, -9, 0.5), (lead[5].Pitches[0], lead[5].GlideTo!.Value, lead[5].Velocity));
        // Last note of the second turn: 8 beats for the first turn plus 7 within the section.
        Assert.Equal((new Fraction(15, 1), new Fraction(1, 1)), (lead[13].Start, lead[13].Length));
        // The one-bar kick fills both bars of each turn: hits on 1 and 3, the second soft.
        var kicks = score.Notes.Where(n => n.Instrument.Name == "kick").ToList();
        Assert.Equal(Enumerable.Range(0, 8).Select(i => new Fraction(2 * i, 1)), kicks.Select(k => k.Start));
        Assert.Equal([1.0, 0.5], kicks.Take(2).Select(k => k.Velocity));
    }

    [Fact]
    public void An_effect_runs_its_lines_from_the_start_and_a_continuation_line_carries_on()
    {
        var score = ScoreParser.Parse("""
            effect Ping   # a comment
            instrument a sine
            a C5:1/4 | E5
              | G5:1/2
            a C4:1
            """, "Ping.score");

        Assert.Equal(SoundKind.Effect, score.Kind);
        // E5 takes over the length 1/4 and the continuation line goes on at 1/2, while the second
        // line beginning with "a" starts at zero again.
        Assert.Equal([Fraction.Zero, new Fraction(1, 4), new Fraction(1, 2), Fraction.Zero], score.Notes.Select(n => n.Start));
        Assert.Equal(new Fraction(1, 1), score.LengthInBeats);
    }

    /// <summary>
    /// Each case is a text, the line to be blamed and a part of the message. A missing play line
    /// belongs to no line and gives 0; a section without an end is reported at the line that opens
    /// it.
    /// </summary>
    public static TheoryData<string, int, string> BadScores => new()
    {
        { "tempo 120", 1, "begins with \"music NAME\"" },
        { "music ../up", 1, "begins with \"music NAME\"" },
        { Header + "section A 1\n  lead | C4:1 D4 |\nend\nplay A", 6, "lasts 2 beats, not 4" },
        { Header + "section A 3\n  kick | x--- | x--- |\nend\nplay A", 6, "do not fill the 3 bars" },
        { Header + "section A 1\n  lead | H4:4 |\nend\nplay A", 6, "\"H4:4\" is not a note" },
        { Header + "section A 1\n  lead | C4+E4>G4:4 |\nend\nplay A", 6, "only a single note can glide" },
        { Header + "section A 1\n  lead | _:4 |\nend\nplay A", 6, "follows no note" },
        { Header + "section A 1\n  kick | x-y- |\nend\nplay A", 6, "not 'y'" },
        { Header + "section A 1\n  bass | C2:4 |\nend\nplay A", 6, "\"bass\" is no instrument" },
        { Header + "section A 1\n  lead | C4:4 |\nend\nplay A B", 8, "section \"B\", which is not defined" },
        { Header + "section A 1\n  lead | C4:4 |\nend", 0, "needs a \"play\" line" },
        { Header + "section A 1\n  lead | C4:4 |", 5, "has no \"end\"" },
        { Header + "instrument pad organ", 5, "unknown preset \"organ\"" },
        { Header + "instrument pad pad loudness=3", 5, "unknown setting \"loudness\"" },
        { Header + "  | C4:4 |", 5, "continues a track line" },
        { Header + "tempo fast", 5, "\"tempo\" takes a number" },
    };

    [Theory]
    [MemberData(nameof(BadScores))]
    public void A_score_with_a_problem_is_refused_with_its_line(string text, int line, string problem)
    {
        var e = Assert.Throws<ScoreException>(() => ScoreParser.Parse(text, "bad.score"));

        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Message);
        Assert.StartsWith("bad.score", e.Message);
    }
}
