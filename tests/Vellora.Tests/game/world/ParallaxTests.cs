/*
 * Checks how the stage scenery scrolls: the measured width, the copy one length further on, the
 * jump back after one length, and the travelled distance kept in Scene.Info. Each test calls
 * Scene.StartRunning first and then moves time by hand through Engine, so a position follows from
 * speed times the step lengths given. The first three tests watch the stage's own background; the
 * last two put a new Parallax under the stage, so that direction, length and cloning can be set
 * freely.
 */
using System.Numerics;
using Kesto.Vellora;
using Orla;
using Orla.Rendering;

namespace Vellora.Tests.game.world;

public class ParallaxTests : StageTest
{
    private Parallax StageBackground => Scene.Stage.Background!.GetComponent<Parallax>()!;

    [Fact]
    public void The_stage_background_measures_100_from_its_meshes_and_its_clone_goes_under_the_clone_root()
    {
        Scene.StartRunning();
        var parallax = StageBackground;
        Assert.Equal(StageSceneBuilder.BackgroundLength, parallax.Width, 3);
        var clone = parallax.Clone!;
        Assert.Same(Scene.Stage.BackgroundInfo.CloneRoot, clone.Transform.Parent);
        // The clone carries no Parallax of its own, so its movement has to come from the scroller
        // that made it.
        Assert.Empty(clone.GetComponentsInChildren<Parallax>(true));
        Assert.Equal(parallax.Transform.Position.X + 100f, clone.Transform.Position.X, 3);
        Assert.Equal(Scene.Stage.CoinRoot, parallax.CoinRoot);
        Assert.Equal(7f, parallax.ParallaxSpeed);
    }

    [Fact]
    public void A_left_background_of_length_100_jumps_back_with_its_clone_when_it_passes_minus_100()
    {
        Scene.StartRunning();
        var parallax = StageBackground;
        var clone = parallax.Clone!;
        // 3 m/s at 60 fps: 0.05 a frame.
        Scene.Stage.BGMoveSpeed = 3f;
        var x = parallax.Transform.Position.X;
        float before;
        var frames = 0;
        // Runs until x rises, which only the jump does at a positive speed. At 0.05 a frame the
        // jump is due after about 2000 frames; the limit of 3000 ends the loop if it never comes,
        // and the range check below then fails.
        do
        {
            before = x;
            Engine.Step(StageScene.Frame);
            frames++;
            x = parallax.Transform.Position.X;
        }
        while (x < before && frames < 3000);

        // The frame that passes -100 ends one length further on: from about -100.05 back to about -0.05.
        Assert.InRange(before, -100f, -99.95f);
        Assert.Equal(before - 0.05f + 100f, x, 2);
        Assert.Equal(x + 100f, clone.Transform.Position.X, 2);
        // The jump must not take 100 off the counted distance: it goes on from the travel so far,
        // just over 100 here.
        Assert.InRange(Scene.Info.CurrentMoveDistance, 100f, 100.3f);
    }

    [Fact]
    public void The_distance_follows_the_speed_and_the_maximum_never_shrinks()
    {
        Scene.StartRunning();
        // One step is taken before start is read, so only the second one is measured: 7 m/s for
        // 0.02 s gives 0.14.
        Engine.Step(0.02f);
        var start = Scene.Info.CurrentMoveDistance;
        Engine.Step(0.02f);
        Assert.Equal(0.14f, Scene.Info.CurrentMoveDistance - start, 4);

        Scene.Stage.BGMoveSpeed = -7f;
        // Read before the backward step. That step takes the distance from start + 0.14 back to
        // about start, while the maximum has to keep this value.
        var max = Scene.Info.MaxMoveDistance;
        Engine.Step(0.02f);
        Assert.Equal(-0.14f, Scene.Info.CurrentMoveDistance - (start + 0.14f), 4);
        Assert.Equal(max, Scene.Info.MaxMoveDistance);

        VlScene_MainGame.SetTimeScale(0f);
        var position = StageBackground.Transform.Position;
        var distance = Scene.Info.CurrentMoveDistance;
        Engine.StepFrames(10, 0.02f);
        // At time scale 0, ten steps must change nothing at all, hence the exact comparison
        // without a tolerance.
        Assert.Equal((position, distance), (StageBackground.Transform.Position, Scene.Info.CurrentMoveDistance));
    }

    [Theory]
    [InlineData(Parallax.PossibleDirections.Left, -1f, 0f, 0f)]
    [InlineData(Parallax.PossibleDirections.Right, 1f, 0f, 0f)]
    [InlineData(Parallax.PossibleDirections.Up, 0f, 1f, 0f)]
    [InlineData(Parallax.PossibleDirections.Down, 0f, -1f, 0f)]
    [InlineData(Parallax.PossibleDirections.Forwards, 0f, 0f, 1f)]
    [InlineData(Parallax.PossibleDirections.Backwards, 0f, 0f, -1f)]
    public void Each_direction_travels_its_axis_clones_on_the_positive_side_and_resets_after_one_length(
        Parallax.PossibleDirections direction, float dx, float dy, float dz)
    {
        Scene.StartRunning();
        // A second scroller for the direction under test; the stage's own stands still.
        Scene.Stage.BGMoveSpeed = 0f;
        var obj = SceneObject.Create("Piece", Scene.Stage.Transform);
        // Starting away from zero on all three axes lets the distance checks also catch movement
        // on an axis that should stay still.
        obj.Transform.Position = new Vector3(5f, 5f, 5f);
        var parallax = obj.AddComponent<Parallax>();
        parallax.ParallaxDirection = direction;
        parallax.Length = 10f;
        parallax.CloneRoot = Scene.Stage.BackgroundInfo.CloneRoot;
        parallax.ParallaxSpeed = 6f;
        Engine.Step(StageScene.Frame);

        // The clone starts one length along the positive side; both moved 0.1 in the first frame.
        var axis = new Vector3(dx, dy, dz);
        // Drops the sign, so Left and Right both expect the clone at +10 on x. For Left, the piece
        // is at 4.9 and its clone at 14.9 after the first frame.
        var positive = Vector3.Abs(axis);
        var moved = new Vector3(5f) + axis * 0.1f;
        Assert.True(Vector3.Distance(moved, obj.Transform.Position) < 1e-3f);
        Assert.True(Vector3.Distance(moved + positive * 10f, parallax.Clone!.Transform.Position) < 1e-3f);

        // 0.1 a frame: after 101 frames one length has passed and both have jumped back.
        Engine.StepFrames(100, StageScene.Frame);
        var end = new Vector3(5f) + axis * 0.1f;
        // The tolerance is ten times wider than after the first frame, because 101 small float
        // additions have gathered rounding error.
        Assert.True(Vector3.Distance(end, obj.Transform.Position) < 1e-2f, obj.Transform.Position.ToString());
        Assert.True(Vector3.Distance(end + positive * 10f, parallax.Clone.Transform.Position) < 1e-2f);
    }

    [Fact]
    public void A_scroller_without_a_length_or_bounds_warns_and_never_jumps()
    {
        Scene.StartRunning();
        var parallax = SceneObject.Create("Empty", Scene.Stage.Transform).AddComponent<Parallax>();
        parallax.UseClone = false;
        Engine.Step(StageScene.Frame);
        // With neither a Length nor meshes to measure, the width stays 0 and the log has to say
        // that the length is missing.
        Assert.Equal(0f, parallax.Width);
        Assert.Contains(Lines, l => l.Contains("no length set"));
        Assert.Null(parallax.Clone);
    }
}
