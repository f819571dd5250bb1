/*
 * Plays the quiz flow on a stage: Make takes a quiz from the queue, shows its question and sends
 * three answers towards the runner, and a touch judges one of them. Tests call Make themselves and
 * use Touch to bring an answer to the runner instead of waiting for it, then check the counters,
 * the notes and the result window. Two further classes run the same flow with an empty quiz table
 * and with one lacking stages 7 and 8. The table is static, so their constructors change it and
 * the tests that need the shipped one have to load it again.
 */
using System.Numerics;
using Kesto;
using Kesto.Vellora;
using Orla;
using Orla.Tweens;

namespace Vellora.Tests.game.quiz;

/// <summary>The quiz flow on a running stage: asking, the answers' journey, judging, the candy, the notes and their review.</summary>
[Collection(StageCollection.Name)]
public sealed class VlQuizTests : IDisposable
{
    private readonly StageHarness _harness = new();

    private StageScene S => _harness.Scene;

    private VlQuiz Quiz => S.Quiz;

    public void Dispose() => _harness.Dispose();

    // A running stage with one quiz asked by hand, before the stage loop's first mark.
    private IReadOnlyList<VlAnswer> AskOne()
    {
        StartRunning();
        Quiz.Make();
        // An empty pool makes Make ask nothing; this stops the test here and not at some later
        // index.
        Assert.Equal(3, Quiz.CurrentAnswers.Count);
        return Quiz.CurrentAnswers;
    }

    // The stage running without obstacles, so that the runner is never hit while it stands in its lane.
    private void StartRunning()
    {
        S.StartRunning();
        _harness.ClearObstacles();
    }

    /// <summary>
    /// Fails unless exactly one answer carries the text, so it also guards against doubled answers.
    /// </summary>
    private VlAnswer AnswerWithText(string? text) => Quiz.CurrentAnswers.Single(a => a.Text == text);

    private VlAnswer AWrongAnswer() => Quiz.CurrentAnswers.First(a => a.Text != Quiz.CurrentQuizData!.Answer);

    // Puts an answer where the runner is, so the next physics step makes them touch.
    private void Touch(VlAnswer answer)
    {
        // 0.8 above the runner's position is the height at which side-lane answers float. The
        // single step is needed for physics to notice the overlap; without it nothing is judged.
        answer.Transform.Position = S.Runner.Transform.Position + new Vector3(0f, 0.8f, 0f);
        Engine.Step(StageScene.Frame);
    }

    [Fact]
    public void Make_types_the_question_in_a_second_logs_in_green_and_sends_three_answers_down_the_lanes()
    {
        var answers = AskOne();
        var question = Quiz.CurrentQuizData!.Question!;

        Assert.True(Quiz.IsQuestionShown);
        Assert.Contains("<color=green>보기 생성</color>", _harness.Lines);
        for (var i = 0; i < 3; i++)
        {
            var p = answers[i].Transform.Position;
            Assert.Equal(VlAnswer.SpawnX, p.X, 3);
            Assert.Equal(VlBase.LanePositions[i].Z, p.Z, 3);
            // The root's −14.2 and the lane's 15 give a height of 0.8; the centre lane's answer
            // hangs 1.5 higher, at 2.3.
            Assert.Equal(QuizStageScene.AnswerRootY + VlBase.LanePositions[i].Y + (i == 1 ? 1.5f : 0f), p.Y, 3);
            Assert.Equal(Quiz.CurrentQuizData.Answers![i], answers[i].Text);
            Assert.False(answers[i].IsLabelShown);
        }

        StageScene.StepSeconds(0.5f);
        Assert.InRange(Quiz.QuestionText!.VisibleCharacters, 0, question.Length - 1);
        StageScene.StepSeconds(0.55f);
        Assert.Equal(question, Quiz.QuestionText.Text);
        // When the typing ends, the count goes to −1 and not to the length of the text.
        Assert.Equal(-1, Quiz.QuestionText.VisibleCharacters);

        // While a quiz is open, the next mark asks nothing.
        var current = Quiz.CurrentQuizData;
        Quiz.Make();
        Assert.Same(current, Quiz.CurrentQuizData);
    }

