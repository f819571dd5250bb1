/*
 * Generates unit-sized shapes centred on the origin and hands them to the GPU. For picks a shape
 * method, which fills the parallel vertex lists through Vertex and the index list through
 * Triangle; Upload then copies the lists into a native mesh. Curved shapes are assembled from
 * Ring, Side and Cap, flat ones from Rectangle. Vertices must be added before the triangles that
 * name them, because Triangle reads their positions to decide the winding.
 */
using PrimitiveShape = Orla.Rendering.PrimitiveShape;
using System.Numerics;
using Raylib_cs;

namespace Orla.Raylib.Rendering;

/// <summary>
/// Builds the primitive meshes as small indexed meshes. The software rasteriser of virtual
/// displays pays for every vertex, so shapes use few segments and shared vertices. Triangles are
/// wound counter-clockwise seen from outside, like the native generators, whatever order they
/// are added in.
/// </summary>
internal sealed class MeshBuilder
{
    /// <summary>
    /// Steps around the axis. Rings of vertices hold one more, 15, because the last repeats the
    /// first position with texture u = 1 instead of 0.
    /// </summary>
    private const int Segments = 14;
    private const int Rings = 8;

    /// <summary>
    /// Positions, normals and uvs run in parallel: entry i of each describes vertex i, so they grow
    /// together in Vertex.
    /// </summary>
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<ushort> _indices = [];

    public int VertexCount => _positions.Count;

    public int TriangleCount => _indices.Count / 3;

    public IReadOnlyList<Vector3> Positions => _positions;

    public IReadOnlyList<Vector3> Normals => _normals;

    public IReadOnlyList<ushort> Indices => _indices;

    public static MeshBuilder For(PrimitiveShape shape)
    {
        var b = new MeshBuilder();
        switch (shape)
        {
            case PrimitiveShape.Box:
                b.Box();
                break;
            case PrimitiveShape.Sphere:
                b.Sphere();
                break;
            case PrimitiveShape.Cylinder:
                b.Cylinder();
                break;
            case PrimitiveShape.Cone:
                b.Cone();
                break;
            case PrimitiveShape.Plane:
                b.Rectangle(Vector3.Zero, new Vector3(0.5f, 0, 0), new Vector3(0, 0, 0.5f), Vector3.UnitY);
                break;
            case PrimitiveShape.Quad:
                b.Rectangle(Vector3.Zero, new Vector3(0.5f, 0, 0), new Vector3(0, -0.5f, 0), -Vector3.UnitZ);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(shape));
        }

