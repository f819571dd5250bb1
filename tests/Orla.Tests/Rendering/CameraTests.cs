/*
 * Tests how Camera maps between world, viewport and screen points, which points it counts as
 * visible, and how Camera.Main picks one camera out of several. The constructor fixes the display
 * at 1280 x 720 because the expected pixel values depend on it. MakeCamera places an object in the
 * world and then adds the camera, and each test reads its results from that component.
 */
using System.Numerics;
using Orla.Rendering;
using Orla.Tests.TestSupport;

namespace Orla.Tests.Rendering;

public sealed class CameraTests : EngineTest
{
    public CameraTests() => Display.SetSize(1280, 720);

    private static Camera MakeCamera(Vector3 position, Quaternion rotation, string name = "Camera")
    {
        var obj = SceneObject.Create(name);
        obj.Transform.SetWorldPlacement(position, rotation);
        return obj.AddComponent<Camera>();
    }

    [Fact]
    public void A_point_straight_ahead_lands_in_the_middle_with_its_distance_as_depth()
    {
        Camera camera = MakeCamera(new Vector3(0, 2, -10), Quaternion.Identity);

        // The point shares the camera's X and Y, so it lands at half of 1280 x 720, and its depth
        // is 5 - (-10) = 15.
        Vector3 screen = camera.WorldToScreenPoint(new Vector3(0, 2, 5));
        Assert.Equal(new Vector3(640, 360, 15), screen);

        // Up in the world is up on screen (smaller y), right is right.
        Vector3 upRight = camera.WorldToViewportPoint(new Vector3(1, 3, 5));
        Assert.True(upRight.X > 0.5f && upRight.Y < 0.5f);
    }

    [Theory]
    [InlineData(CameraProjection.Perspective, 100f, 50f, 7f)]
    [InlineData(CameraProjection.Perspective, 1279f, 719f, 300f)]
    [InlineData(CameraProjection.Orthographic, 10f, 700f, 2f)]
    public void Screen_and_world_points_convert_back_and_forth(CameraProjection projection, float x, float y, float depth)
    {
        Camera camera = MakeCamera(new Vector3(3, 4, 5), OrlaMath.Euler(20, 35, 0));
        camera.Projection = projection;

        Vector3 world = camera.ScreenToWorldPoint(new Vector3(x, y, depth));
        Vector3 back = camera.WorldToScreenPoint(world);

        // Screen positions are compared to 2 decimals and depth to 3, which leaves room for float
        // rounding through the rotated camera and back.
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(depth, back.Z, 3);
    }

    [Fact]
    public void Points_behind_the_camera_have_negative_depth()
    {
        Camera camera = MakeCamera(Vector3.Zero, OrlaMath.Euler(0, 90, 0)); // looking along +X
        Assert.True(camera.WorldToScreenPoint(new Vector3(-5, 0, 0)).Z < 0f);
        Assert.Equal(5f, camera.WorldToScreenPoint(new Vector3(5, 0, 0)).Z, 4);
    }

    [Fact]
    public void Field_of_view_sets_where_the_screen_edge_is()
    {
        Camera camera = MakeCamera(Vector3.Zero, Quaternion.Identity);
        camera.FieldOfView = 90f;

        // At depth 10 a 90° vertical view spans ±10 units: y = 10 is the top edge.
        Assert.Equal(0f, camera.WorldToViewportPoint(new Vector3(0, 10, 10)).Y, 4);
        Assert.True(camera.IsVisible(new Vector3(0, 9, 10), 0.1f));
        // A sphere counts as visible when it reaches into the view. At depth 10 the edge is at y =
        // 10, and a centre at y = 12 is about 1.4 from the slanted edge plane, more than the
        // radius of 0.5.
        Assert.False(camera.IsVisible(new Vector3(0, 12, 10), 0.5f));
        // With radius 1 this sphere reaches from z = -3 to z = -2, so it stays wholly behind the
        // camera.
        Assert.False(camera.IsVisible(new Vector3(0, 0, -3), 1f));
    }

    [Fact]
    public void Main_camera_is_the_marked_one_else_the_tagged_one_else_the_first()
    {
        Camera first = MakeCamera(Vector3.Zero, Quaternion.Identity, "First");
        Assert.Same(first, Camera.Main);

        Camera tagged = MakeCamera(Vector3.Zero, Quaternion.Identity, "Tagged");
        tagged.SceneObject.Tag = "MainCamera";
        Assert.Same(tagged, Camera.Main);

        Camera marked = MakeCamera(Vector3.Zero, Quaternion.Identity, "Marked");
        marked.IsMain = true;
        Assert.Same(marked, Camera.Main);

        // The two better candidates drop out in different ways, one by a disabled component and
        // one by an inactive object. Both must be skipped for the choice to fall back to the first
        // camera.
        marked.Enabled = false;
        tagged.SceneObject.SetActive(false);
        Assert.Same(first, Camera.Main);
    }
}