    [Fact]
    public void An_answer_drifts_at_the_announced_speed_then_shows_its_label_and_reaches_the_runner_in_exactly_its_remain_time()
    {
        var answer = AskOne()[0];
        // 5 until the first speed announcement after the answer was made (the stage runs at 7).
        var x0 = answer.Transform.Position.X;
        StageScene.StepSeconds(1f);
        Assert.Equal(5f, x0 - answer.Transform.Position.X, 1);

        // Setting the speed announces it, and the answer takes over the announced value. Until
        // then it kept its own 5 although the stage was running at 7.
        S.Stage.BGMoveSpeed = 12f;
        x0 = answer.Transform.Position.X;
        StageScene.StepSeconds(1f);
        Assert.Equal(12f, x0 - answer.Transform.Position.X, 1);

        StageScene.StepUntil(() => answer.IsLabelShown, 10f);
        Assert.True(answer.TextLabel!.Shown);
        Assert.True(answer.LabelPlate!.Enabled);
        // The label appears in the first frame at or past ShowTextX. One frame at 12 m/s covers 12
        // / 60 = 0.2 m, the most it can overshoot; 0.01 allows for rounding.
        Assert.InRange(answer.Transform.Position.X, VlAnswer.ShowTextX - 12f / 60f - 0.01f, VlAnswer.ShowTextX);

        // Whatever the speed now, it takes the answer's remain time to reach the runner's x.
        S.Stage.BGMoveSpeed = 16f;
        var took = 0f;
        while (answer.Transform.Position.X > QuizStageScene.RunnerX)
        {
            // With its collider on, the answer would be taken on touching the runner, before its x
            // reaches the runner's, and the measured time would be wrong.
            answer.SceneObject.GetComponent<Orla.BoxCollider>()!.Enabled = false;
            Engine.Step(StageScene.Frame);
            took += StageScene.Frame;
        }

        // Time is counted in whole frames, so two frames either way are allowed.
        Assert.InRange(took, answer.RemainTime - 2f * StageScene.Frame, answer.RemainTime + 2f * StageScene.Frame);
    }

    /// <summary>
    /// Only a positive size is used. NaN has its own row because every ordered comparison with it
    /// is false, so a plain check for "zero or less" would let it through.
    /// </summary>
    [Theory]
    [InlineData(3f, 3f)]
    [InlineData(0f, VlDataInfo_Quiz.DefaultFontSize)]
    [InlineData(-1f, VlDataInfo_Quiz.DefaultFontSize)]
    [InlineData(float.NaN, VlDataInfo_Quiz.DefaultFontSize)]
    public void The_answers_are_drawn_at_the_quiz_font_size_and_at_the_default_when_it_is_none(float fontSize, float drawn)
    {
        StartRunning();
        // The whole pool is changed, since the test does not know which quiz Make will take.
        foreach (var quiz in Quiz.QuizPool)
            quiz.FontSize = fontSize;

        Quiz.Make();

        Assert.All(Quiz.CurrentAnswers, answer => Assert.Equal(drawn, answer.TextLabel!.FontSize));
    }

