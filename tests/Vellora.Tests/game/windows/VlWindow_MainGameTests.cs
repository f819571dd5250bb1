/*
 * Checks the in-game window: timer, score and other head-up texts, the result popup and its
 * reporting, pausing, and the ways out of a stage. The timer and score tests run the small info
 * classes alone on a fresh label; the others start the whole scene, set values in its record and
 * step frames until the window has picked them up. Reporter and quiz doubles write down their
 * calls as text, so arguments and order can be compared in one go.
 */
using Kesto;
using Kesto.Vellora;
using Orla;
using Orla.UI;

namespace Vellora.Tests.game.windows;

public class VlWindow_MainGameTests : StageTest
{
    /// <summary>
    /// The login and guest flags are fixed at construction, while the refusal can be set later,
    /// because the window has to notice a refusal that arrives after the result was shown.
    /// </summary>
    private sealed class RecordingReporter(bool isLogin, bool isGuest) : IVlStageResultReporter
    {
        public List<string> Calls { get; } = new();

        public bool IsLogin => isLogin;

        public bool IsGuestLogin => isGuest;

        public void StageClear(int grade, int stageNum, int level) => Calls.Add($"StageClear {grade} {stageNum} {level}");

        public void CheckNewRecord(int grade, int mainStage, int level, int starCount) =>
            Calls.Add($"CheckNewRecord {grade} {mainStage} {level} {starCount}");

        public string? ResultRefusal { get; set; }
    }

    /// <summary>
    /// The overrides do not call the base class, so a button press leaves just its entry in the
    /// list.
    /// </summary>
    private sealed class ReviewQuiz : VlQuiz
    {
        public List<string> Calls { get; } = new();

        public override void PrevQuizNote() => Calls.Add("prev");

        public override void NextQuizNote() => Calls.Add("next");
    }

    /// <summary>
    /// Fractions of a second are cut off, not rounded: 179.99 counts as 179 seconds and shows 2 :
    /// 59, and 0.4 already shows 0 : 00.
    /// </summary>
    [Theory]
    [InlineData(180f, "3 : 00")]
    [InlineData(179.99f, "2 : 59")]
    [InlineData(65.7f, "1 : 05")]
    [InlineData(60f, "1 : 00")]
    [InlineData(10f, "0 : 10")]
    [InlineData(0.4f, "0 : 00")]
    public void The_timer_shows_minutes_and_two_digit_seconds(float remain, string text)
    {
        var label = SceneObject.Create("Timer").AddComponent<TextLabel>();
        var timer = new VlWindow_MainGame.NTimerInfo { TimerText = label };
        timer.Update(remain);
        Assert.Equal(text, label.Text);

        // At 0 or below the text stays as it was.
        timer.Update(0f);
        timer.Update(-3f);
        Assert.Equal(text, label.Text);
    }

    [Fact]
    public void A_hit_flies_its_cost_off_the_clock_and_a_paused_stage_still_lets_it_finish()
    {
        Scene.StartRunning();
        var badge = Scene.Window.TimerInfo.PenaltyBadge!;
        var rect = badge.GetComponent<LayoutRect>()!;
        // The badge gets a known place before the hit, so its rise and its return can both be
        // measured against it.
        rect.AnchoredPosition = new System.Numerics.Vector2(100f, 120f);
        var home = rect.AnchoredPosition;
        Assert.False(badge.ActiveSelf);

        KEventHandler.ExecuteEvent<float>(VlBase.OnRunnerHit, VlMainActor.HitTimeCost);
        Assert.True(badge.ActiveSelf);
        Assert.Equal("-10초", Scene.Window.TimerInfo.PenaltyText!.Text);
        // The stage is stopped in mid-flight. The badge must keep moving and fading on time that
        // does not follow the stage's time scale, or it would hang on the screen during a pause.
        VlScene_MainGame.SetTimeScale(0f);
        StageScene.StepSeconds(0.8f);
        Assert.True(rect.AnchoredPosition.Y < home.Y - 10f, "the badge rises");
        Assert.InRange(badge.GetComponent<OpacityGroup>()!.Alpha, 0f, 0.9f);

        StageScene.StepSeconds(VlWindow_MainGame.NTimerInfo.PenaltySeconds);
        Assert.False(badge.ActiveSelf);
        // The badge has to end where it began; otherwise each further hit would start higher up.
        Assert.Equal(home, rect.AnchoredPosition);
    }

