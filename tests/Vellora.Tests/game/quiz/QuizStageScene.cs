using System.Numerics;
using Kesto.Vellora;
using Orla;
using Orla.Particles;
using Orla.Rendering;
using Orla.UI;

namespace Vellora.Tests.game.quiz;

/// <summary>
/// Equips a scene of <see cref="StageSceneBuilder"/> for the quiz flow and the layouts, as the game scene is laid
/// out: the runner's start behind x = −0.5 (where the answers show their labels), the background's coin and trap
/// roots in layout space (at the runner's start x, on the centre lane, turned 90° about y), the quiz's question panel
/// and answer template, and the shipped quiz table.
/// </summary>
public static class QuizStageScene
{
    /// <summary>World x of the runner's start.</summary>
    public const float RunnerX = -20f;

    /// <summary>World y of the answer root, so that answers at the lane positions' y 15 float at the runner's chest.</summary>
    public const float AnswerRootY = -14.2f;

    /// <summary>Equips <paramref name="s"/>; its quiz must be a <see cref="VlQuiz"/> that builds its pool (not a counting stub).</summary>
    public static StageScene Equip(StageScene s, bool quizTable = true)
    {
        var start = s.Root.Setting.StartingPoint!;
        start.Transform.Position = new Vector3(RunnerX, StageSceneBuilder.StartPosition.Y, StageSceneBuilder.StartPosition.Z);
        var camera = Camera.Main!;
        camera.Transform.Position = new Vector3(RunnerX - 6f, 4f, VlStageLayout.CentreLaneZ);
        camera.Transform.LookAt(new Vector3(RunnerX + 20f, 0f, VlStageLayout.CentreLaneZ));

        var parallax = s.BackgroundTemplate.GetComponent<Parallax>()!;
        // One layout length: the pickups and obstacles must not stretch the measured length of the track.
        parallax.Length = VlStageLayout.Length;
        foreach (var root in new[] { parallax.CoinRoot!, parallax.TrapRoot! })
        {
            root.LocalPosition = new Vector3(RunnerX, 0f, VlStageLayout.CentreLaneZ);
            root.LocalRotation = VlStageLayout.RootRotation;
        }

        s.Stage.Quiz = s.Quiz;
        s.Quiz.AnswerRoot!.LocalPosition = new Vector3(0f, AnswerRootY, 0f);
        s.Quiz.AnswerTemplate = BuildAnswer();
        var hud = s.Window.PostWindow!;
        s.Quiz.QuestionRoot = SceneObject.Create("QuestionPanel", hud.Transform);
        s.Quiz.QuestionText = SceneObject.Create("QuestionText", s.Quiz.QuestionRoot.Transform).AddComponent<TextLabel>();
        s.Quiz.QuestionRoot.SetActive(false);

        if (quizTable)
            s.Root.Setting.DataInfoJson = new TextAsset("QuizDataInfo", File.ReadAllBytes(RepoPaths.QuizDataInfo));
        return s;
    }

    /// <summary>An answer as the game's template makes it: a trigger as wide as its lane, a look, a sparkle and the label on its plate.</summary>
    public static SceneObject BuildAnswer()
    {
        var answer = SceneObject.CreateTemplate("Answer");
        var trigger = answer.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(1f, 3f, 1.9f);
        var component = answer.AddComponent<VlAnswer>();

        var model = SceneObject.Create("Model", answer.Transform);
        model.Transform.LocalScale = new Vector3(0.6f);
        model.AddComponent<MeshRenderer>().Mesh = Mesh.Sphere;
        var sparkle = SceneObject.Create("Sparkle", answer.Transform).AddComponent<ParticleSystem>();
        sparkle.EmissionRate = 5f;

        var labelObject = SceneObject.Create("Label", answer.Transform);
        labelObject.Transform.LocalPosition = new Vector3(0f, 1.4f, 0f);
        var label = labelObject.AddComponent<WorldTextLabel>();
        label.WorldUnitsPerFontSize = 0.25f;
        label.Color = new Color(0.23f, 0.26f, 0.34f);
        var plate = SceneObject.Create("Plate", labelObject.Transform).AddComponent<SpriteRenderer>();
        plate.FacesCamera = true;
        plate.SortingOrder = 1;
        plate.Color = new Color(1f, 0.96f, 0.9f);
        var outline = SceneObject.Create("Outline", labelObject.Transform).AddComponent<SpriteRenderer>();
        outline.FacesCamera = true;
        outline.Color = new Color(0.23f, 0.26f, 0.34f);

        component.TextLabel = label;
        component.LabelPlate = plate;
        component.LabelOutline = outline;
        return answer;
    }
}