    [Fact]
    public void The_first_answer_the_runner_touches_is_taken_and_no_other_of_that_quiz_counts()
    {
        var answers = AskOne();
        var correct = AnswerWithText(Quiz.CurrentQuizData!.Answer);

        Touch(correct);
        // The quiz is closed by now, so this second touch must leave all the counters at one.
        Touch(answers.First(a => a != correct));
        Engine.Step(StageScene.Frame);

        Assert.Equal(1, S.Info.TotalAnswerCount);
        Assert.Equal(1, S.Info.CorrectAnswerCount);
        Assert.Equal(500, S.Info.BonusScore);
        Assert.False(Quiz.IsQuestionShown);
        Assert.True(correct.IsTaken);
        Assert.False(correct.TextLabel!.Shown);
        Assert.Equal(1, S.Effects.ActiveCount("AnswerEffect"));

        // The taken answer goes out of play 2 s later, kept for the next
        // question, which starts it again whole.
        StageScene.StepSeconds(2.1f);
        // A taken answer is only switched off and is used again by the next Make. That call must
        // therefore undo everything the taking did, or the next question would get an answer that
        // is inactive, already taken or without its look.
        Assert.False(correct.SceneObject.ActiveSelf);
        Quiz.Make();
        Assert.Contains(correct, Quiz.CurrentAnswers);
        Assert.True(correct.SceneObject.ActiveSelf);
        Assert.False(correct.IsTaken);
        Assert.All(correct.SceneObject.GetComponentsInChildren<Orla.Rendering.MeshRenderer>(), m => Assert.True(m.Enabled));
    }

    [Fact]
    public void Answers_of_a_finished_quiz_do_not_count_for_the_next_one()
    {
        var first = AskOne();
        // Picked before the touch, while CurrentAnswers still belongs to the first quiz.
        var leftover = AWrongAnswer();
        Touch(AnswerWithText(Quiz.CurrentQuizData!.Answer));
        // Asked without waiting, so the untouched answers of the first quiz are still about when
        // the second one opens.
        Quiz.Make();

        Touch(leftover);

        Assert.Equal(1, S.Info.TotalAnswerCount);
        Assert.True(Quiz.IsQuestionShown);
        Assert.DoesNotContain(leftover, Quiz.CurrentAnswers);
        // The list handed out for the first quiz keeps its three entries; asking again does not
        // change it.
        Assert.Equal(3, first.Count);
    }

