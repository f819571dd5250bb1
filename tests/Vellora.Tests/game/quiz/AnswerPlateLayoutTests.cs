using System.Numerics;
using Kesto.Vellora;
using Kesto.Vellora.Desktop;
using Orla;
using Orla.Rendering;
using Orla.UI;

namespace Vellora.Tests.game.quiz;

/// <summary>
/// On the shipped stage, the three answers' plates as the screen shows them (outline, bent like the world, projected by
/// the main camera) keep apart from each other and stay below the question panel over the whole approach.
/// </summary>
[Collection(StageCollection.Name)]
public sealed class AnswerPlateLayoutTests
{
    // Room the plates keep between each other and below the panel, in pixels at 1280 × 720.
    private const float Gap = 2f;

    // The stage bends the far road down by 2 to 4 (its curves change as it runs); 2 lifts far plates the most.
    private const float MildestVerticalBend = -2f;

    [Theory]
    // The quizzes' own words, then the widest and the tallest plates the table's words make, and a mix of both.
    [InlineData("1-1", null, null, null)]
    [InlineData("6-1", null, null, null)]
    [InlineData("1-1", "무지개다리", "watermelon", "strawberry")]
    [InlineData("6-1", "곰", "개", "새")]
    [InlineData("6-1", "무지개다리", "곰", "butterfly")]
    [InlineData("1-1", "ox", "무지개다리미", "ox")]
    public void The_plates_never_overlap_each_other_or_the_question_panel(string stage, string? left, string? centre, string? right)
    {
        Assert.True(StageChoice.TryParse(stage, 3, out var choice));
        using var game = new ShippedGame(choice);
        var quiz = game.Stage.Quiz!;
        var panel = quiz.QuestionRoot!.GetComponent<LayoutRect>()!;
        var texts = new[] { left, centre, right };
        var camera = Camera.Main!;
        var checkedFrames = 0;

        for (var asked = 0; asked < 2; asked++)
        {
            var before = quiz.CurrentQuizData;
            game.StepUntil(() => quiz.CurrentQuizData != before && quiz.CurrentAnswers.Count == 3, 60f);
            var answers = quiz.CurrentAnswers.ToArray();
            for (var i = 0; i < 3; i++)
            {
                if (texts[i] is { } text)
                    answers[i].TextLabel!.Text = text;
            }

            while (answers.All(a => SceneObject.IsAlive(a) && !a.IsTaken))
            {
                Engine.Step(HeadlessStage.FrameSeconds);
                if (!answers.All(a => SceneObject.IsAlive(a) && a.IsLabelShown && !a.IsTaken))
                    continue;
                var plates = answers.Select(a => PlateOnScreen(a, camera, null)).ToArray();
                var top = panel.ScreenBounds;
                var x = answers[0].Transform.Position.X;
                for (var i = 0; i < 3; i++)
                {
                    foreach (var plate in new[] { plates[i], PlateOnScreen(answers[i], camera, MildestVerticalBend) })
                        Assert.True(plate.Y >= top.Y + top.Height + Gap, $"lane {i}'s plate {plate} reaches into the question panel {top} at x = {x}");
                    for (var j = i + 1; j < 3; j++)
                        Assert.False(Overlap(plates[i], plates[j]), $"lanes {i} and {j} overlap: {plates[i]} and {plates[j]} at x = {x}");
                }

                checkedFrames++;
            }
        }

        Assert.True(checkedFrames > 60, "the plates were seen in " + checkedFrames + " frames only");
    }

    private static bool Overlap(PixelRect a, PixelRect b) =>
        a.X < b.X + b.Width + Gap && b.X < a.X + a.Width + Gap && a.Y < b.Y + b.Height + Gap && b.Y < a.Y + a.Height + Gap;

    // The outline's quad faces the camera; every corner is bent as the world is bent, then projected.
    private static PixelRect PlateOnScreen(VlAnswer answer, Camera camera, float? verticalBend)
    {
        var outline = answer.LabelOutline!;
        var scale = outline.Transform.LossyScale;
        var right = camera.Transform.Right * (outline.Size.X * scale.X * 0.5f);
        var up = camera.Transform.Up * (outline.Size.Y * scale.Y * 0.5f);
        var centre = outline.Transform.Position;
        var bend = WorldBendController.Current;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in new[] { centre - right - up, centre - right + up, centre + right - up, centre + right + up })
        {
            var bent = bend is null ? corner : WorldBendController.BendPoint(corner, camera.Transform.Position, camera.Transform.Forward,
                bend.HorizontalBendSize, verticalBend ?? bend.VerticalBendSize, bend.Strength);
            var screen = camera.WorldToScreenPoint(bent);
            var point = new Vector2(screen.X, screen.Y);
            min = Vector2.Min(min, point);
            max = Vector2.Max(max, point);
        }

        return new PixelRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
