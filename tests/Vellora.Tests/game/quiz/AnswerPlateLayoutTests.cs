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

    // The stage's curves change as it runs: sideways by up to 8 either way, down by 2 to 4 (2 lifts far plates the
    // most). Besides the bend of the moment, the plates are seen under the extremes, where perspective matters most.
    private static readonly (float Horizontal, float Vertical)?[] Bends = [null, (0f, -2f), (-8f, -2f), (8f, -2f), (8f, -4f)];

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
                var top = panel.ScreenBounds;
                var x = answers[0].Transform.Position.X;
                foreach (var bend in Bends)
                {
                    var plates = answers.Select(a => PlateOnScreen(a, camera, bend)).ToArray();
                    for (var i = 0; i < 3; i++)
                    {
                        var highest = plates[i].Min(p => p.Y);
                        Assert.True(highest >= top.Y + top.Height + Gap,
                            $"lane {i}'s plate reaches up to {highest}, into the question panel {top}, at x = {x}, bend {bend}");
                        for (var j = i + 1; j < 3; j++)
                            Assert.True(Apart(plates[i], plates[j]), $"lanes {i} and {j} overlap: {Show(plates[i])} and {Show(plates[j])} at x = {x}, bend {bend}");
                    }
                }

                checkedFrames++;
            }
        }

        Assert.True(checkedFrames > 60, "the plates were seen in " + checkedFrames + " frames only");
    }

    // Two convex quads are apart when, along the normal of one of their edges, they keep Gap between them.
    private static bool Apart(Vector2[] a, Vector2[] b)
    {
        foreach (var quad in new[] { a, b })
        {
            for (var k = 0; k < quad.Length; k++)
            {
                var edge = quad[(k + 1) % quad.Length] - quad[k];
                var normal = Vector2.Normalize(new Vector2(-edge.Y, edge.X));
                var (aMin, aMax) = (a.Min(p => Vector2.Dot(p, normal)), a.Max(p => Vector2.Dot(p, normal)));
                var (bMin, bMax) = (b.Min(p => Vector2.Dot(p, normal)), b.Max(p => Vector2.Dot(p, normal)));
                if (aMin >= bMax + Gap || bMin >= aMax + Gap)
                    return true;
            }
        }

        return false;
    }

    private static string Show(Vector2[] quad) => string.Join(" ", quad.Select(p => $"({p.X:0.0}, {p.Y:0.0})"));

    // The outline's quad faces the camera; every corner is bent as the world is bent (a sideways bend shears the
    // quad, its top being farther ahead than its bottom), then projected. Corners in order around the quad.
    private static Vector2[] PlateOnScreen(VlAnswer answer, Camera camera, (float Horizontal, float Vertical)? sizes)
    {
        var outline = answer.LabelOutline!;
        var scale = outline.Transform.LossyScale;
        var right = camera.Transform.Right * (outline.Size.X * scale.X * 0.5f);
        var up = camera.Transform.Up * (outline.Size.Y * scale.Y * 0.5f);
        var centre = outline.Transform.Position;
        var bend = WorldBendController.Current;
        return new[] { centre - right - up, centre - right + up, centre + right + up, centre + right - up }.Select(corner =>
        {
            var bent = bend is null ? corner : WorldBendController.BendPoint(corner, camera.Transform.Position, camera.Transform.Forward,
                sizes?.Horizontal ?? bend.HorizontalBendSize, sizes?.Vertical ?? bend.VerticalBendSize, bend.Strength);
            var screen = camera.WorldToScreenPoint(bent);
            return new Vector2(screen.X, screen.Y);
        }).ToArray();
    }
}
