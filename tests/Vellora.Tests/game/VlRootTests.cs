/*
 * Checks what the root does when a scene starts: it fills the guest's stage grid, loads the quiz
 * table and opens the lobby or a stage. It also covers the root's fades, blur and click sound, the
 * current stage record, and the two Destroy methods. Each test sets up its input first, because
 * Scene.Start is where the root reads it, and then steps the engine by hand wherever time must
 * pass. The data centre, popup manager and audio output are static, so tests that change them may
 * have to put values back for the next test.
 */
using Kesto;
using Kesto.Vellora;
using Orla;
using Orla.Audio;

namespace Vellora.Tests.game;

public class VlRootTests : StageTest
{
    [Fact]
    public void The_root_becomes_the_instance_prepares_the_guest_grid_and_opens_the_start_scene()
    {
        // Emptying one record first makes the later not-null check prove that this start filled
        // the grid, not an earlier test.
        VlNetDataCenter.StageInfos[2, 0, 0] = null;
        Scene.Start(startScene: nameof(VlScene_Lobby));

        Assert.Same(Scene.Root, VlRoot.Instance);
        Assert.NotNull(VlNetDataCenter.StageInfos[2, 0, 0]);
        Assert.Same(Scene.Lobby, KScene.Current);
        Assert.False(Scene.Root.FadeInOutImage!.SceneObject.ActiveSelf);
        Assert.True(Scene.Lobby.Window!.SceneObject.ActiveSelf);
        // DataInfoJson is left unset here, so the start has to log the gap and still reach the
        // lobby.
        Assert.Contains(Lines, l => l.Contains("no data-info file set"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_root_loads_the_quiz_table_and_a_broken_file_does_not_stop_it(bool valid)
    {
        // Three arbitrary bytes stand for an unreadable table. The valid case uses the
        // repository's real file, in which keys 3 and 6 must exist.
        var bytes = valid ? File.ReadAllBytes(RepoPaths.QuizDataInfo) : [1, 2, 3];
        Scene.Root.Setting.DataInfoJson = new TextAsset("QuizDataInfo", bytes);
        Scene.Start(startScene: nameof(VlScene_Lobby));

        Assert.Equal(valid, VlDataInfoManager.QuizDatas.ContainsKey(3) && VlDataInfoManager.QuizDatas.ContainsKey(6));
        Assert.Equal(!valid, Lines.Any(l => l.Contains("QuizDataInfo.bytes cannot be read")));
        Assert.Equal(!valid, Scene.Root.QuizTableProblem?.Contains("QuizDataInfo.bytes") ?? false);
        Assert.Same(Scene.Lobby, KScene.Current);
        // The last grid record is checked in both cases, because a failed quiz load must not cut
        // short the rest of the root's start.
        Assert.NotNull(VlNetDataCenter.StageInfos[5, 5, 5]);
    }

    [Fact]
    public void A_stage_with_a_broken_quiz_table_is_not_played_the_popup_names_the_file_and_the_lobby_comes_back()
    {
        var popup = Vellora.Tests.server.ServerScene.AddPopup();
        var bytes = File.ReadAllBytes(RepoPaths.QuizDataInfo);
        // Half of the real file starts out plausible but ends early, so this covers a truncated
        // table rather than plain rubbish.
        Scene.Root.Setting.DataInfoJson = new TextAsset("QuizDataInfo", bytes[..(bytes.Length / 2)]);
        try
        {
            Scene.Start(eMainStage.One);
            Engine.Step(StageScene.Frame);
            Engine.Step(StageScene.Frame);

            Assert.Same(Scene.Lobby, KScene.Current);
            // No main actor means the stage was never built. The lobby is current because the
            // start was turned back, not because a played stage ended.
            Assert.Null(Scene.Stage.MainActor);
            Assert.True(popup.IsOpen);
            Assert.Contains("QuizDataInfo.bytes", popup.message!.Text);
            popup.ConfirmButton();
            Assert.False(popup.IsOpen);
        }
        finally
        {
            // The popup manager is static, so it is reset even when an assertion fails. Otherwise
            // the popup would reach later tests.
            PopupManager.ResetForTests();
        }
    }

    [Fact]
    public void Fading_in_a_hidden_layer_completes_at_once_and_after_a_fade_out_ends_hidden()
    {
        Scene.Start(startScene: nameof(VlScene_Lobby));
        var calls = 0;
        // After the start the layer is already inactive, so there is nothing to fade. The callback
        // has to run inside the call, as no frame is stepped before the count is read.
        Scene.Root.FadeIn(() => calls++);
        Assert.Equal(1, calls);

        var image = Scene.Root.FadeInOutImage!;
        image.Alpha = 0f;
        Scene.Root.FadeOut(() => calls++);
        Assert.True(image.SceneObject.ActiveSelf);
        // The fade takes about one second: at 0.5 s the alpha is partway, and at 1.05 s it is 1
        // and the second callback has run.
        StageScene.StepSeconds(0.5f);
        Assert.InRange(image.Alpha, 0.05f, 0.95f);
        StageScene.StepSeconds(0.55f);
        Assert.Equal((2, 1f), (calls, image.Alpha));
        Assert.True(image.SceneObject.ActiveSelf);

        // A null callback is allowed. Unlike a fade-out, which leaves the layer showing at alpha
        // 1, a finished fade-in deactivates it.
        Scene.Root.FadeIn(null);
        StageScene.StepSeconds(1.05f);
        Assert.False(image.SceneObject.ActiveSelf);
        Assert.Equal(0f, image.Alpha);
    }

    [Fact]
    public void Showing_the_blur_without_a_parent_keeps_its_place_and_sets_the_radius()
    {
        Scene.Start(startScene: nameof(VlScene_Lobby));
        var blur = Scene.Root.UIBlurImage!;
        var (parent, index) = (blur.Transform.Parent, blur.Transform.SiblingIndex);

        // With a null parent the sibling index 3 is ignored too, so only the visibility and the
        // radius change.
        Scene.Root.SetUIBlur(true, null, 3, 5f);

        Assert.True(blur.SceneObject.ActiveSelf);
        Assert.Equal((parent, index), (blur.Transform.Parent, blur.Transform.SiblingIndex));
        Assert.Equal(5f, blur.Material!.GetFloat(VlRoot.BlurRadiusProperty));

        // Hiding ignores the parent passed in: the blur stays under its old parent although the
        // window's transform is given.
        Scene.Root.SetUIBlur(false, Scene.Window.Transform, 0, 9f);
        Assert.False(blur.SceneObject.ActiveSelf);
        Assert.Equal(parent, blur.Transform.Parent);
    }

    [Fact]
    public void Every_button_event_plays_the_click_sound_once()
    {
        var output = new CountingAudioOutput();
        AudioOutput.Current = output;
        ResourceStore.Register(KSoundManager.Effect_Path + VlBase.ButtonClickSound1, new AudioClip(VlBase.ButtonClickSound1, 0.2f));
        try
        {
            Scene.Start(startScene: nameof(VlScene_Lobby));
            KEventHandler.ExecuteEvent<string, eButtonType>(VlBase.OnClickButton, "Help", eButtonType.Normal);
            // An empty name and the Max type still click, so the sound depends on the event alone
            // and the count reaches two.
            KEventHandler.ExecuteEvent<string, eButtonType>(VlBase.OnClickButton, "", eButtonType.Max);
            Assert.Equal(new[] { VlBase.ButtonClickSound1, VlBase.ButtonClickSound1 }, output.OneShots);

            // With the root inactive the event plays nothing, so the count stays at two.
            Scene.Root.SceneObject.SetActive(false);
            KEventHandler.ExecuteEvent<string, eButtonType>(VlBase.OnClickButton, "Help", eButtonType.Normal);
            Assert.Equal(2, output.OneShots.Count);
        }
        finally
        {
            AudioOutput.Current = new SilentAudioOutput();
        }
    }

    [Theory]
    [InlineData(eGrade.Es1, eMainStage.One, false)]
    [InlineData(eGrade.Es2, eMainStage.Six, false)]
    [InlineData(eGrade.Es3, eMainStage.Four, true)]
    [InlineData(eGrade.Es6, eMainStage.Six, true)]
    [InlineData(eGrade.Es4, eMainStage.None, false)]
    public void The_current_stage_record_exists_for_grades_3_to_6(eGrade grade, eMainStage mainStage, bool exists)
    {
        VlNetDataCenter.GeustLogin();
        VlNetDataCenter.Grade = grade;
        VlNetDataCenter.MainStage = mainStage;
        VlNetDataCenter.SubStage = eSubStage.Three;
        try
        {
            // Grade and main stage are stored as their enum numbers, but the sub stage is
            // zero-based: eSubStage.Three gives 2. Grades 1 and 2 and the main stage None have no
            // record, so the result is null.
            var record = VlNetDataCenter.GetCurrentStageInfo();
            Assert.Equal(exists, record is not null);
            if (record is not null)
                Assert.Equal(((int)grade, (int)mainStage, 2, false, 0), (record.Grade, record.MainStage, record.SubStage, record.IsLock, record.StarCount));
        }
        finally
        {
            VlNetDataCenter.Grade = eGrade.Es1;
            VlNetDataCenter.SubStage = eSubStage.One;
        }
    }

    [Fact]
    public void The_game_hook_does_nothing_while_the_framework_destroy_still_destroys()
    {
        var obj = SceneObject.Create("Answer");
        var game = obj.AddComponent<VlBaseObject>();
        // A call through VlBaseObject binds to the empty game hook, while the cast to KObject
        // reaches the framework's method. A frame is stepped after each call so that a pending
        // destruction would show.
        game.Destroy();
        Engine.Step(StageScene.Frame);
        Assert.True(SceneObject.IsAlive(obj));

        ((KObject)game).Destroy();
        Engine.Step(StageScene.Frame);
        Assert.False(SceneObject.IsAlive(obj));
    }
}
