using PrimitiveShape = Orla.Rendering.PrimitiveShape;
using System.Numerics;
using Raylib_cs;

namespace Orla.Raylib.Rendering;

/// <summary>
/// Generates each primitive mesh once, on first use, and keeps it on the GPU until disposed.
/// <see cref="Pivot"/> gives a model-space correction to put before an object's own transform
/// (identity for the shapes built here, which are centred as <see cref="PrimitiveShape"/> says).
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

    private static (Mesh, Matrix4x4) Generate(PrimitiveShape shape) => (MeshBuilder.For(shape).Upload(), Matrix4x4.Identity);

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
