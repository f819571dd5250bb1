/*
 * Checks that a scene built in code survives a round trip through template text: it is written,
 * destroyed, read back, instantiated and then played up to its first question.
 */
using System.Text;
using Kesto.Vellora;
using Orla;

namespace Vellora.Tests.game.stage;

public class StageTemplateTests : StageTest
{
    [Fact]
    public void The_game_scene_written_as_a_template_reads_back_and_plays_a_stage()
    {
        // These templates lie outside the root's tree, so they get store paths before the root
        // that refers to them is written.
        ResourceStore.Register("Stage/Background", Scene.BackgroundTemplate);
        ResourceStore.Register("Stage/Runner", Scene.RunnerTemplate);
        ResourceStore.Register("Effects/CoinEffect", Scene.Effects.Templates.CoinEffect!);
        ResourceStore.Register("Effects/AnswerEffect", Scene.Effects.Templates.AnswerEffect!);
        ResourceStore.Register("Effects/TrapHitEffect", Scene.Effects.Templates.TrapHitEffect!);
        ResourceStore.Register("Effects/SpeedEffect", Scene.Effects.Templates.SpeedEffect!);
        var omissions = new List<string>();
        var text = TemplateWriter.Write(Scene.Root.SceneObject, omissions);
        var template = TemplateReader.Read(Encoding.UTF8.GetBytes(text), "VlGame.template.json");
        // With the source scene gone, the checks below can be met just by the copy.
        SceneObject.DestroyImmediate(Scene.Root.SceneObject);

        var root = SceneObject.Instantiate(template).GetComponent<VlRoot>()!;
        VlNetDataCenter.MainStage = eMainStage.Two;
        root.Setting.StartScene = nameof(VlScene_MainGame);
        root.SceneObject.SetActive(true);
        Engine.Step(StageScene.Frame);
        StageScene.StepUntil(() => StageScene.Running, 10f);
        var stage = root.Scene_MainGame!;
        // The cast also proves that the quiz came back as its derived type.
        var quiz = (CountingQuiz)stage.Quiz!;
        StageScene.StepUntil(() => quiz.MakeCalls == 1, 10f);

        // The member name is what follows the last dot before the colon. The bend controller sits
        // on the camera, outside the written root and without a store path.
        Assert.Equal(new[] { "BendController" }, omissions.Select(o => o.Split(':')[0].Split('.').Last()).Distinct());
        Assert.NotNull(stage.MainActor);
        Assert.Equal(1, stage.BackgroundInfo.CloneRoot!.ChildCount);
        Assert.Equal(50, stage.StageInfo.Score);
        StageScene.StepSeconds(1.1f);
        Assert.Equal("50", stage.Window!.ScoreInfo.ScoreText!.Text);
        Assert.Equal("2 : 51", stage.Window.TimerInfo.TimerText!.Text);
    }
}
