using System.Numerics;
using Kesto.Tests.core;
using Orla;

namespace Kesto.Tests.util;

public sealed class KUtilShapesTests : FrameworkTest
{
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(0f, 2.9f, 0f, true)] // inside the top cap
    [InlineData(0f, 3.1f, 0f, false)] // past the top
    [InlineData(0.9f, -2f, 0f, true)] // beside the segment, within the radius
    [InlineData(1.1f, 0f, 0f, false)]
    [InlineData(0.8f, 2.8f, 0f, false)] // the corner a box would hold but a round cap does not
    public void IsUnderCapsule_follows_the_rounded_shape(float x, float y, float z, bool inside)
    {
        // Local height 3 and radius 0.5 along y, scaled 2 along the axis and 2 across it: 6 tall, radius 1.
        var body = SceneObject.Create("body").Transform;
        body.LocalScale = new Vector3(2f, 2f, 1f);
        var capsule = new KCapsuleShape(Vector3.Zero, 0.5f, 3f);
        Assert.Equal(inside, KUtil.IsUnderCapsule(body, capsule, new Vector3(x, y, z)));
    }

    [Fact]
    public void Capsule_end_caps_axis_and_scales_follow_the_transform()
    {
        var body = SceneObject.Create("body").Transform;
        body.Position = new Vector3(1f, 0f, 0f);
        body.LocalScale = new Vector3(3f, 1f, -2f);
        body.Rotation = OrlaMath.Euler(0f, 90f, 0f);
        var capsule = new KCapsuleShape(Vector3.Zero, 0.5f, 4f, Direction: 2);

        Assert.Equal(2f, KUtil.GetCapsuleHeightScale(body, capsule));
        Assert.Equal(3f, KUtil.GetCapsuleRadiusScale(body, capsule));
        // Local +z turned 90 degrees is world +x, reversed by the negative scale.
        var axis = KUtil.GetCapsuleAxis(body, capsule);
        Assert.Equal(-1f, axis.X, 4);

        // 8 long with radius 1.5: the caps' centres are 2.5 either side of the centre.
        var radius = KUtil.GetCapsuleEndCaps(body, capsule, out var top, out var bottom);
        Assert.Equal(1.5f, radius);
        Assert.Equal(-1.5f, top.X, 4);
        Assert.Equal(3.5f, bottom.X, 4);

        // Shorter than its diameter: a sphere, both caps at the centre.
        KUtil.GetCapsuleEndCaps(body, capsule with { Height = 1f }, out top, out bottom);
        Assert.Equal(top, bottom);
        Assert.Throws<ArgumentOutOfRangeException>(() => KUtil.GetCapsuleAxis(body, capsule with { Direction = 3 }));
    }
}