    [Fact]
    public void The_score_counts_up_along_out_circ_in_one_second_and_restarts_from_the_latest_rise()
    {
        var label = SceneObject.Create("Score").AddComponent<TextLabel>();
        var score = new VlWindow_MainGame.NScoreInfo { ScoreText = label };
        score.Init();
        Assert.Equal(string.Empty, label.Text);

        // Setting the delay to zero starts a new count; the updates then advance it by the frame
        // time passed in.
        score.ScoreTextDelay = 0f;
        var shown = new List<int>();
        for (var frame = 1; frame <= 60; frame++)
        {
            score.Update(0f, 500f, StageScene.Frame);
            shown.Add(score.GoalScore);
        }

        // Halfway through the second the curve gives sqrt(1 - 0.5²) = 0.866, and 0.866 of 500 is
        // 433. A straight count would be at 250.
        Assert.Equal(433, shown[29]);
        Assert.Equal(500, shown[59]);
        Assert.Equal(shown.Order(), shown);
        // The text shows the value of the frame before.
        Assert.Equal(shown[58].ToString(), label.Text);

        score.ScoreTextDelay = 0f;
        // These two updates bring the second count to about 540 of 550. The next rise interrupts
        // it and must begin at its own start value, 550, not at the number reached so far.
        score.Update(500f, 550f, StageScene.Frame);
        score.Update(500f, 550f, 0.4f);
        score.ScoreTextDelay = 0f;
        score.Update(550f, 600f, 0f);
        Assert.Equal(550, score.GoalScore);
    }

    [Fact]
    public void The_head_up_texts_follow_the_stage_record()
    {
        Scene.StartRunning();
        Assert.Equal("x 0", Scene.Window.ItemInfo.CandyCountText!.Text);
        // With the stage stopped, the distance and speed written below are not moved on by the run
        // before the texts are read.
        VlScene_MainGame.SetTimeScale(0f);
        // Values are cut towards zero: 49.9 gives 49 and -3.4 gives -3, where rounding down would
        // give -4.
        var cases = new[] { (49.9f, 8.5f, "49 m", "8 m/s"), (-3.4f, -7f, "-3 m", "-7 m/s"), (0f, 16f, "0 m", "16 m/s") };
        foreach (var (distance, speed, distanceText, speedText) in cases)
        {
            Scene.Info.CurrentMoveDistance = distance;
            Scene.Stage.BGMoveSpeed = speed;
            Engine.Step(StageScene.Frame);
            Assert.Equal((distanceText, speedText), (Scene.Window.CurrentMoveDistanceText!.Text, Scene.Window.CurrentMoveSpeed!.Text));
        }

        Scene.Info.CandyItemCount = 4;
        // The count text is refreshed through this event, so the test raises it after changing the
        // record.
        KEventHandler.ExecuteEvent(VlBase.OnChangeItemCount);
        Assert.Equal("x 4", Scene.Window.ItemInfo.CandyCountText.Text);
        Assert.Equal("3 : 00", Scene.Window.TimerInfo.TimerText!.Text);
    }

