/*
 * Builds the runner, each obstacle kind and the coin in memory and measures them through
 * ArtBounds, without opening any model file. World bounds, renderer counts and named child paths
 * are compared with what the art classes publish, so a changed proportion or a renamed child fails
 * here. For the runner, x points ahead, y up and z to its left; obstacles are one lane wide on x
 * and run their length along z.
 */
using System.Numerics;
using Kesto.Vellora.Tools.content;
using Orla;
using Orla.Rendering;

namespace Vellora.Tools.Tests.content;

public class ModelArtTests
{
    [Fact]
    public void The_runner_is_child_sized_faces_ahead_and_swings_its_limbs_forward_from_the_joints()
    {
        var runner = RunnerArt.BuildRunner();
        var (min, max) = ArtBounds.Of(runner);

        Assert.InRange(max.Y, 1.6f, 1.8f);
        Assert.InRange(min.Y, -0.02f, 0.02f);
        Assert.InRange(ArtBounds.Renderers(runner).Count, 10, 60);
        foreach (var path in RunnerArt.PivotPaths)
            Assert.NotNull(ArtBounds.Find(runner, path));

        // Eyes look along +x; the backpack hangs behind.
        Assert.True(ArtBounds.Find(runner, "Model/Body/Head/LeftEye")!.Position.X > 0.1f);
        Assert.True(ArtBounds.Find(runner, "Model/Body/Backpack")!.Position.X < -0.1f);
        Assert.True(ArtBounds.Find(runner, "Model/Body/LeftArm")!.Position.Z > 0f, "the left side is +z");

        // A positive turn about z swings the hanging hand and foot forward; the joint itself stays put.
        foreach (var (pivot, end) in new[] { ("Model/Body/LeftArm", "Hand"), ("Model/RightLeg", "Shoe") })
        {
            var joint = ArtBounds.Find(runner, pivot)!;
            var before = joint.FindChild(end)!.Position;
            var jointAt = joint.Position;
            // A point hanging L below the joint moves L * sin(0.6), about 0.56 L, towards +x. The
            // 0.2 demanded below therefore needs a hand or shoe some 0.36 under its joint; a
            // negative angle would swing it backwards and fail.
            joint.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f);
            Assert.True(joint.FindChild(end)!.Position.X > before.X + 0.2f, pivot);
            Assert.Equal(jointAt, joint.Position);
        }
    }

    public static TheoryData<string> ObstacleKinds => new(ObstacleArt.Kinds.Select(k => k.Name));

    [Theory]
    [MemberData(nameof(ObstacleKinds))]
    public void Obstacles_fill_one_lane_and_match_their_published_size(string kind)
    {
        var info = ObstacleArt.Info(kind);
        var obstacle = ObstacleArt.BuildObstacle(kind);
        // Only the Model child is measured, so anything else attached to the obstacle stays out of
        // the size.
        var (min, max) = ArtBounds.Of(obstacle.Transform.FindChild("Model")!.SceneObject);
        var size = max - min;

        Assert.Equal(kind, obstacle.Name);
        // Built along local z, one lane wide across x: turned 90° about y it lies along the track.
        Assert.InRange(size.X, 1.6f, 2.1f);
        Assert.InRange(size.Y, info.Height - 0.15f, info.Height + 0.15f);
        Assert.InRange(size.Z, info.Length - 0.5f, info.Length + 0.3f);
        Assert.InRange(min.Y, -0.01f, 0.02f);
        Assert.InRange(ArtBounds.Renderers(obstacle).Count, 4, 30);
        // The collider may not reach more than 0.01 below the ground: one that is 1 high needs its
        // centre at 0.49 or above.
        Assert.True(info.ColliderSize.X <= 2f && info.ColliderCenter.Y >= info.ColliderSize.Y / 2f - 0.01f);
        // Dark edge pieces give every solid obstacle its outline.
        if (!info.IsZone)
            Assert.Contains(ArtBounds.Renderers(obstacle), r => r.Material.Color == ArtPalette.Ink);
    }

    [Fact]
    public void The_coin_glows_at_chest_height_over_its_shadow()
    {
        var coin = PickupArt.BuildCoin();
        var model = coin.Transform.FindChild("Model")!;

        Assert.Equal(WorldLayout.CoinHeight, model.LocalPosition.Y);
        Assert.NotNull(coin.Transform.FindChild("Shadow"));
        var rim = model.FindChild("Rim")!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.NotEqual(Color.Black, rim.Material.EmissiveColor);
        var (min, max) = ArtBounds.Of(model.SceneObject);
        // The disc stands upright across the track, so its diameter is read along z and its
        // thickness along x.
        Assert.InRange(max.Z - min.Z, PickupArt.Diameter - 0.01f, PickupArt.Diameter + 0.05f);
        Assert.True(max.X - min.X < 0.3f, "the coin faces the runner");
    }
}
