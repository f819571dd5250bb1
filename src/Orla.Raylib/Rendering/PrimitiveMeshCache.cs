using System.Numerics;
using Raylib_cs;

namespace Orla.Raylib.Rendering;

/// <summary>
/// Generates each primitive mesh once, on first use, and keeps it on the GPU until disposed.
/// The native generators place some shapes off-centre or in another plane; <see cref="Pivot"/>
/// gives the model-space correction to put before an object's own transform.
/// </summary>
internal sealed class PrimitiveMeshCache : IDisposable
{
    private static readonly int s_shapeCount = Enum.GetValues<PrimitiveShape>().Length;
    private readonly Mesh[] _meshes = new Mesh[s_shapeCount];
    private readonly bool[] _made = new bool[s_shapeCount];
    private readonly Matrix4x4[] _pivots = new Matrix4x4[s_shapeCount];

    /// <summary>The mesh of <paramref name="shape"/>, generated the first time it is asked for.</summary>
    public ref readonly Mesh Get(PrimitiveShape shape)
    {
        var i = (int)shape;
        if (!_made[i])
        {
            (_meshes[i], _pivots[i]) = Generate(shape);
            _made[i] = true;
        }

        return ref _meshes[i];
    }

    /// <summary>Model-space correction of <paramref name="shape"/> (System.Numerics row-vector order).</summary>
    public Matrix4x4 Pivot(PrimitiveShape shape)
    {
        Get(shape);
        return _pivots[(int)shape];
    }

    private static (Mesh, Matrix4x4) Generate(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => (Raylib_cs.Raylib.GenMeshCube(1f, 1f, 1f), Matrix4x4.Identity),
        PrimitiveShape.Sphere => (Raylib_cs.Raylib.GenMeshSphere(0.5f, 12, 16), Matrix4x4.Identity),
        // Generated from y = 0 upwards.
        PrimitiveShape.Cylinder => (Raylib_cs.Raylib.GenMeshCylinder(0.5f, 2f, 16), Matrix4x4.CreateTranslation(0f, -1f, 0f)),
        PrimitiveShape.Cone => (Raylib_cs.Raylib.GenMeshCone(0.5f, 1f, 16), Matrix4x4.CreateTranslation(0f, -0.5f, 0f)),
        PrimitiveShape.Plane => (Raylib_cs.Raylib.GenMeshPlane(10f, 10f, 1, 1), Matrix4x4.Identity),
        // Generated in X/Z facing +Y: stand it up to face −Z.
        PrimitiveShape.Quad => (Raylib_cs.Raylib.GenMeshPlane(1f, 1f, 1, 1), Matrix4x4.CreateRotationX(-MathF.PI / 2f)),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    public void Dispose()
    {
        for (var i = 0; i < _meshes.Length; i++)
        {
            if (_made[i])
            {
                Raylib_cs.Raylib.UnloadMesh(_meshes[i]);
                _made[i] = false;
            }
        }
    }
}
