using System.Numerics;
using Kesto;
using Kesto.Vellora;
using Orla;
using Orla.Audio;

namespace Vellora.Tests.game.quiz;

public class VlVoiceTests
{
    [Theory]
    [InlineData(eQuizType.E_To_K, "Monday", "월요일", "monday")] // the English question, in lower case
    [InlineData(eQuizType.K_To_E, "국어", "Korean", "korean")] // the English answer
    [InlineData(eQuizType.E_To_K, "ice cream", "아이스크림", null)] // a phrase names no clip
    [InlineData(eQuizType.K_To_E, "동전", "../Effect/Coin", null)] // nor does a path
    [InlineData(eQuizType.K_To_E, "동전", "", null)]
    [InlineData(eQuizType.Max, "coin", "coin", null)]
    public void The_clip_of_a_quiz_is_its_english_word_in_lower_case(eQuizType type, string question, string answer, string? clip) =>
        Assert.Equal(clip, VlVoice.WordOf(type, question, answer));
}

/// <summary>
/// Which clip the quiz flow asks the sound manager for: the English question as it appears, the English answer of a
/// Korean question answered right, and the word of each review page; the shipped clips are played on the voice channel.
/// </summary>
[Collection(StageCollection.Name)]
public sealed class VlQuizVoiceTests : IDisposable
{
    private readonly StageHarness _harness = new();
    private readonly CountingAudioOutput _output = new();
    private readonly List<string> _asked = new();

    public VlQuizVoiceTests() => AudioOutput.Current = _output;

    private StageScene S => _harness.Scene;

    public void Dispose()
    {
        VlSettings.Current = new VlSettings();
        AudioOutput.Current = new SilentAudioOutput();
        _harness.Dispose();
    }

    private void StartRunning()
    {
        S.StartRunning();
        _harness.ClearObstacles();
        S.Root.SoundManager!.VoiceRequested += _asked.Add;
    }

    // Asks quizzes until one of the type comes up; what was asked for before it is forgotten.
    private VlDataInfo_Quiz AskOf(eQuizType type)
    {
        for (var n = 0; n <= S.Quiz.QuizPool.Count; n++)
        {
            _asked.Clear();
            S.Quiz.Make();
            if (S.Quiz.CurrentQuizData!.QuizType == type)
                return S.Quiz.CurrentQuizData;
            S.Quiz.OnQuizDestroy();
        }

        throw new InvalidOperationException("no quiz of type " + type + " in the pool");
    }

    private static string WrongOf(VlDataInfo_Quiz quiz) => quiz.Answers!.First(a => a != quiz.Answer);

    [Fact]
    public void An_english_question_is_spoken_as_it_appears_and_a_korean_one_when_it_is_answered_right()
    {
        StartRunning();

        var english = AskOf(eQuizType.E_To_K);
        Assert.Equal([english.Question!.ToLowerInvariant()], _asked);
        // The shipped clip plays (named by its file or by its resource path, as the loader names it).
        Assert.Contains(_output.Started, clip => clip.Split('/')[^1] == english.Question!.ToLowerInvariant());
        S.Quiz.OnCollision(english.Answer!, Vector3.Zero);
        Assert.Single(_asked); // its Korean answer is not spoken

        var korean = AskOf(eQuizType.K_To_E);
        Assert.Empty(_asked);
        S.Quiz.OnCollision(korean.Answer!, Vector3.Zero);
        Assert.Empty(_asked); // not over the first notes of "CorrectAnswer"
        StageScene.StepSeconds(VlQuiz.AnswerVoiceDelay + 0.05f);
        Assert.Equal([korean.Answer!.ToLowerInvariant()], _asked);

        var missed = AskOf(eQuizType.K_To_E);
        S.Quiz.OnCollision(WrongOf(missed), Vector3.Zero);
        StageScene.StepSeconds(VlQuiz.AnswerVoiceDelay + 0.05f);
        Assert.Empty(_asked);
    }

    [Fact]
    public void Each_review_page_speaks_its_english_word_and_so_do_the_speaker_button_and_the_key_v()
    {
        StartRunning();
        var notes = new[] { AskOf(eQuizType.K_To_E), null, null }.ToList();
        S.Quiz.OnCollision(WrongOf(notes[0]!), Vector3.Zero);
        notes[1] = AskOf(eQuizType.E_To_K);
        S.Quiz.OnCollision(WrongOf(notes[1]!), Vector3.Zero);
        _asked.Clear();

        // As the result opens: the first page at once, its word once the result's own sounds have played.
        S.Quiz.OpenQuizNotes(1f);
        Assert.Empty(_asked);
        StageScene.StepSeconds(1.05f);
        S.Quiz.NextQuizNote();
        S.Window.OnClick_SpeakQuestion();
        Assert.Equal([notes[0]!.Answer!.ToLowerInvariant(), notes[1]!.Question!.ToLowerInvariant(), notes[1]!.Question!.ToLowerInvariant()], _asked);

        S.Window.CurrentPopupType = ePopupType.Result;
        Assert.True(S.Window.OnVoiceKey());
        Assert.Equal(4, _asked.Count);
    }

    [Fact]
    public void With_the_voice_off_nothing_is_asked_for_and_a_word_without_a_clip_is_silent()
    {
        StartRunning();
        VlSettings.Current = new VlSettings { Voice = false };
        AskOf(eQuizType.E_To_K);
        Assert.Empty(_asked);

        VlSettings.Current = new VlSettings();
        var sound = S.Root.SoundManager!;
        Assert.Null(sound.PlayVoice("nosuchword"));
        Assert.Equal("nosuchword", _asked[^1]);
        Assert.DoesNotContain(_output.Started, clip => clip.Contains("nosuchword", StringComparison.Ordinal));
    }
}
