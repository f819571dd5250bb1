/*
 * Checks the geometry MeshBuilder makes for the primitive shapes without drawing it. Winding is
 * read from the index order through cross products, so a triangle listed the wrong way round is
 * caught even when the stored normals are right.
 */
using Orla.Rendering;
using System.Numerics;
using Orla.Raylib.Rendering;

namespace Orla.Raylib.Tests.Rendering;

public sealed class MeshBuilderTests
{
    [Theory]
    [InlineData(PrimitiveShape.Box, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Sphere, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Cylinder, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Cone, 0.5f, 0.5f)]
    public void Closed_shapes_are_centred_and_every_triangle_faces_outward(PrimitiveShape shape, float radius, float halfHeight)
    {
        var mesh = MeshBuilder.For(shape);

        Assert.True(mesh.TriangleCount > 0 && mesh.TriangleCount < 400, "keep shapes light for software rasterisers");
        Assert.Equal(halfHeight, mesh.Positions.Max(p => p.Y), 3);
        Assert.Equal(-halfHeight, mesh.Positions.Min(p => p.Y), 3);
        // The radius is compared to two decimals, one fewer than the heights.
        Assert.Equal(radius, mesh.Positions.Max(p => p.X), 2);
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Positions[mesh.Indices[t * 3]];
            var b = mesh.Positions[mesh.Indices[t * 3 + 1]];
            var c = mesh.Positions[mesh.Indices[t * 3 + 2]];
            // The cross product points to the side from which a, b, c run counter-clockwise. The
            // strict > 0 below also refuses a triangle without area, whose product is zero.
            var facing = Vector3.Cross(b - a, c - a);
            // Convex shapes around the origin: outward means away from the centre.
            Assert.True(Vector3.Dot(facing, (a + b + c) / 3) > 0, $"{shape} triangle {t} faces inward");
        }
    }

    [Theory]
    [InlineData(PrimitiveShape.Plane, 0f, 1f, 0f)]
    [InlineData(PrimitiveShape.Quad, 0f, 0f, -1f)]
    public void Flat_shapes_face_their_documented_side(PrimitiveShape shape, float x, float y, float z)
    {
        var mesh = MeshBuilder.For(shape);
        var expected = new Vector3(x, y, z);
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Positions[mesh.Indices[t * 3]];
            var facing = Vector3.Normalize(Vector3.Cross(mesh.Positions[mesh.Indices[t * 3 + 1]] - a, mesh.Positions[mesh.Indices[t * 3 + 2]] - a));
            // Both vectors have length 1, so a dot product of 1 means the same direction; a
            // triangle without area gives NaN and fails.
            Assert.Equal(1f, Vector3.Dot(facing, expected), 3);
        }

        Assert.All(mesh.Normals, n => Assert.Equal(expected, n));
    }
}
