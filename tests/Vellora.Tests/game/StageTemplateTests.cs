/*
 * Writes the live game scene to template text, reads it back, destroys the original and plays main
 * stage 2 from the copy. WithoutRunTimeSets cleans the text between writing and reading. The test
 * then checks which members the writer omitted and that the copy reaches its first question with a
 * runner, a background, a score and a timer.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kesto.Vellora;
using Orla;

namespace Vellora.Tests.game;

public class StageTemplateTests : StageTest
{
    // Run-time maps and sets of framework and engine components (the scene manager's scenes, the sound manager's
    // caches, an animation state machine's triggers) are written by the template writer as their inner fields, which
    // the reader cannot read back. They are made by the components themselves, so the game scene leaves them out.
    private static string WithoutRunTimeSets(string text)
    {
        // Comments in the written text must be skipped, as the parser rejects them by default; the
        // returned text has none.
        var document = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        Strip(document);
        return document.ToJsonString();

        static void Strip(JsonNode? node)
        {
            if (node is JsonObject obj)
            {
                if (obj["fields"] is JsonObject fields)
                {
                    // Loops over a copy, because removing a field from the object being enumerated
                    // would throw.
                    foreach (var (name, value) in fields.ToList())
                    {
                        // A map or set is recognised by the "_comparer" key among its inner
                        // fields, whatever the field itself is called.
                        if (value is JsonObject inner && inner.ContainsKey("_comparer"))
                            fields.Remove(name);
                    }
                }

                // Descends after the removal, so only the fields that stay are searched, at every
                // depth.
                foreach (var (_, child) in obj.ToList())
                    Strip(child);
            }
            else if (node is JsonArray array)
            {
                foreach (var child in array)
                    Strip(child);
            }
        }
    }

    [Fact]
    public void The_game_scene_written_as_a_template_reads_back_and_plays_a_stage()
    {
        // These templates are taken from the live Scene, so they are registered before it is
        // destroyed below.
        ResourceStore.Register("Stage/Background", Scene.BackgroundTemplate);
        ResourceStore.Register("Stage/Runner", Scene.RunnerTemplate);
        ResourceStore.Register("Effects/CoinEffect", Scene.Effects.Templates.CoinEffect!);
        ResourceStore.Register("Effects/AnswerEffect", Scene.Effects.Templates.AnswerEffect!);
        ResourceStore.Register("Effects/TrapHitEffect", Scene.Effects.Templates.TrapHitEffect!);
        ResourceStore.Register("Effects/SpeedEffect", Scene.Effects.Templates.SpeedEffect!);
        var omissions = new List<string>();
        var text = TemplateWriter.Write(Scene.Root.SceneObject, omissions);
        var template = TemplateReader.Read(Encoding.UTF8.GetBytes(WithoutRunTimeSets(text)), "VlGame.template.json");
        SceneObject.DestroyImmediate(Scene.Root.SceneObject);

        var root = SceneObject.Instantiate(template).GetComponent<VlRoot>()!;
        // The stage and the start scene are chosen before the root is activated, so that it starts
        // with them.
        VlNetDataCenter.MainStage = eMainStage.Two;
        root.Setting.StartScene = nameof(VlScene_MainGame);
        root.SceneObject.SetActive(true);
        Engine.Step(StageScene.Frame);
        StageScene.StepUntil(() => StageScene.Running, 10f);
        var stage = root.Scene_MainGame!;
        var quiz = (CountingQuiz)stage.Quiz!;
        StageScene.StepUntil(() => quiz.MakeCalls == 1, 10f);

        // Keeps the last dotted part before the first colon, so "A.B._quizDatas: x" becomes
        // "_quizDatas". Distinct drops repeats, and the comparison also fixes the order; a newly
        // omitted member fails here.
        Assert.Equal(new[] { "BendController", "_quizDatas" }, omissions.Select(o => o.Split(':')[0].Split('.').Last()).Distinct());
        Assert.NotNull(stage.MainActor);
        Assert.Equal(1, stage.BackgroundInfo.CloneRoot!.ChildCount);
        Assert.Equal(50, stage.StageInfo.Score);
        StageScene.StepSeconds(1.1f);
        Assert.Equal("50", stage.Window!.ScoreInfo.ScoreText!.Text);
        Assert.Equal("2 : 51", stage.Window.TimerInfo.TimerText!.Text);
    }
}
