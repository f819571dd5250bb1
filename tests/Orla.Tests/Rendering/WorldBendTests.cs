/*
 * Tests the bend that shifts distant points sideways or up and down as seen from a camera. Two
 * tests call the static BendPoint with plain vectors, and the third goes through a
 * WorldBendController component and a real camera. In all of them the shift is the bend size times
 * 0.001 times the square of the distance ahead.
 */
using System.Numerics;
using Orla.Rendering;
using Orla.Tests.TestSupport;

namespace Orla.Tests.Rendering;

[Collection(EngineCollection.Name)]
public sealed class WorldBendTests
{
    private static readonly Vector3 Camera = new(0, 5, 0);

    [Theory]
    // horizontal, vertical, point -> drawn point (camera at (0,5,0) looking +Z, strength 0.001)
    [InlineData(0f, 0f, 0f, 0f, 50f, 0f, 0f, 50f)]
    [InlineData(8f, 0f, 0f, 0f, 50f, 20f, 0f, 50f)]
    [InlineData(-8f, 0f, 1f, 0f, 50f, -19f, 0f, 50f)]
    [InlineData(0f, -4f, 0f, 0f, 50f, 0f, -10f, 50f)]
    [InlineData(0f, -2f, 0f, 0f, 10f, 0f, -0.2f, 10f)]
    [InlineData(8f, -4f, 0f, 0f, -20f, 0f, 0f, -20f)] // behind the camera: untouched
    public void Bend_grows_with_the_square_of_the_distance_ahead(
        float h, float v, float x, float y, float z, float ex, float ey, float ez)
    {
        // For example, size 8 at distance 50 gives 8 x 0.001 x 2500 = 20 to the right. With size
        // -8 a point at x = 1 moves by -20 to -19.
        Vector3 bent = WorldBendController.BendPoint(new Vector3(x, y, z), Camera, Vector3.UnitZ, h, v);
        Assert.Equal(ex, bent.X, 4);
        Assert.Equal(ey, bent.Y, 4);
        Assert.Equal(ez, bent.Z, 4);
    }

    [Fact]
    public void Bend_follows_the_cameras_heading_and_ignores_its_pitch()
    {
        // Looking along +X and tilted down: "ahead" is +X, "right" is −Z.
        Vector3 forward = Vector3.Normalize(new Vector3(1, -0.5f, 0));
        // The heading is flattened to +X, so the distance ahead is the full 10 and the shift is 1
        // x 0.001 x 100 = 0.1. Measured along the tilted vector, the distance would be about 8.9
        // and the shift smaller.
        Vector3 bent = WorldBendController.BendPoint(new Vector3(10, 0, 0), Vector3.Zero, forward, 1f, 0f);
        Assert.Equal(10f, bent.X, 4);
        Assert.Equal(0f, bent.Y, 4);
        Assert.Equal(-0.1f, bent.Z, 4);
    }

    [Fact]
    public void Controller_bends_as_seen_from_a_camera()
    {
        var obj = SceneObject.Create("Bend");
        try
        {
            var bend = obj.AddComponent<WorldBendController>();
            bend.HorizontalBendSize = 0f;
            bend.VerticalBendSize = -4f;
            var cam = SceneObject.Create("Cam").AddComponent<Camera>();

            Assert.Same(bend, WorldBendController.Current);
            // No strength is set, so this also pins the default: -4 x 0.001 x 10² = -0.4.
            Assert.Equal(-0.4f, bend.Bend(new Vector3(0, 0, 10), cam).Y, 4);
        }
        finally
        {
            // This class does not derive from EngineTest, so the test that creates scene objects
            // resets the engine itself, even after a failed assertion.
            Engine.Reset();
        }
    }
}