    /// <summary>
    /// A correct answer adds 1.5 up to 16, so 15.5 ends at 16 and not 17. A wrong one takes 1 down
    /// to 7, so 7.5 ends at 7 and not 6.5. At a bound the speed stays, but the answer still counts.
    /// </summary>
    [Theory]
    [InlineData(true, 15.5f, 16f)]
    [InlineData(true, 16f, 16f)]
    [InlineData(true, 7f, 8.5f)]
    [InlineData(false, 7.5f, 7f)]
    [InlineData(false, 7f, 7f)]
    [InlineData(false, 12f, 11f)]
    public void The_answer_outcomes_keep_the_speed_between_7_and_16_and_count(bool correct, float before, float after)
    {
        StartRunning();
        S.Stage.BGMoveSpeed = before;

        if (correct)
            S.Stage.CorrectQuiz();
        else
            S.Stage.WorngQuiz();

        Assert.Equal(after, S.Stage.BGMoveSpeed);
        Assert.Equal(1, S.Info.TotalAnswerCount);
        Assert.Equal(correct ? 1 : 0, S.Info.CorrectAnswerCount);
        Assert.Equal(correct ? 500 : 0, S.Info.BonusScore);
        // Child 0 is the mark for a correct answer and child 1 the one for a wrong answer. After
        // about a second it must be hidden again with the scale back at one, or the next mark
        // would start from a wrong size.
        var mark = S.Window.ScoreInfo.AnswerMark!.Transform;
        Assert.True(mark.GetChild(correct ? 0 : 1).SceneObject.ActiveSelf);
        StageScene.StepSeconds(1.05f);
        Assert.False(mark.GetChild(correct ? 0 : 1).SceneObject.ActiveSelf);
        Assert.Equal(Vector3.One, mark.LocalScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void During_a_candy_boost_the_outcomes_leave_the_speed_but_still_count(bool correct)
    {
        StartRunning();
        S.Runner.StartRoutine(S.Runner.UseCandyItem());
        Assert.True(S.Runner.IsInvincibility);

        if (correct)
            S.Stage.CorrectQuiz();
        else
            S.Stage.WorngQuiz();

        // The boost speed holds exactly: neither the 1.5 gained nor the 1 lost is applied, while
        // the counters and the score go on as usual.
        Assert.Equal(VlMainActor.CandyBoostSpeed, S.Stage.BGMoveSpeed);
        Assert.Equal(1, S.Info.TotalAnswerCount);
        Assert.Equal(correct ? 500 : 0, S.Info.BonusScore);
    }

    [Fact]
    public void The_stage_keeps_the_numbers_of_its_answered_and_wrong_quizzes_until_the_next_set_up()
    {
        StartRunning();
        var answered = new List<int>();
        var wrong = new List<int>();
        for (var n = 0; n < 4; n++)
        {
            Quiz.Make();
            var quiz = Quiz.CurrentQuizData!;
            answered.Add(quiz.QuizIndex);
            // Even rounds are answered correctly and odd ones wrongly, so four numbers are
            // expected in the answered list and two in the wrong one, both in the order asked.
            if (n % 2 == 0)
            {
                Touch(AnswerWithText(quiz.Answer));
            }
            else
            {
                wrong.Add(quiz.QuizIndex);
                Touch(AWrongAnswer());
            }
        }

        Assert.Equal(answered, Quiz.AnsweredQuizIndices);
        Assert.Equal(wrong, Quiz.WrongQuizIndices);
        Assert.All(answered, index => Assert.True(index > 0));
        Assert.Equal("{\"asked\":[" + string.Join(',', answered) + "],\"wrong\":[" + string.Join(',', wrong) + "],\"score\":1234}",
            new StageQuizReport(Quiz.AnsweredQuizIndices, Quiz.WrongQuizIndices, 1234).ToJson());

        // The notes of the review stay for the whole game; the stage's numbers start afresh.
        Quiz.Init();
        Assert.Empty(Quiz.AnsweredQuizIndices);
        Assert.Empty(Quiz.WrongQuizIndices);
        // Two notes remain from the two wrong answers, although the lists of numbers are empty
        // again.
        Assert.Equal(2, Quiz.QuizNoteDatas.Count);
    }

    [Fact]
    public void A_wrong_answer_is_noted_and_the_notes_are_reviewed_within_their_bounds()
    {
        StartRunning();
        var asked = new List<VlDataInfo_Quiz>();
        for (var n = 0; n < 3; n++)
        {
            Quiz.Make();
            asked.Add(Quiz.CurrentQuizData!);
            Touch(AWrongAnswer());
        }

        Assert.Equal(asked, Quiz.QuizNoteDatas);
        Assert.Equal(3, S.Info.TotalAnswerCount);
        Assert.Equal(0, S.Info.CorrectAnswerCount);
        Assert.Equal(0, S.Info.BonusScore);

        var result = S.Window.ResultInfo;
        // Goes to the first note and fills the result window; the caption counts from 1 while the
        // index counts from 0.
        Quiz.ResetQuizNote();
        Assert.Equal("1 / 3", result.ListCountText!.Text);
        Assert.Equal(asked[0].Question, result.QuestionText!.Text);
        Assert.Equal(asked[0].Answer, result.AnswerText!.Text);
        // Five steps over three notes must stop at the last one: moving on neither wraps round nor
        // leaves the list.
        for (var n = 0; n < 5; n++)
            Quiz.NextQuizNote();
        Assert.Equal("3 / 3", result.ListCountText.Text);
        Assert.Equal(asked[2].Answer, result.AnswerText.Text);
        for (var n = 0; n < 5; n++)
            Quiz.PrevQuizNote();
        Assert.Equal("1 / 3", result.ListCountText.Text);
    }

    [Fact]
    public void The_review_without_notes_changes_nothing_but_the_count_and_says_there_is_nothing()
    {
        StartRunning();
        var result = S.Window.ResultInfo;
        // A marker text: if it is still there at the end, no review call wrote an answer.
        result.AnswerText!.Text = "7";

        Quiz.PrevQuizNote();
        Quiz.NextQuizNote();
        Quiz.ResetQuizNote();

        Assert.False(Quiz.HasQuizNotes);
        Assert.Equal(0, Quiz.QuizNoteIndex);
        Assert.Equal(string.Empty, result.ListCountText!.Text);
        Assert.Equal("7", result.AnswerText.Text);
    }

    [Fact]
    public void A_review_with_its_parts_hides_them_and_says_so_without_notes_and_shows_them_again_with_one()
    {
        StartRunning();
        var result = S.Window.ResultInfo;
        var arrows = SceneObject.Create("Arrows");
        result.ReviewParts = [arrows];
        // Keeps the label if the scene has one already and makes one only when it is missing.
        result.QuestionText ??= SceneObject.Create("Question").AddComponent<Orla.UI.TextLabel>();

        Quiz.ResetQuizNote();
        Assert.False(arrows.ActiveSelf);
        Assert.Equal(result.NoWrongAnswersText, result.QuestionText.Text);

        Quiz.Make();
        var asked = Quiz.CurrentQuizData!;
        Touch(AWrongAnswer());
        // The wrong touch adds the note, but the window is filled by this call, which now brings
        // the parts back.
        Quiz.ResetQuizNote();
        Assert.True(arrows.ActiveSelf);
        Assert.Equal(asked.Question, result.QuestionText.Text);
    }

    [Fact]
    public void An_arrow_of_the_review_with_nowhere_to_go_is_not_offered()
    {
        StartRunning();
        var result = S.Window.ResultInfo;
        result.PrevQuestionButton = SceneObject.Create("Prev").AddComponent<Orla.UI.Button>();
        result.NextQuestionButton = SceneObject.Create("Next").AddComponent<Orla.UI.Button>();
        // The notes are added directly, so no quiz has to be played; two are enough to have a
        // first and a last.
        Quiz.QuizNoteDatas.Add(new VlDataInfo_Quiz { Question = "bear", Answer = "곰" });
        Quiz.QuizNoteDatas.Add(new VlDataInfo_Quiz { Question = "cat", Answer = "고양이" });

        var offered = new List<(bool, bool)>();
        Quiz.ResetQuizNote();
        offered.Add((result.PrevQuestionButton.Interactable, result.NextQuestionButton.Interactable));
        Quiz.NextQuizNote();
        offered.Add((result.PrevQuestionButton.Interactable, result.NextQuestionButton.Interactable));
        Quiz.PrevQuizNote();
        offered.Add((result.PrevQuestionButton.Interactable, result.NextQuestionButton.Interactable));

        // On the first note only the next arrow works, on the last only the previous one, and
        // going back restores the first state.
        Assert.Equal([(false, true), (true, false), (false, true)], offered);
    }

    [Fact]
    public void A_won_candy_counts_when_its_flight_into_the_icon_ends_and_never_above_nine()
    {
        AskOne();
        // A probability of 1 makes each correct answer win a candy, which takes chance out of the
        // test.
        Quiz.ItemProbability = 1f;
        var changes = 0;
        KEventHandler.RegisterEvent(VlBase.OnChangeItemCount, () => changes++);

        Touch(AnswerWithText(Quiz.CurrentQuizData!.Answer));
        Assert.Equal(0, S.Info.CandyItemCount);
        var flight = Tweening.Find(VlQuiz.CandyUISequenceId);
        Assert.NotNull(flight);
        // The count is still 0 after 0.9 s and is 1 after 1.1 s, so the candy is added as the
        // flight of about a second ends and not when it is won.
        StageScene.StepSeconds(0.9f);
        Assert.Equal(0, S.Info.CandyItemCount);
        StageScene.StepSeconds(0.2f);
        Assert.Equal(1, S.Info.CandyItemCount);
        Assert.Equal(1, changes);
        Assert.Equal(2, S.Window.ItemInfo.CandyImage!.Transform.Parent!.ChildCount);

        // Nine is the upper bound: the next candy is won as before, but the count must stay.
        S.Info.CandyItemCount = 9;
        Quiz.Make();
        Touch(AnswerWithText(Quiz.CurrentQuizData!.Answer));
        StageScene.StepSeconds(1.1f);
        Assert.Equal(9, S.Info.CandyItemCount);
    }

    [Fact]
    public void A_quiz_whose_answers_all_pass_the_runner_untaken_closes_without_counting_and_the_next_is_asked()
    {
        var answers = AskOne();
        // Moved 40 sideways, far off the lanes, so they pass the runner without a touch.
        foreach (var answer in answers)
            answer.Transform.Position += new Vector3(0f, 0f, 40f);

        StageScene.StepUntil(() => !Quiz.IsQuestionShown, 30f);

        // Answers that pass untaken are destroyed, unlike a taken one, which is kept for reuse.
        Assert.All(answers, a => Assert.False(SceneObject.IsAlive(a)));
        Assert.Equal(0, S.Info.TotalAnswerCount);
        Quiz.Make();
        Assert.True(Quiz.IsQuestionShown);
        // The flag is static and so shared by all answers; it must be true again once a new
        // question is out.
        Assert.True(VlAnswer.s_onTrigger);
    }

    [Fact]
    public void The_OnQuizDestroy_event_hides_the_question()
    {
        AskOne();
        KEventHandler.ExecuteEvent(VlQuiz.OnQuizDestroyEvent);
        Assert.False(Quiz.IsQuestionShown);
    }

    /// <summary>
    /// The table key is the main stage's index plus 3: One reads stage 3, Four reads 6, Five 7 and
    /// Six 8.
    /// </summary>
    [Theory]
    [InlineData(eMainStage.One, eSubStage.Three, new[] { 3 })]
    [InlineData(eMainStage.Four, eSubStage.One, new[] { 6 })]
    [InlineData(eMainStage.Five, eSubStage.Two, new[] { 7 })]
    [InlineData(eMainStage.Six, eSubStage.Six, new[] { 8 })]
    public void The_pool_holds_the_valid_quizzes_of_the_stage_and_level(eMainStage main, eSubStage sub, int[] stages)
    {
        S.Start(main, sub);

        // The shipped table has stages 7 and 8, so the fallback to stages 6 and 5 must not be
        // reported.
        Assert.DoesNotContain(_harness.Lines, l => l.Contains("asking the words of stages 6 and 5", StringComparison.Ordinal));

        // DataValidation is read only after the start above, because building the pool is what
        // validates the rows.
        var expected = stages.SelectMany(k => VlDataInfoManager.QuizDatas[k]).Where(q => q.Level == (int)sub + 1 && q.DataValidation).ToList();
        Assert.NotEmpty(expected);
        // Both sides are sorted, as the order of the pool is not part of what is checked.
        Assert.Equal(expected.OrderBy(q => q.Stage).ThenBy(q => q.QuizIndex), Quiz.QuizPool.OrderBy(q => q.Stage).ThenBy(q => q.QuizIndex));
        Assert.Equal(expected.Count, Quiz.QueuedCount);
    }

    [Fact]
    public void The_queue_runs_through_the_whole_pool_before_a_quiz_comes_again()
    {
        StartRunning();
        var asked = new List<VlDataInfo_Quiz>();
        for (var n = 0; n < Quiz.QuizPool.Count; n++)
        {
            Quiz.Make();
            asked.Add(Quiz.CurrentQuizData!);
            // Closes the quiz without an answer, since Make asks nothing while a question is open.
            Quiz.OnQuizDestroy();
        }

        Assert.Equal(Quiz.QuizPool.Count, asked.Distinct().Count());
        Quiz.Make();
        // The queue was used up and is filled again from the whole pool; the quiz just asked has
        // left it, hence one less.
        Assert.Equal(Quiz.QuizPool.Count - 1, Quiz.QueuedCount);
    }
}

/// <summary>The quiz without a quiz table: nothing to ask, and nothing fails.</summary>
[Collection(StageCollection.Name)]
public sealed class VlQuizWithoutTableTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor's body, so the scene is built first and the
    /// table emptied afterwards, before any test starts the stage.
    /// </summary>
    private readonly StageHarness _harness = new(quizTable: false);

    // The table lives for the process; the stage tests that need it read it again.
    public VlQuizWithoutTableTests() => VlDataInfoManager.Instance?.Clear();

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void Make_with_an_empty_pool_asks_nothing_and_says_so_once()
    {
        var s = _harness.Scene;
        s.StartRunning();

        s.Quiz.Make();
        s.Quiz.Make();
        // Gives the running stage ten more seconds; together with the two calls above, the missing
        // quiz may be reported only once.
        StageScene.StepSeconds(10f);

        Assert.Empty(s.Quiz.QuizPool);
        Assert.False(s.Quiz.IsQuestionShown);
        Assert.Equal(0, s.Quiz.AnswerRoot!.ChildCount);
        Assert.Single(_harness.Lines, l => l.Contains("VlQuiz: no quiz", StringComparison.Ordinal));
    }
}

/// <summary>A quiz table of the four grade sheets only (a teacher's own workbook): main stages Five and Six share stages 6 and 5.</summary>
[Collection(StageCollection.Name)]
public sealed class VlQuizWithoutMiddleSchoolStagesTests : IDisposable
{
    private readonly StageHarness _harness = new(quizTable: false);