    /// <summary>
    /// For grade 3, stage 2, level 4 the two calls count differently: StageClear gets the numbers
    /// from one (3 2 4), CheckNewRecord gets them from zero (2 1 3), followed by the star count.
    /// </summary>
    [Theory]
    [InlineData(false, false, new string[0])]
    [InlineData(true, true, new string[0])]
    [InlineData(false, true, new string[0])]
    [InlineData(true, false, new[] { "StageClear 3 2 4", "CheckNewRecord 2 1 3 3" })]
    public void The_result_is_reported_only_for_a_signed_in_non_guest_session(bool isLogin, bool isGuest, string[] calls)
    {
        var reporter = new RecordingReporter(isLogin, isGuest);
        VlWindow_MainGame.ResultReporter = reporter;
        Scene.Start(eMainStage.Two, eSubStage.Four);
        StageScene.StepUntil(() => StageScene.Running, 10f);
        Scene.Info.CorrectAnswerCount = 4;
        Scene.Info.TotalAnswerCount = 5;
        // Less than one frame of time is left, so the next step ends the stage by the clock and
        // opens the result by the normal route.
        Scene.Info.RemainTime = 0.01f;
        Engine.Step(StageScene.Frame);

        Assert.Equal(calls, reporter.Calls);
        var result = Scene.Window.ResultInfo;
        Assert.True(Scene.ResultPopup.ActiveSelf);
        Assert.Equal(("4", "1"), (result.AnswerText!.Text, result.WrongAnswerText!.Text));
        Assert.Equal(Scene.Info.Score.ToString(), result.ScoreText!.Text);
        Assert.All(result.Stars, star => Assert.True(star!.ActiveSelf));
        Assert.Equal(0f, Scene.Window.TimerInfo.TimerAnim!.Speed);
        Assert.True(Scene.Root.UIBlurImage!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void A_result_the_server_refuses_later_adds_the_not_saved_notice_and_nothing_else(bool isLogin, bool isGuest, bool noticed)
    {
        var reporter = new RecordingReporter(isLogin, isGuest);
        VlWindow_MainGame.ResultReporter = reporter;
        Scene.StartRunning();
        var result = Scene.Window.ResultInfo;
        // The notice is made here and hung under the result popup, so its visibility can be
        // checked on its own.
        result.NotSavedNotice = SceneObject.Create("NotSaved", Scene.ResultPopup.Transform);
        Scene.Info.CorrectAnswerCount = 4;
        Scene.Info.TotalAnswerCount = 5;
        Scene.Window.PopUpResultWindow(true);
        Engine.Step(StageScene.Frame);
        Assert.False(result.NotSavedNotice.ActiveSelf);

        // The refusal arrives frames after the popup opened.
        reporter.ResultRefusal = "game/prog/save: code -1";
        Engine.Step(StageScene.Frame);

        // The refusal is set in all three cases, but the notice appears just for a signed-in
        // player who is not a guest, the same condition under which results are reported.
        Assert.Equal(noticed, result.NotSavedNotice.ActiveSelf);
        Assert.True(Scene.ResultPopup.ActiveSelf);
        Assert.Equal(("4", "1"), (result.AnswerText!.Text, result.WrongAnswerText!.Text));
        Assert.All(result.Stars, star => Assert.True(star!.ActiveSelf));

        // The next result starts without the notice.
        reporter.ResultRefusal = null;
        Scene.Window.PopUpResultWindow(true);
        Engine.Step(StageScene.Frame);
        Assert.False(result.NotSavedNotice.ActiveSelf);
    }

    /// <summary>
    /// Stars need at least five answers. Three right of four earn none, while with five answers
    /// three right earn two stars and two right earn one.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(3, 2, 2)]
    [InlineData(2, 3, 1)]
    public void The_result_shows_as_many_stars_as_earned_and_says_why_there_are_none(int correct, int wrong, int stars)
    {
        Scene.StartRunning();
        Scene.Info.CorrectAnswerCount = correct;
        Scene.Info.TotalAnswerCount = correct + wrong;
        Scene.Window.PopUpResultWindow(false);

        // Stars light up from the left, so 2 is expected as on, on, off. They are shown for a
        // failed stage too, since the popup is opened with false here.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < stars), Scene.Window.ResultInfo.Stars.Select(s => s!.ActiveSelf));
        Assert.True(Scene.Window.ResultInfo.Failed!.ActiveSelf);
        Assert.False(Scene.Window.ResultInfo.Succeeded!.ActiveSelf);
        // Fewer than the five answers stars need: the note says so.
        Assert.Equal(correct + wrong < 5, Scene.Window.ResultInfo.StarsNote!.ActiveSelf);
    }

    // The "?" button opens the pause popup and the help over it; whatever way the pupil comes back to the running
    // stage, the next Escape pauses it again.
    [Theory]
    [InlineData("help escape continue")]
    [InlineData("help continue")]
    [InlineData("help escape escape")]
    [InlineData("pause continue")]
    [InlineData("pause escape")]
    public void Escape_pauses_the_running_stage_every_time(string steps)
    {
        Scene.StartRunning();
        var window = Scene.Window;
        // The second round repeats the same steps, so a popup type or pause state left over from
        // the first would make it fail.
        for (var round = 0; round < 2; round++)
        {
            foreach (var step in steps.Split(' '))
            {
                switch (step)
                {
                    case "help":
                        window.OnClick_Pause();
                        window.OnClick_Help();
                        break;
                    case "pause":
                        window.OnClick_Pause();
                        break;
                    case "escape":
                        Assert.True(window.OnEscape());
                        break;
                    default:
                        window.OnClick_Continue();
                        break;
                }
            }

            Assert.Equal((ePopupType.None, 1f), (window.CurrentPopupType, VlScene_MainGame.TimeScale));
            Assert.True(window.OnEscape());
            Assert.Equal((ePopupType.Pause, 0f), (window.CurrentPopupType, VlScene_MainGame.TimeScale));
            Assert.True(Scene.PausePopup.ActiveSelf);
            // Ends the pause that Escape just opened, so the next round starts from a running
            // stage again.
            window.OnClick_Continue();
        }
    }

    [Fact]
    public void Help_and_pause_stop_the_stage_and_continue_runs_it_again()
    {
        Scene.StartRunning();
        var labels = new List<string>();
        KEventHandler.RegisterEvent<string, eButtonType>(VlBase.OnClickButton, (label, _) => labels.Add(label));
        var window = Scene.Window;

        foreach (var (open, popup) in new (Action, SceneObject)[] { (window.OnClick_Help, Scene.HelpPopup), (window.OnClick_Pause, Scene.PausePopup) })
        {
            open();
            Assert.True(popup.ActiveSelf);
            Assert.Equal(0f, VlScene_MainGame.TimeScale);
            Assert.Equal(0f, window.TimerInfo.TimerAnim!.Speed);
            Assert.Equal(0f, Scene.Runner.Animator!.Speed);
            var blur = Scene.Root.UIBlurImage!;
            Assert.True(blur.SceneObject.ActiveSelf);
            // The blur must lie directly below the popup in drawing order: any higher and it would
            // cover the popup, lower and other elements could stay sharp between them.
            Assert.Equal(popup.Transform.SiblingIndex - 1, blur.Transform.SiblingIndex);
            var distance = Scene.Info.CurrentMoveDistance;
            StageScene.StepSeconds(0.5f);
            Assert.Equal(distance, Scene.Info.CurrentMoveDistance);

            window.OnClick_Continue();
            Assert.False(popup.ActiveSelf);
            Assert.False(blur.SceneObject.ActiveSelf);
            Assert.Equal((1f, 1f), (VlScene_MainGame.TimeScale, window.TimerInfo.TimerAnim.Speed));
            Assert.Equal(ePopupType.None, window.CurrentPopupType);
        }

        window.OnClickRankInfo(Scene.RankPopup);
        Assert.True(Scene.RankPopup.ActiveSelf);
        window.OnClickCloseRankInfo();
        Assert.False(Scene.RankPopup.ActiveSelf);
        // Closing the ranking adds no label, which is why the list ends with its opening.
        Assert.Equal(new[] { "Help", "Continue", "Pause", "Continue", "RankInfo" }, labels);
    }

    [Fact]
    public void Home_retry_and_exit_leave_the_stage_after_the_fade()
    {
        Scene.StartRunning();
        Scene.Window.OnClick_Home();
        // Right after the click the stage is still the current scene, as the change waits for the
        // fade to cover the screen.
        Assert.Same(Scene.Stage, KScene.Current);
        StageScene.StepUntil(() => KScene.Current == Scene.Lobby, 1.2f);
        Assert.True(Scene.Lobby.Window!.SceneObject.ActiveSelf);
        // The scene has changed but the fade is still clearing; this wait lets it finish before
        // its image is expected to be off.
        StageScene.StepSeconds(1.1f);
        Assert.False(Scene.Root.FadeInOutImage!.SceneObject.ActiveSelf);

        // The lobby forgot the main stage at its first frame (the player chooses again there).
        VlNetDataCenter.MainStage = eMainStage.One;
        Scene.SceneManager.ChangeScene<VlScene_MainGame>();
        StageScene.StepUntil(() => StageScene.Running, 10f);
        // Retry stays in the same scene, so the scene object cannot show that it happened. A
        // further quiz initialisation marks the restart instead.
        var inits = Quiz.InitCalls;
        // The run covers some distance first, so the zero checked after the retry means a real
        // reset.
        StageScene.StepSeconds(2f);
        Scene.Window.OnClickRetry(null);
        StageScene.StepUntil(() => Quiz.InitCalls > inits, 1.2f);
        Assert.Same(Scene.Stage, KScene.Current);
        Assert.Equal(0f, Scene.Info.CurrentMoveDistance);
        StageScene.StepUntil(() => StageScene.Running, 10f);

        Scene.Window.OnClickExit();
        StageScene.StepUntil(() => KScene.Current == Scene.Lobby, 1.2f);
        // Unlike Home, Exit returns to the level choice. The previous popup is None, so that
        // choice opens with no earlier popup recorded.
        Assert.True(Scene.SubStageSelectPopup.ActiveSelf);
        Assert.Equal(ePopupType.SubStageSelect, Scene.Lobby.Window!.CurrentPopupType);
        Assert.Equal(ePopupType.None, Scene.Lobby.Window.PrevPopupType);
    }

    [Fact]
    public void The_review_buttons_step_through_the_quiz_notes()
    {
        var quiz = Scene.Quiz.SceneObject.AddComponent<ReviewQuiz>();
        // The double replaces the stage's quiz before the start, so the review buttons pressed
        // below reach it.
        Scene.Stage.Quiz = quiz;
        Scene.StartRunning();
        Scene.Window.OnClick_PrevQuestion();
        Scene.Window.OnClick_NextQuestion();
        Assert.Equal(new[] { "prev", "next" }, quiz.Calls);
    }
}
