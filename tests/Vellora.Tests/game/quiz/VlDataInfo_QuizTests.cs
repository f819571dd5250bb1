/*
 * Checks what Init does to a quiz row. Its first call validates the answer lengths against the
 * quiz type and logs a bad row; each call shuffles the answers. DataValidation therefore has a
 * meaning only after Init, which is why the tests call it before reading the flag.
 */
using Kesto.Vellora;

namespace Vellora.Tests.game.quiz;

[Collection(DataInfoCollection.Name)]
public class VlDataInfo_QuizTests
{
    /// <summary>
    /// The first answer given is the correct one; null or empty answers leave Answer null.
    /// </summary>
    private static VlDataInfo_Quiz Quiz(eQuizType type, params string[]? answers) =>
        new() { Stage = 3, QuizType = type, Answers = answers, Answer = answers?.FirstOrDefault() };

    /// <summary>
    /// Six characters are allowed for E_To_K and eight for K_To_E, both inclusive: "elephant"
    /// passes, "elephants" fails, and one long answer spoils the whole row. For Max even one
    /// character is too many, while a row without answers has nothing to break a limit and is
    /// valid.
    /// </summary>
    public static TheoryData<eQuizType, string[]?, bool> Cases => new()
    {
        { eQuizType.E_To_K, ["고양이", "여섯글자단어", "개"], true },
        { eQuizType.E_To_K, ["고양이", "일곱글자의단어", "개"], false },
        { eQuizType.K_To_E, ["elephant", "cat", "dog"], true },
        { eQuizType.K_To_E, ["elephants", "cat", "dog"], false },
        // The limit follows the quiz type, whatever script the text is in.
        { eQuizType.K_To_E, ["abcdefgh"], true },
        { eQuizType.E_To_K, ["abcdefg"], false },
        { eQuizType.Max, ["a"], false },
        { eQuizType.E_To_K, [], true },
        { eQuizType.Max, null, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Init_validates_answer_lengths_by_quiz_type(eQuizType type, string[]? answers, bool valid)
    {
        var quiz = Quiz(type, answers);
        quiz.Init();
        Assert.Equal(valid, quiz.DataValidation);
    }

    [Fact]
    public void An_invalid_quiz_is_logged_in_red_once_however_often_it_is_asked()
    {
        var quiz = new VlDataInfo_Quiz { Stage = 4, QuizType = eQuizType.E_To_K, Answers = ["일곱글자의단어"] };
        var lines = LogCapture.Run(() =>
        {
            for (var i = 0; i < 3; i++)
                quiz.Init();
        });

        Assert.Single(lines, line => line == "<color=red>데이터 문제있음 - 4 stage - 0</color>");
        Assert.False(quiz.DataValidation);
    }

    [Fact]
    public void Validation_is_done_once_so_later_changes_keep_the_first_result()
    {
        var quiz = Quiz(eQuizType.K_To_E, "cat", "dog", "fox");
        quiz.Init();
        // Twelve letters exceed the limit of eight, so a second validation would turn the flag to
        // false.
        quiz.Answers = ["hippopotamus"];
        quiz.Init();
        Assert.True(quiz.DataValidation);
    }

    [Fact]
    public void Every_Init_gives_the_same_answers_a_new_order()
    {
        var quiz = Quiz(eQuizType.E_To_K, "사과", "배", "포도");
        var orders = new HashSet<string>();
        for (var i = 0; i < 60; i++)
        {
            quiz.Init();
            // Sorting takes the order out of the comparison: a shuffle may neither lose nor double
            // an answer.
            Assert.Equal(["배", "사과", "포도"], quiz.Answers!.Order());
            orders.Add(string.Join("#", quiz.Answers!));
        }

        // Six orders exist; sixty shuffles that keep hitting only one would mean no shuffle.
        Assert.True(orders.Count > 1);
    }
}
