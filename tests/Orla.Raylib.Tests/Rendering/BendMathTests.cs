/*
 * Holds the backend's vertex bend to the engine's own formula: the same point goes through both,
 * and the results must agree to three decimals. The cases cover points ahead of and behind the
 * camera, a turned camera and one looking straight down.
 */
using System.Numerics;
using Orla.Raylib.Rendering;
using Orla.Rendering;

namespace Orla.Raylib.Tests.Rendering;

public sealed class BendMathTests
{
    public static TheoryData<Vector3, Vector3, Vector3, float, float> Cases => new()
    {
        // point, camera position, camera forward, horizontal, vertical
        { new Vector3(0, 0, 50), new Vector3(0, 3, -6), Vector3.UnitZ, 8f, -4f },
        { new Vector3(2, 1, 120), new Vector3(0, 3, -6), Vector3.Normalize(new Vector3(0, -0.3f, 1)), -8f, -2f },
        { new Vector3(0, 0, -20), new Vector3(0, 3, -6), Vector3.UnitZ, 8f, -4f },
        { new Vector3(30, 0, 10), Vector3.Zero, Vector3.Normalize(new Vector3(1, 0, 1)), 5f, -3f },
        { new Vector3(1, 0, 1), new Vector3(0, 10, 0), -Vector3.UnitY, 8f, -4f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_backend_bend_is_the_engine_bend(Vector3 point, Vector3 camera, Vector3 forward, float horizontal, float vertical)
    {
        var expected = WorldBendController.BendPoint(point, camera, forward, horizontal, vertical);
        // BendMath takes a level forward and a right vector, so both are derived here. Looking
        // straight down leaves (0, 0, 0), which cannot be normalised, hence the fallback to +z.
        var flat = new Vector3(forward.X, 0, forward.Z);
        flat = flat.Length() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        // The order of the cross product sets the sign of right: up × +z gives +x.
        var right = Vector3.Cross(Vector3.UnitY, flat);
        var actual = BendMath.Bend(point, camera, flat, right, horizontal, vertical, WorldBendController.DefaultStrength);

        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
    }
}
