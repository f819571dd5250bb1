/*
 * Tests the voices command and the renderer behind it without an installed speech program. Run
 * calls VoicesCommand.Run directly, so its arguments start with the action, not with a command
 * name. The nested ToneSynthesiser stands in for speech with a computed tone and records the words
 * it was asked for. Quiz sources and clips live in a temporary folder per test case, except where
 * the repository's own quizzes and clips are checked.
 */
using Kesto.Vellora.Tools.quiz;
using Kesto.Vellora.Tools.sound;
using Kesto.Vellora.Tools.voice;

namespace Vellora.Tools.Tests.voice;

public sealed class VoicesCommandTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vellora-voices-").FullName;

    private string Quiz => Path.Combine(_folder, "quiz");

    private string Sound => Path.Combine(_folder, "sound");

    private string Clip(string word) => VoiceFolder.PathOf(Sound, word);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static string ShippedSound => Path.Combine(RepoPaths.Root, SoundBuild.OutputFolder);

    private (int Code, string Output, string Error) Run(ISpeechSynthesiser synthesiser, params string[] args)
    {
        var (output, error) = (new StringWriter(), new StringWriter());
        var code = VoicesCommand.Run(args, output, error, synthesiser);
        return (code, output.ToString(), error.ToString());
    }

    private (int Code, string Output, string Error) Run(params string[] args) => Run(new ToneSynthesiser(), args);

    // A small quiz source: the English question of E_To_K and the English answer of K_To_E need clips, a phrase none.
    private void WriteQuizzes()
    {
        Directory.CreateDirectory(Quiz);
        // "Apple" and "apple" come from different rows but must end as one word, and "ice cream"
        // is refused for its space. The words left to speak are therefore apple and tree.
        File.WriteAllLines(Path.Combine(Quiz, "Grade3.tsv"),
        [
            string.Join('\t', QuizColumns.Header),
            "3101\t3\tE_To_K\t1\tApple\t사과\t사과#배#감\t2",
            "3102\t3\tK_To_E\t1\t나무\ttree\ttree#flower#grass\t2",
            "3103\t3\tE_To_K\t2\tice cream\t아이스크림\t아이스크림#과자#빵\t2",
            "3104\t3\tK_To_E\t2\t사과\tapple\tapple#pear#peach\t2",
        ]);
    }

    [Fact]
    public void The_shipped_clips_are_one_for_each_english_word_of_the_shipped_quizzes_within_the_limits()
    {
        var (code, output, error) = Run(new ToneSynthesiser(), "check", "--quiz", RepoPaths.QuizSource, "--out", ShippedSound);

        Assert.True(code == 0, error);
        Assert.Matches(@"All \d+ words have a clip", output);
        // A check over too few words could pass as well, so the word list is read again here and
        // probed with words known to belong in it or not.
        var (words, unspeakable) = VoiceWords.Of(QuizTsvSource.ReadFolder(RepoPaths.QuizSource));
        Assert.Empty(unspeakable);
        Assert.Contains("elephant", words); // the answer of 코끼리
        Assert.Contains("cat", words); // the question of cat = 고양이
        Assert.DoesNotContain("camel", words); // only offered as a wrong answer (기린 = giraffe), never read out as the word
    }

    [Fact]
    public void Build_speaks_each_word_once_removes_leftovers_and_check_names_what_is_missing_or_left_over()
    {
        WriteQuizzes();
        Directory.CreateDirectory(Path.Combine(Sound, VoiceFolder.Name));
        // A clip whose word is in no quiz; the build must delete it.
        File.WriteAllBytes(Clip("old"), [1, 2, 3]);
        // Kept in a variable because its list of spoken words is inspected after the build.
        var synthesiser = new ToneSynthesiser();
        // A word that reads two ways is given to the synthesiser as the quiz means it.
        var respellings = Path.Combine(_folder, "respellings.tsv");
        File.WriteAllText(respellings, "# word, tab, text\ntree\ttrea\n");

        var (code, output, error) = Run(synthesiser, "build", "--quiz", Quiz, "--out", Sound, "--respellings", respellings);

        Assert.True(code == 0, error);
        // Comparing the whole list proves that apple was spoken once despite its two rows. It is
        // sorted because the order of the calls does not matter.
        Assert.Equal(["apple", "trea"], synthesiser.Spoken.Order());
        // The respelling changes only what is spoken: the clip is still filed under "tree", the
        // word in the quiz.
        Assert.Equal(["apple", "tree"], VoiceFolder.ClipWords(Sound));
        Assert.Contains("Removed old.wav", output);
        Assert.Contains("note: \"ice cream\" is not one word of letters a to z", output);

        // Causes one fault of each kind: a missing clip, a clip without a word and a clip in the
        // wrong format. The copy to zebra must come before apple is overwritten, so that zebra is
        // a proper clip and only its name is wrong.
        File.Delete(Clip("tree"));
        File.Copy(Clip("apple"), Clip("zebra"));
        File.WriteAllBytes(Clip("apple"), WavFile.WritePcm16(new short[100], VoiceRenderer.SampleRate));
        var (checkCode, _, checkErrors) = Run("check", "--quiz", Quiz, "--out", Sound);

        Assert.Equal(1, checkCode);
        Assert.Contains("no clip for \"tree\"", checkErrors);
        Assert.Contains("zebra.wav: no quiz has the word", checkErrors);
        Assert.Contains("apple.wav: not IMA ADPCM", checkErrors);
    }

    [Fact]
    public void A_missing_synthesiser_writes_nothing_and_says_how_to_install_it()
    {
        WriteQuizzes();

        // Nothing exists at this path, so the synthesiser cannot be started and the build has to
        // fail with 2.
        var (code, _, error) = Run(new FliteSynthesiser("/nonexistent/flite"), "build", "--quiz", Quiz, "--out", Sound);

        Assert.Equal(2, code);
        Assert.Contains("setup-machine.sh --voices", error);
        Assert.Empty(VoiceFolder.ClipWords(Sound));
    }

    [Theory]
    [InlineData(new[] { "speak" }, "unknown action")]
    [InlineData(new[] { "check", "--quiz" }, "incomplete option")]
    public void Bad_arguments_are_named(string[] args, string message)
    {
        var (code, _, error) = Run(args);

        Assert.Equal(2, code);
        Assert.Contains(message, error);
    }

    [Theory]
    [InlineData(0.3, 0.05)] // a quiet word is brought up to the effects' loudness
    [InlineData(1.2, 0.95)] // a long, loud one is turned down and never passes the effects' ceiling
    public void A_word_is_trimmed_levelled_as_the_effects_and_written_as_the_games_sounds(double seconds, double amplitude)
    {
        // The tone has 0.25 s of silence on either side, so a 0.3 s word arrives as 0.8 s of
        // samples.
        var (samples, rate) = ToneSynthesiser.Word(seconds, amplitude);

        var clip = VoiceRenderer.Render("word", samples, rate);

        var (decoded, decodedRate, format) = WavFile.Read(clip.FileBytes);
        Assert.Equal((WavFile.ImaAdpcmFormat, VoiceRenderer.SampleRate), (format, decodedRate));
        // The silence of 0.25 s either side is gone but for a short lead and tail.
        Assert.InRange(clip.Seconds, seconds, seconds + 0.1);
        // ADPCM is stored in whole blocks, so decoding may give up to one block more than the
        // clip's own length.
        Assert.InRange(decoded.Length, clip.Seconds * decodedRate, clip.Seconds * decodedRate + VoiceRenderer.SamplesPerBlock);
        Assert.InRange(clip.PeakDecibels, -12, ScoreRenderer.EffectPeak);
        // The window reaches further down (1.5) than up (0.5), so a clip may end somewhat quieter
        // than the effects but hardly louder.
        Assert.InRange(clip.Loudness, ScoreRenderer.EffectLoudness - 1.5, ScoreRenderer.EffectLoudness + 0.5);
        Assert.True(clip.FileBytes.Length <= VoiceFolder.MaxClipBytes);
        // Starting at exactly zero, the clip begins without a jump from silence.
        Assert.Equal(0, decoded[0]);
    }

    // Speaks a harmonic tone between two stretches of silence, as a 16 kHz synthesiser would; counts the words.
    private sealed class ToneSynthesiser : ISpeechSynthesiser
    {
        public List<string> Spoken { get; } = new();

        public string Name => "tone";

        public (short[] Samples, int SampleRate) Speak(string word)
        {
            // List is not safe for concurrent writes; the lock lets Speak be called from several
            // threads.
            lock (Spoken)
                Spoken.Add(word);
            return Word(0.4, 0.2);
        }

        /// <summary>
        /// Builds the samples as silence, tone, silence. For 0.3 s at 16000 Hz that is 4000 + 4800
        /// + 4000 = 12800 samples; the loop fills only the middle, and the rest keeps the zeros of
        /// a new array.
        /// </summary>
        public static (short[] Samples, int SampleRate) Word(double seconds, double amplitude)
        {
            const int rate = 16000;
            var silence = (int)(0.25 * rate);
            var voiced = (int)(seconds * rate);
            var samples = new short[2 * silence + voiced];
            for (var i = 0; i < voiced; i++)
            {
                var t = (double)i / rate;
                // Half a sine wave: 0 at the first voiced sample, 1 in the middle and nearly 0 at
                // the end, so the tone fades in and out of the silence.
                var envelope = Math.Sin(Math.PI * i / voiced);
                // The three weights add up to 1, so the sum stays within -1 and 1. With an
                // amplitude of at most 1 the cast to short below cannot overflow; 0.95 gives at
                // most about 31128.
                var tone = 0.6 * Math.Sin(2 * Math.PI * 220 * t) + 0.3 * Math.Sin(2 * Math.PI * 660 * t) + 0.1 * Math.Sin(2 * Math.PI * 2200 * t);
                samples[silence + i] = (short)(32767 * amplitude * envelope * tone);
            }

            return (samples, rate);
        }
    }
}
