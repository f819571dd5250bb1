/*
 * Plays the main stage in simulated time and checks its rules: the locked start sequence, quiz
 * marks and score, push-backs, the clock, the bends of the world, rebuilding, music and answers.
 * The tests work on the scene set up by StageTest and move time on with Engine.Step or the
 * StageScene helpers, so durations are sums of frames and not real seconds. Tests about running
 * play begin with Scene.StartRunning; those about set-up call Scene.Start and step on by
 * themselves. Many effects show up one frame after the write that causes them, so the order of
 * writes, steps and asserts matters.
 */
using System.Numerics;
using Kesto;
using Kesto.Vellora;
using Orla;

namespace Vellora.Tests.game.stage;

public class VlScene_MainGameTests : StageTest
{
    /// <summary>
    /// Hangs the trap under the stage's TrapRoot, where a test can find it again as a child and
    /// remove it. Callers step one frame after placing it and set the clock after that, so the
    /// placing frame does not count in the time they measure.
    /// </summary>
    private static VlTrapObject PlaceTrap(StageScene scene, float worldX, float z = 0.41f)
    {
        var trap = SceneObject.Create("Trap", scene.Stage.TrapRoot);
        trap.Transform.Position = new Vector3(worldX, 0.5f, z);
        trap.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1f, 1f);
        return trap.AddComponent<VlTrapObject>();
    }

    /// <summary>
    /// Holds the stage to a standstill from the fade-in to the end of the banners, with distance,
    /// clock and runner checked on the way and not just at the end.
    /// </summary>
    [Fact]
    public void Nothing_moves_during_the_fade_in_and_the_start_sequence()
    {
        // As from the lobby: the screen is faded out when the stage is set up.
        Scene.Start(startScene: nameof(VlScene_Lobby));
        Engine.Step(StageScene.Frame);
        // The lobby forgets the main stage at its first frame; the player's choice sets it again.
        VlNetDataCenter.MainStage = eMainStage.One;
        // The change of scene is the fade-out's callback, so the stage becomes current some frames
        // later; the next line steps until then, for at most 2 s.
        Scene.Root.FadeOut(() => Scene.SceneManager.ChangeScene<VlScene_MainGame>());
        StageScene.StepUntil(() => KScene.Current == Scene.Stage, 2f);

        var window = Scene.Window;
        Assert.True(window.GuiSetting.BlockUI!.ActiveSelf);
        Assert.Equal(0f, Scene.Runner.Animator!.Speed);
        var runnerStart = Scene.Runner.Transform.Position;
        // The key is held through the whole wait, so the unchanged Z below shows that input is
        // ignored and not merely absent.
        Input.SetKey(Key.A, true);
        // The condition doubles as the check: its asserts run at each poll, and the wait returns
        // the seconds it took. The parts listed below add up to 4.8 s, with 0.05 s allowed either
        // way.
        var waited = StageScene.StepUntil(() =>
        {
            Assert.Equal(0f, Scene.Info.CurrentMoveDistance);
            Assert.Equal(180f, Scene.Info.RemainTime);
            Assert.Equal(runnerStart.Z, Scene.Runner.Transform.Position.Z);
            return StageScene.Running;
        }, 10f);
        Input.SetKey(Key.A, false);

        // 1 s of fade-in, then 1 + 1 + 0.2 + 0.6 + 1 s of banners.
        Assert.InRange(waited, 4.75f, 4.85f);
        Assert.False(window.GuiSetting.BlockUI.ActiveSelf);
        Assert.False(window.GuiSetting.ReadyAnimUI!.ActiveSelf);
        Assert.False(window.GuiSetting.StartAnimUI!.ActiveSelf);
        Assert.Equal(new Vector3(1500f, 0f, 0f), window.GuiSetting.StartAnimUI.Transform.LocalPosition);
        Assert.Equal(1f, window.TimerInfo.TimerAnim!.Speed);
        Assert.False(Scene.Root.FadeInOutImage!.SceneObject.ActiveSelf);
        // The last poll above still saw a distance of 0 as the stage began to run, so one more
        // frame is needed before any movement can show.
        Engine.Step(StageScene.Frame);
        Assert.True(Scene.Info.CurrentMoveDistance > 0f);
    }

    [Fact]
    public void At_speed_7_a_quiz_is_due_every_50_m_and_the_score_rises_by_50()
    {
        Scene.StartRunning();

        // 50 m at 7 m/s take 50 / 7 = 7.14 s, which the range brackets.
        var first = StageScene.StepUntil(() => Quiz.MakeCalls == 1, 10f);
        Assert.InRange(first, 7.1f, 7.2f);
        Assert.Equal(50, Scene.Info.Score);
        Assert.Equal(1f, Scene.Info.PrevDiv);

        // The wait counts from zero again, so the second 50 m must take the same 7.14 s. PrevScore
        // then holds the 50 of the first mark and Score the 100 of both.
        var second = StageScene.StepUntil(() => Quiz.MakeCalls == 2, 10f);
        Assert.InRange(second, 7.1f, 7.2f);
        Assert.Equal((50, 100), (Scene.Info.PrevScore, Scene.Info.Score));

        // Gold and answers add to the running score on the next frame.
        Scene.Info.BonusScore += 20;
        Engine.Step(StageScene.Frame);
        // 100 from the two marks plus the 20 of bonus.
        Assert.Equal(120, Scene.Info.Score);
    }

    [Fact]
    public void A_push_back_keeps_the_score_and_the_maximum_and_no_quiz_is_made_until_the_next_mark()
    {
        Scene.StartRunning();
        // Stopping at 52 m puts the runner just past the first mark, so the push-back of about 3.5
        // m takes it to about 48.5 m and the 50 m mark is crossed a second time.
        StageScene.StepUntil(() => Scene.Info.CurrentMoveDistance >= 52f, 10f);
        var max = Scene.Info.MaxMoveDistance;
        Assert.Equal((1, 50), (Quiz.MakeCalls, Scene.Info.Score));

        Scene.Stage.BGMoveSpeed = VlMainActor.PushBackSpeed;
        StageScene.StepSeconds(0.5f);
        // Half a second costs about 3.5 m, so the push-back runs at about 7 m/s backwards. The
        // maximum keeps its value, and the quiz marks go by it.
        Assert.InRange(max - Scene.Info.CurrentMoveDistance, 3.4f, 3.6f);
        Assert.Equal(max, Scene.Info.MaxMoveDistance);

        Scene.Stage.BGMoveSpeed = VlScene_MainGame.InitBackgroundMoveSpeed;
        // Once past the old maximum the runner has crossed 50 m twice, yet the counts still read
        // one quiz and 50 points.
        StageScene.StepUntil(() => Scene.Info.CurrentMoveDistance > max, 2f);
        Assert.Equal((1, 50), (Quiz.MakeCalls, Scene.Info.Score));
        StageScene.StepUntil(() => Quiz.MakeCalls == 2, 10f);
        // The next quiz comes at 100 m of maximum distance; the extra 0.25 m leaves room for the
        // length of the last frame's move.
        Assert.InRange(Scene.Info.MaxMoveDistance, 100f, 100.25f);
    }

    /// <summary>
    /// Hits two traps in turn: the first with enough time left to go on, the second with less than
    /// the ten seconds a hit costs.
    /// </summary>
    [Fact]
    public void A_hit_costs_ten_seconds_and_with_five_left_the_next_clock_step_ends_the_stage()
    {
        Scene.StartRunning();
        PlaceTrap(Scene, 2f);
        Engine.Step(StageScene.Frame);
        // Set right before the run to the trap, so the time lost is the 10 s of the hit plus at
        // most 0.3 s of running. About 5 s remain and the result stays closed.
        Scene.Info.RemainTime = 15f;
        StageScene.StepUntil(() => Scene.Runner.IsDamage, 2f);
        // The contact comes in the physics step, before the frame's clock step.
        var lost = 15f - Scene.Info.RemainTime;
        Assert.InRange(lost - 10f, 0f, 0.3f);
        Assert.False(Scene.ResultPopup.ActiveSelf);

        // The first trap has to go and the recovery has to end before the second is placed;
        // otherwise the wait for IsDamage below could be met by the first hit.
        SceneObject.DestroyImmediate(Scene.Stage.TrapRoot!.GetChild(0).SceneObject);
        StageScene.StepUntil(() => !Scene.Runner.IsRecovering, 3f);
        PlaceTrap(Scene, 2f);
        Engine.Step(StageScene.Frame);
        // The short run to the trap uses up about the quarter second, which leaves about 5 s at
        // the contact.
        Scene.Info.RemainTime = 5.25f;
        StageScene.StepUntil(() => Scene.Runner.IsDamage || Scene.Info.isGameEnd, 2f);

        // Damage and game end hold after the same wait, because the contact comes in the physics
        // step and the clock step of that frame finds the time used up. RemainTime stops at 0
        // instead of going to about -5.
        Assert.True(Scene.Runner.IsDamage);
        Assert.True(Scene.Info.isGameEnd);
        Assert.Equal(0f, Scene.Info.RemainTime);
        Assert.True(Scene.ResultPopup.ActiveSelf);
        Assert.Equal(0f, VlScene_MainGame.TimeScale);
    }

    /// <summary>
    /// Steps through a full stage and notes each bend as it begins, recognised by a change of
    /// CurveInfo.Time. The 200 s limit ends the loop if the stage does not.
    /// </summary>
    [Fact]
    public void A_whole_stage_bends_at_35_65_95_125_155_s_and_ends_cleared_after_180_s()
    {
        Scene.StartRunning();
        var bends = new List<(float At, VlCurveInfo Target)>();
        // Read before the loop, so the value the stage starts with is not taken for a bend.
        var lastTime = Scene.Stage.CurveInfo!.Time;
        var elapsed = 0f;
        var ranged = 0f;
        while (!Scene.Info.isGameEnd && elapsed < 200f)
        {
            Engine.Step(StageScene.Frame);
            elapsed += StageScene.Frame;
            var info = Scene.Stage.CurveInfo!;
            if (info.Time != lastTime)
            {
                lastTime = info.Time;
                // The target is copied into a new object, so an entry keeps its numbers even if
                // the stage goes on writing to the same CurveInfo.
                bends.Add((elapsed, new VlCurveInfo { Horizontal = info.Horizontal, Vertical = info.Vertical }));
            }

            // The first transition reaches its target 20 s after it began.
            if (MathF.Abs(elapsed - 55.1f) < StageScene.Frame / 2)
                ranged = Scene.Bend.VerticalBendSize;
        }

        // Rounding to a tenth of a second absorbs the frame in which a bend happens to fall.
        Assert.Equal(new[] { 35f, 65f, 95f, 125f, 155f }, bends.Select(b => MathF.Round(b.At, 1)));
        Assert.All(bends, b => Assert.InRange(b.Target.Horizontal, -8f, 8f));
        Assert.All(bends, b => Assert.InRange(b.Target.Vertical, -4f, -2f));
        // The sample is taken at 55.1 s: the first bend at 35 s plus its 20 s, with 0.1 s to spare
        // and well before the next bend at 65 s. Half a frame of tolerance picks the one nearest
        // frame.
        Assert.Equal(bends[0].Target.Vertical, ranged, 3);
        Assert.InRange(elapsed, 179.9f, 180.1f);
        Assert.True(Scene.ResultPopup.ActiveSelf);
        Assert.True(Scene.Window.ResultInfo.Succeeded!.ActiveSelf);
        Assert.False(Scene.Window.ResultInfo.Failed!.ActiveSelf);

        // With the result shown the stage stands still.
        var distance = Scene.Info.CurrentMoveDistance;
        StageScene.StepSeconds(1f);
        Assert.Equal(distance, Scene.Info.CurrentMoveDistance);
    }

    /// <summary>
    /// Takes the values on both sides of the playable range. The stage gives up before building
    /// anything, so background and actor stay null, and the log line carries the number of the
    /// refused stage.
    /// </summary>
    [Theory]
    [InlineData(eMainStage.None)]
    [InlineData(eMainStage.Max)]
    public void A_main_stage_outside_the_six_goes_back_to_the_lobby_with_a_log_line(eMainStage mainStage)
    {
        Scene.Start(mainStage);
        Engine.Step(StageScene.Frame);

        Assert.Same(Scene.Lobby, KScene.Current);
        Assert.Null(Scene.Stage.Background);
        Assert.Null(Scene.Stage.MainActor);
        Assert.Contains(Lines, l => l.Contains("main stage " + (int)mainStage + " cannot be played"));
    }

    /// <summary>
    /// Writes the same speed twice and expects two events, so listeners hear writes and not
    /// changes. The listener is added after StartRunning, which keeps the set-up's own writes out
    /// of the list.
    /// </summary>
    [Fact]
    public void Every_write_of_the_background_speed_is_announced()
    {
        Scene.StartRunning();
        var heard = new List<float>();
        KEventHandler.RegisterEvent<float>(VlBase.OnChangeBackgroundSpeed, heard.Add);

        Scene.Stage.BGMoveSpeed = 7f;
        Scene.Stage.BGMoveSpeed = 7f;

        Assert.Equal(new[] { 7f, 7f }, heard);
    }

    /// <summary>
    /// Follows one scene through start, retry, lobby and return. Each build must leave exactly one
    /// background clone and start the quiz afresh, which gives three InitCalls by the end.
    /// </summary>
    [Fact]
    public void The_stage_is_built_from_its_templates_and_rebuilt_fresh_by_retry_and_by_coming_back()
    {
        Scene.Start(eMainStage.Three, eSubStage.Two);
        Engine.Step(StageScene.Frame);
        Assert.Contains(Lines, l => l.Contains("BackgroundLoad - Stage2"));
        Assert.Contains(Lines, l => l.Contains("Item & Trap  Load - Stage2"));
        var start = Scene.Runner.Transform.Position;
        Assert.Equal((StageSceneBuilder.StartPosition.X, StageSceneBuilder.StartPosition.Z), (start.X, start.Z));
        Assert.Equal(1, Scene.Stage.BackgroundInfo.CloneRoot!.ChildCount);
        Assert.Equal(1, Quiz.InitCalls);
        StageScene.StepUntil(() => StageScene.Running, 10f);
        StageScene.StepSeconds(3f);

        // The old objects are kept to check that the retry destroyed them; a C# reference stays
        // non-null after that, hence IsAlive.
        var oldRunner = Scene.Runner;
        var oldBackground = Scene.Stage.Background;
        // The review is filled by hand, since an empty list after the retry would otherwise prove
        // nothing.
        Quiz.QuizNoteDatas.Add(new VlDataInfo_Quiz { Question = "bear", Answer = "곰" });
        Quiz.QuizNoteIndex = 1;
        Scene.Stage.Retry();
        // The review belongs to its stage: a retry starts with none.
        Assert.Empty(Quiz.QuizNoteDatas);
        Assert.Equal(0, Quiz.QuizNoteIndex);
        Assert.False(SceneObject.IsAlive(oldRunner));
        Assert.False(SceneObject.IsAlive(oldBackground));
        Assert.Equal((0f, 180f, 0), (Scene.Info.CurrentMoveDistance, Scene.Info.RemainTime, Scene.Info.Score));
        Assert.Equal(0f, VlScene_MainGame.TimeScale);
        StageScene.StepUntil(() => StageScene.Running, 10f);
        // Still one child: the new clone replaces the old one and is not stacked on it.
        Assert.Equal(1, Scene.Stage.BackgroundInfo.CloneRoot.ChildCount);

        Scene.SceneManager.ChangeScene<VlScene_Lobby>();
        Engine.Step(StageScene.Frame);
        Assert.Equal(0, Scene.Stage.BackgroundInfo.CloneRoot.ChildCount);
        Assert.Null(Scene.Stage.MainActor);
        Assert.False(Scene.Window.SceneObject.ActiveSelf);
        Assert.DoesNotContain(SceneObject.GetRootObjects(), o => o.Name == Scene.BackgroundTemplate.Name);

        // The lobby forgot the main stage at its first frame; the player's choice sets it again.
        VlNetDataCenter.MainStage = eMainStage.One;
        Quiz.QuizNoteDatas.Add(new VlDataInfo_Quiz { Question = "bear", Answer = "곰" });
        Scene.SceneManager.ChangeScene<VlScene_MainGame>();
        // The first start, the retry and this return each initialised the quiz once.
        Assert.Equal(3, Quiz.InitCalls);
        Assert.Empty(Quiz.QuizNoteDatas);
        StageScene.StepUntil(() => StageScene.Running, 10f);
        Assert.Equal(1, Scene.Stage.BackgroundInfo.CloneRoot.ChildCount);
    }

    [Fact]
    public void A_retry_from_the_result_closes_the_popup_and_runs_a_whole_new_stage()
    {
        Scene.StartRunning();
        // Less than one frame of time, so the next step uses it up and opens the result.
        Scene.Info.RemainTime = 0.01f;
        Engine.Step(StageScene.Frame);
        Assert.True(Scene.ResultPopup.ActiveSelf);

        Scene.Stage.Retry();

        Assert.False(Scene.ResultPopup.ActiveSelf);
        Assert.False(Scene.Root.UIBlurImage!.SceneObject.ActiveSelf);
        StageScene.StepUntil(() => StageScene.Running, 10f);
        StageScene.StepSeconds(1f);
        // A fresh clock of 180 s less the one second stepped.
        Assert.InRange(Scene.Info.RemainTime, 178.9f, 179.1f);
    }

    /// <summary>
    /// The last case has no playable main stage, so the scene falls back to the lobby and the
    /// lobby's music plays.
    /// </summary>
    [Theory]
    [InlineData(eMainStage.One, "BGM_Stage1")]
    [InlineData(eMainStage.Four, "BGM_Stage2")]
    [InlineData(eMainStage.Six, "BGM_Stage3")]
    [InlineData(eMainStage.None, "BGM_Lobby")]
    public void Each_pair_of_main_stages_has_its_music_and_the_lobby_its_own(eMainStage mainStage, string music)
    {
        var output = new CountingAudioOutput();
        // The output is shared by the whole process, so it is set before the scene starts and put
        // back to the silent one in the finally block, even when an assert fails.
        Orla.Audio.AudioOutput.Current = output;
        // All four clips are registered in each case, so a wrong choice shows up as a wrong name
        // and not as a missing clip.
        foreach (var name in new[] { "BGM_Stage1", "BGM_Stage2", "BGM_Stage3", "BGM_Lobby" })
            ResourceStore.Register(KSoundManager.BGM_Path + name, new AudioClip(name, 60f));
        try
        {
            Scene.Start(mainStage);
            Engine.Step(StageScene.Frame);
            Assert.Equal(music, Scene.Root.SoundManager!.BgmChannel.Clip?.Name);
        }
        finally
        {
            Orla.Audio.AudioOutput.Current = new Orla.Audio.SilentAudioOutput();
        }
    }

    /// <summary>
    /// Covers both ends of the range: a correct answer at 15.5 stops at 16 and one at 16 changes
    /// nothing; a wrong one does the same at 7.5 and 7.
    /// </summary>
    [Theory]
    [InlineData(true, 15.5f, 16f)]
    [InlineData(true, 16f, 16f)]
    [InlineData(false, 7.5f, 7f)]
    [InlineData(false, 7f, 7f)]
    public void Answers_move_the_speed_within_7_to_16_and_count(bool correct, float before, float after)
    {
        Scene.StartRunning();
        Scene.Stage.BGMoveSpeed = before;
        if (correct)
            Scene.Stage.CorrectQuiz();
        else
            Scene.Stage.WorngQuiz();

        Assert.Equal(after, Scene.Stage.BGMoveSpeed);
        Assert.Equal(1, Scene.Info.TotalAnswerCount);
        // A correct answer adds 500 to the bonus and a wrong one nothing, while both count towards
        // the total. Child 0 of the answer mark stands for correct, child 1 for wrong.
        Assert.Equal(correct ? (1, 500) : (0, 0), (Scene.Info.CorrectAnswerCount, Scene.Info.BonusScore));
        Assert.True(Scene.Window.ScoreInfo.AnswerMark!.Transform.GetChild(correct ? 0 : 1).SceneObject.ActiveSelf);
    }
}
