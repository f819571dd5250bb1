/*
 * Checks the size of the answers' labels and the plates behind them. Both tests instantiate the
 * answer template under the quiz's answer root and initialize it with a text. The first only asks
 * LabelScaleAt for a series of distances, while the second moves the answer to where its label
 * shows and steps one frame, which brings the plate and outline up to date.
 */
using System.Numerics;
using Kesto.Vellora;
using Orla;
using Orla.Rendering;

namespace Vellora.Tests.game.quiz;

/// <summary>The answers' labels read on every background and at every distance.</summary>
[Collection(StageCollection.Name)]
public sealed class VlAnswerLabelTests : IDisposable
{
    private readonly StageHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Theory]
    [InlineData("곰")]
    [InlineData("elephant")]
    [InlineData("무지개다리")]
    public void On_screen_a_label_only_grows_as_it_comes_nearer_and_never_runs_into_its_neighbours(string text)
    {
        var s = _harness.Scene;
        s.StartRunning();
        var answer = SceneObject.Instantiate(QuizStageScene.BuildAnswer(), s.Quiz.AnswerRoot).GetComponent<VlAnswer>()!;
        answer.Initialize(text, 2f, 0f);
        var label = answer.TextLabel!;
        var camera = Camera.Main!;
        // The view at distance d is 2 · d · tan(angle / 2) high. With an angle of 60° the factor
        // is about 1.155, so 10 m away some 11.5 m fill the screen's height.
        var viewHeightPerMetre = 2f * MathF.Tan(camera.FieldOfView * 0.5f * OrlaMath.DegreesToRadians);

        var previous = 0f;
        for (var distance = 40f; distance >= 4f; distance -= 0.5f)
        {
            var scale = answer.LabelScaleAt(distance);
            // The share of the screen height the text takes.
            var onScreen = label.WorldSize.Y * scale / (distance * viewHeightPerMetre);
            Assert.True(onScreen >= previous - 1e-6f, "the label shrinks on screen at " + distance + " m");
            previous = onScreen;
            // Padding and outline lie on both sides of the text, hence twice each.
            var width = (label.WorldSize.X + 2f * (answer.PlatePadding + answer.OutlineWidth)) * scale;
            Assert.True(width <= answer.MaxWorldWidth + 1e-3f, "the label is " + width + " m wide at " + distance + " m");
            // The width limit outranks the readable height: a long word already at the limit may
            // be smaller than MinScreenHeight.
            if (width < answer.MaxWorldWidth - 1e-3f)
                Assert.True(onScreen >= answer.MinScreenHeight - 1e-4f, "the label is too small to read at " + distance + " m");
            Assert.True(scale >= answer.NearScale - 1e-4f || width >= answer.MaxWorldWidth - 1e-3f);
        }
    }

    [Fact]
    public void A_shown_label_sits_on_its_plate_inside_its_outline()
    {
        var s = _harness.Scene;
        s.StartRunning();
        var answer = SceneObject.Instantiate(QuizStageScene.BuildAnswer(), s.Quiz.AnswerRoot).GetComponent<VlAnswer>()!;
        answer.Initialize("사과", 2f, 0f);
        Assert.False(answer.LabelPlate!.Enabled);

        // At x = −1 the answer is already past the point where labels appear, so one frame is
        // enough.
        answer.Transform.Position = new Vector3(-1f, 1f, 0.41f);
        Engine.Step(StageScene.Frame);

        var size = answer.TextLabel!.WorldSize;
        Assert.True(answer.LabelPlate.Enabled && answer.LabelOutline!.Enabled);
        Assert.Equal(size.X + 2f * answer.PlatePadding, answer.LabelPlate.Size.X, 3);
        Assert.Equal(size.Y + 2f * answer.PlatePadding, answer.LabelPlate.Size.Y, 3);
        Assert.True(answer.LabelOutline.Size.X > answer.LabelPlate.Size.X);
        Assert.True(answer.LabelOutline.SortingOrder < answer.LabelPlate.SortingOrder);
    }
}