        return b;
    }

    /// <summary>
    /// Returns the new vertex's index, which callers pass on to Triangle.
    /// </summary>
    private int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    // Adds a triangle facing `outward`, swapping two corners when the order is the other way round.
    private void Triangle(int a, int b, int c, Vector3 outward)
    {
        // The cross product points to the side from which a, b, c run counter-clockwise; a
        // negative dot product with outward means that side faces inward. Indices are cast to
        // ushort, so a mesh must stay within 65,536 vertices or they would wrap; the sphere has
        // 135.
        var facing = Vector3.Dot(Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]), outward);
        _indices.Add((ushort)a);
        if (facing >= 0)
        {
            _indices.Add((ushort)b);
            _indices.Add((ushort)c);
        }
        else
        {
            _indices.Add((ushort)c);
            _indices.Add((ushort)b);
        }
    }

    // A rectangle around `center` spanning ±u and ±v; uv (0,0) at center − u − v.
    private void Rectangle(Vector3 center, Vector3 u, Vector3 v, Vector3 normal)
    {
        var a = Vertex(center - u - v, normal, new Vector2(0, 0));
        var b = Vertex(center + u - v, normal, new Vector2(1, 0));
        var c = Vertex(center + u + v, normal, new Vector2(1, 1));
        var d = Vertex(center - u + v, normal, new Vector2(0, 1));
        Triangle(a, b, c, normal);
        Triangle(a, c, d, normal);
    }

    /// <summary>
    /// Each face gets its own four vertices, 24 in all, so normals and uvs stay separate at the
    /// edges.
    /// </summary>
    private void Box()
    {
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            // The cross product with UnitY is zero for the top and bottom faces, so those take
            // fixed axes instead. On the four sides v points down, which puts texture v = 0 at the
            // top edge.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var v = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ * -n.Y : -Vector3.UnitY;
            Rectangle(n * 0.5f, u * 0.5f, v * 0.5f, n);
        }
    }

    private void Sphere()
    {
        // Lays out 9 rows of 15 vertices from the top pole (polar 0) to the bottom pole (polar π),
        // giving 196 triangles.
        var first = VertexCount;
        for (var r = 0; r <= Rings; r++)
        {
            var polar = MathF.PI * r / Rings;
            for (var s = 0; s <= Segments; s++)
            {
                var azimuth = 2 * MathF.PI * s / Segments;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                Vertex(n * 0.5f, n, new Vector2((float)s / Segments, (float)r / Rings));
            }
        }

        for (var r = 0; r < Rings; r++)
        {
            for (var s = 0; s < Segments; s++)
            {
                // Vertex a is in row r and b is directly below it in the next row; a + 1 and b + 1
                // are their neighbours.
                var a = first + r * (Segments + 1) + s;
                var b = a + Segments + 1;
                var outward = Vector3.Normalize(_normals[a] + _normals[b + 1]);
                // In the first row a and a + 1 meet at the pole, so this triangle would have no
                // area; the last row skips the other triangle for the same reason.
                if (r > 0)
                {
                    Triangle(a, b, a + 1, outward);
                }

                if (r < Rings - 1)
                {
                    Triangle(a + 1, b, b + 1, outward);
                }
            }
        }
    }

    /// <summary>
    /// With smooth set, normals point away from the axis, tilted by slope, and normalUp is ignored;
    /// otherwise every vertex takes normalUp.
    /// </summary>
    private void Ring(float y, float radius, Vector3 normalUp, bool smooth, float slope, out int first)
    {
        first = VertexCount;
        for (var s = 0; s <= Segments; s++)
        {
            var angle = 2 * MathF.PI * s / Segments;
            var radial = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
            var normal = smooth ? Vector3.Normalize(radial + Vector3.UnitY * slope) : normalUp;
            Vertex(radial * radius + new Vector3(0, y, 0), normal, new Vector2((float)s / Segments, y > 0 ? 0 : 1));
        }
    }

    /// <summary>
    /// The rim gets vertices of its own rather than the side's, since the flat normal differs from
    /// the side's and keeps the edge sharp.
    /// </summary>
    private void Cap(float y, float radius, Vector3 normal)
    {
        var center = Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        Ring(y, radius, normal, false, 0, out var ring);
        for (var s = 0; s < Segments; s++)
        {
            Triangle(center, ring + s, ring + s + 1, normal);
        }
    }

    private void Side(float bottomY, float topY, float bottomRadius, float topRadius)
    {
        // Tilts the normals to stand square to the wall: 0 for the cylinder, 0.5 for the cone,
        // whose normals become about 0.89 outward and 0.45 up. The two heights must differ.
        var slope = (bottomRadius - topRadius) / (topY - bottomY);
        Ring(bottomY, bottomRadius, Vector3.Zero, true, slope, out var bottom);
        Ring(topY, topRadius, Vector3.Zero, true, slope, out var top);
        for (var s = 0; s < Segments; s++)
        {
            var outward = Vector3.Normalize(_normals[bottom + s] + _normals[bottom + s + 1]);
            Triangle(bottom + s, top + s, bottom + s + 1, outward);
            // With a top radius of 0 the top ring collapses to the apex, so the second triangle
            // would be empty.
            if (topRadius > 0)
            {
                Triangle(bottom + s + 1, top + s, top + s + 1, outward);
            }
        }
    }

    private void Cylinder()
    {
        Side(-0.5f, 0.5f, 0.5f, 0.5f);
        Cap(0.5f, 0.5f, Vector3.UnitY);
        Cap(-0.5f, 0.5f, -Vector3.UnitY);
    }

    private void Cone()
    {
        Side(-0.5f, 0.5f, 0.5f, 0f);
        Cap(-0.5f, 0.5f, -Vector3.UnitY);
    }

    /// <summary>Copies the shape into native memory and uploads it to the GPU.</summary>
    public unsafe Mesh Upload()
    {
        // The counts must be set before the Alloc calls, which size the native arrays from them.
        var mesh = new Mesh { VertexCount = VertexCount, TriangleCount = TriangleCount };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        for (var i = 0; i < VertexCount; i++)
        {
            mesh.Vertices[i * 3] = _positions[i].X;
            mesh.Vertices[i * 3 + 1] = _positions[i].Y;
            mesh.Vertices[i * 3 + 2] = _positions[i].Z;
            mesh.Normals[i * 3] = _normals[i].X;
            mesh.Normals[i * 3 + 1] = _normals[i].Y;
            mesh.Normals[i * 3 + 2] = _normals[i].Z;
            mesh.TexCoords[i * 2] = _uvs[i].X;
            mesh.TexCoords[i * 2 + 1] = _uvs[i].Y;
        }

        for (var i = 0; i < _indices.Count; i++)
        {
            mesh.Indices[i] = _indices[i];
        }

        // Needs a live OpenGL context; false asks for a static buffer. The caller must unload the
        // returned mesh.
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