    // The table lives for the process; the stage tests that need the shipped one read it again.
    public VlQuizWithoutMiddleSchoolStagesTests()
    {
        // Loads the full table anew, as an earlier test may have emptied it, then removes stages 7
        // and 8 to get what the four grade sheets alone would give.
        VlDataInfoManager.LoadAll(new TextAsset("QuizDataInfo", File.ReadAllBytes(RepoPaths.QuizDataInfo)));
        VlDataInfoManager.QuizDatas.Remove(7);
        VlDataInfoManager.QuizDatas.Remove(8);
    }

    public void Dispose()
    {
        _harness.Dispose();
        // Leaves an empty table behind, so that no later test works on the shortened one without
        // noticing.
        VlDataInfoManager.Instance?.Clear();
    }

    /// <summary>
    /// Both main stages draw on the same stages 6 and 5; they differ in the level asked and in the
    /// missing stage named in the log.
    /// </summary>
    [Theory]
    [InlineData(eMainStage.Five, eSubStage.Two, 7)]
    [InlineData(eMainStage.Six, eSubStage.Six, 8)]
    public void Main_stages_five_and_six_ask_stages_6_and_5_and_say_so_once(eMainStage main, eSubStage sub, int missing)
    {
        var s = _harness.Scene;
        s.Start(main, sub);

        var level = (int)sub + 1;
        // The query runs only when it is compared below, after the start has validated the rows it
        // filters.
        var expected = new[] { 6, 5 }.SelectMany(k => VlDataInfoManager.QuizDatas[k]).Where(q => q.Level == level && q.DataValidation);
        Assert.Equal(expected.OrderBy(q => q.QuizIndex), s.Quiz.QuizPool.OrderBy(q => q.QuizIndex));
        // FallbackLog is a format string whose argument is the missing stage, so the line must
        // name 7 for Five and 8 for Six.
        Assert.Single(_harness.Lines, l => l.Contains(string.Format(VlQuiz.FallbackLog, missing), StringComparison.Ordinal));
    }
}
