/*
 * Checks the geometry of transforms, path lookup among children, and the rotation helpers in
 * OrlaMath. The tests set placements on small parent and child trees and compare the results with
 * values worked out by hand. Engine state is static, so the constructor and Dispose reset it
 * around each test. Vectors go through AssertClose, because float rotations rarely give exact
 * results.
 */
using System.Numerics;

namespace Orla.Tests.Core;

/// <summary>
/// xUnit does not run tests of the same collection in parallel, which keeps tests that share the
/// static engine from disturbing each other.
/// </summary>
[Collection(TestSupport.EngineCollection.Name)]
public sealed class TransformTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this reset runs before every test and the one
    /// in Dispose after it.
    /// </summary>
    public TransformTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    [Fact]
    public void World_and_local_conversions_invert_each_other_under_a_rotated_scaled_parent()
    {
        var parent = SceneObject.Create("P");
        parent.Transform.LocalPosition = new Vector3(1, 2, 3);
        parent.Transform.LocalRotation = OrlaMath.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = SceneObject.Create("C", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Yaw 90 turns local +Z to world +X; scale 2 doubles the offset.
        AssertClose(new Vector3(3, 2, 3), child.Transform.Position);
        // Forward stays at unit length: the parent's scale of 2 affects offsets, not directions.
        AssertClose(new Vector3(1, 0, 0), child.Transform.Forward);
        var p = new Vector3(-4, 5, 0.5f);
        AssertClose(p, parent.Transform.TransformPoint(parent.Transform.InverseTransformPoint(p)));
        AssertClose(Vector3.UnitX, parent.Transform.TransformDirection(Vector3.UnitZ));
        AssertClose(Vector3.UnitZ, parent.Transform.InverseTransformDirection(Vector3.UnitX));
        // Vector3.Transform treats the vector as a row, so the matrix must hold its translation in
        // the last row for the origin to land on the child's position.
        AssertClose(child.Transform.Position, Vector3.Transform(Vector3.Zero, child.Transform.LocalToWorldMatrix));

        // Setting a world position must undo the parent's placement. The offset from the parent is
        // (9, -2, -3); turned back by the yaw and halved, it gives the local position (1.5, -1,
        // 4.5).
        child.Transform.Position = new Vector3(10, 0, 0);
        AssertClose(new Vector3(10, 0, 0), child.Transform.Position);
    }

    [Fact]
    public void SetParent_keeps_world_placement_or_local_values()
    {
        var parent = SceneObject.Create("P");
        parent.Transform.Position = new Vector3(5, 0, 0);
        // The roll turns +X to +Y, so the two ways of reparenting differ in direction as well as
        // in position.
        parent.Transform.Rotation = OrlaMath.Euler(0, 0, 90);
        var a = SceneObject.Create("A");
        a.Transform.Position = new Vector3(1, 1, 1);
        var b = SceneObject.Create("B");
        b.Transform.Position = new Vector3(1, 1, 1);

        // Keeping the world placement rewrites the local values: a gets local position (1, 4, 1)
        // and stays at (1, 1, 1). Keeping the local values instead moves b to world position (4,
        // 1, 1).
        a.Transform.SetParent(parent.Transform, keepWorld: true);
        b.Transform.SetParent(parent.Transform, keepWorld: false);

        AssertClose(new Vector3(1, 1, 1), a.Transform.Position);
        AssertClose(new Vector3(1, 1, 1), b.Transform.LocalPosition);
        AssertClose(Vector3.UnitX, a.Transform.Right);
        AssertClose(Vector3.UnitY, b.Transform.Right);
    }

    /// <summary>
    /// An empty path means the transform itself. Otherwise each segment must equal the name of a
    /// direct child, case included, so the empty segment made by a leading, trailing or doubled
    /// slash matches nothing.
    /// </summary>
    [Theory]
    [InlineData("ItemGroup/CandyIcon", "Window/ItemGroup/CandyIcon#1")]
    [InlineData("ItemGroup", "Window/ItemGroup#1")]
    [InlineData("ItemGroup/Hidden/Deep", "Window/ItemGroup/Hidden/Deep")]
    [InlineData("", "Window")]
    [InlineData("ItemGroup/Missing", null)]
    [InlineData("CandyIcon", null)]
    [InlineData("itemgroup/CandyIcon", null)]
    [InlineData("/ItemGroup/CandyIcon", null)]
    [InlineData("ItemGroup/CandyIcon/", null)]
    [InlineData("ItemGroup//CandyIcon", null)]
    [InlineData("/", null)]
    public void Find_follows_a_path_of_direct_children_first_match_in_sibling_order(string path, string? expected)
    {
        var window = SceneObject.Create("Window");
        window.Tag = "Window";
        // Names repeat here, so the tag's number tells which of two twins was found.
        var group = Child(window, "ItemGroup", "Window/ItemGroup#1");
        Child(group, "CandyIcon", "Window/ItemGroup/CandyIcon#1");
        Child(group, "CandyIcon", "Window/ItemGroup/CandyIcon#2");
        var hidden = Child(group, "Hidden", "Window/ItemGroup/Hidden");
        // Hidden is inactive, yet the path to Deep must still lead through it, unlike
        // SceneObject.Find, which skips inactive objects.
        hidden.SetActive(false);
        Child(hidden, "Deep", "Window/ItemGroup/Hidden/Deep");
        Child(window, "ItemGroup", "Window/ItemGroup#2");

        Assert.Equal(expected, window.Transform.Find(path)?.SceneObject.Tag);
    }

    private static SceneObject Child(SceneObject parent, string name, string tag)
    {
        var child = SceneObject.Create(name, parent.Transform);
        child.Tag = tag;
        return child;
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 200)]
    [InlineData(89, 180, 0)]
    [InlineData(0, 270, 15)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = OrlaMath.Euler(x, y, z);
        var back = OrlaMath.Euler(OrlaMath.ToEuler(q));
        // A quaternion and its negative stand for the same rotation, hence the absolute value.
        // Rotations are compared rather than angles, since different angle triples can describe
        // one rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{OrlaMath.ToEuler(q)}");
    }

    [Fact]
    public void Look_rotation_and_slerp()
    {
        var q = OrlaMath.LookRotation(new Vector3(1, 0, 0), Vector3.UnitY);
        AssertClose(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, q));
        AssertClose(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));

        // Half of the quarter turn is 45 degrees, which puts forward on the diagonal between +Z
        // and +X.
        var half = OrlaMath.Slerp(Quaternion.Identity, q, 0.5f);
        AssertClose(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, half));
        // At t = 1 the vector overload must reach the end value with its length of 2 intact.
        AssertClose(Vector3.UnitX * 2, OrlaMath.Slerp(Vector3.UnitZ * 2, Vector3.UnitX * 2, 1f));

        var obj = SceneObject.Create("Eye");
        // Looking straight down makes the view direction parallel to the world's up axis, where a
        // cross product of the two is zero; forward must still come out right.
        obj.Transform.LookAt(new Vector3(0, -5, 0));
        AssertClose(-Vector3.UnitY, obj.Transform.Forward);
    }

    /// <summary>
    /// In the second case only 2 remains, so a step of 3 stops at the target. The third moves
    /// downwards: 5 - 4 = 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 2f, 3f, 2f)]
    [InlineData(5f, -5f, 4f, 1f)]
    public void MoveTowards_never_overshoots(float from, float to, float step, float expected) =>
        Assert.Equal(expected, OrlaMath.MoveTowards(from, to, step), 5);

    /// <summary>
    /// Compares by distance. A NaN in the result also fails, because a comparison with NaN is
    /// false.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
