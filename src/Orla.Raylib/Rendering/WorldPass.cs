using PrimitiveShape = Orla.Rendering.PrimitiveShape;
using System.Numerics;
using Raylib_cs;

namespace Orla.Raylib.Rendering;

/// <summary>
/// Draws the 3D world of one camera: sets the camera matrices, the bend, light and fog uniforms,
/// then takes meshes one by one and batched shapes (already in world space). Between
/// <see cref="Begin"/> and <see cref="End"/> nothing else may draw. Main thread only.
/// </summary>
internal sealed unsafe class WorldPass : IDisposable
{
    private readonly WorldShaders? _shaders;
    private readonly PrimitiveMeshCache _meshes = new();
    private Material _material;
    private Material _instancedMaterial;
    private bool _inBatch;
    private Vector3 _lastEmissive = new(float.NaN);
    private bool _lastUnlit;

    public WorldPass()
    {
        _shaders = WorldShaders.Load();
        _material = Raylib_cs.Raylib.LoadMaterialDefault();
        _instancedMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
        if (_shaders != null)
        {
            _material.Shader = _shaders.Mesh;
            _instancedMaterial.Shader = _shaders.Instanced;
        }
    }

    /// <summary>Camera of the pass in progress.</summary>
    public CameraView Camera { get; private set; }

    /// <summary>Bend of the pass in progress.</summary>
    public BendSettings Bend { get; private set; }

    /// <summary>Camera forward flattened to the ground, the direction the bend measures along.</summary>
    public Vector3 BendForward { get; private set; }

    /// <summary>Camera right flattened to the ground, the direction of the horizontal bend.</summary>
    public Vector3 BendRight { get; private set; }

    public PrimitiveMeshCache Meshes => _meshes;

    public bool HasShaders => _shaders != null;

    /// <summary>Bent position of a world point in the pass in progress.</summary>
    public Vector3 BendPoint(Vector3 p) =>
        BendMath.Bend(p, Camera.Position, BendForward, BendRight, Bend.Horizontal, Bend.Vertical, Bend.Scale);

    public void Begin(in CameraView camera, float aspect, BendSettings bend, Vector3 fogColor, float fogStart, float fogEnd)
    {
        Camera = camera;
        Bend = bend;
        var forward = camera.Forward;
        forward.Y = 0f;
        BendForward = forward.Length() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        BendRight = Vector3.Cross(Vector3.UnitY, BendForward);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(camera.Projection(aspect)));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(camera.View));
        Rlgl.EnableDepthTest();
        // A left-handed view mirrors the generated meshes' winding.
        Rlgl.SetCullFace(0);

        if (_shaders != null)
        {
            _shaders.SetBend(camera.Position, BendForward, BendRight, new Vector2(bend.Horizontal, bend.Vertical), bend.Scale, false);
            _shaders.SetFog(fogColor, fogStart, fogEnd);
        }

        _lastEmissive = new Vector3(float.NaN);
        _lastUnlit = false;
        _shaders?.SetSurface(Vector3.Zero, false);
    }

    public void SetLights(Vector3 ambient, Vector3 direction, Vector3 color,
        ReadOnlySpan<(Vector3 Position, float Range, Vector3 Color, float Intensity)> points) =>
        _shaders?.SetLights(ambient, direction, color, points);

    /// <summary>Draws one primitive with the lit shader.</summary>
    public void DrawMesh(PrimitiveShape shape, in Matrix4x4 world, RColor color, Texture2D texture, Vector3 emissive, bool unlit = false)
    {
        EndBatch();
        ref readonly var mesh = ref _meshes.Get(shape);
        var model = _meshes.Pivot(shape) * world;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture.Id != 0 ? texture : DefaultTexture;
        if (_shaders != null && (emissive != _lastEmissive || unlit != _lastUnlit))
        {
            _shaders.SetSurface(emissive, unlit);
            _lastEmissive = emissive;
            _lastUnlit = unlit;
        }

        Raylib_cs.Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(model));
    }

    /// <summary>
    /// Draws many copies of one primitive with one material in a single draw call.
    /// <paramref name="nativeTransforms"/> are world matrices already transposed to the native
    /// layout (see <see cref="ToNative"/>). Falls back to one draw per copy without shaders.
    /// </summary>
    public void DrawInstanced(PrimitiveShape shape, ReadOnlySpan<Matrix4x4> nativeTransforms, RColor color, Texture2D texture, Vector3 emissive, bool unlit = false)
    {
        if (nativeTransforms.IsEmpty)
        {
            return;
        }

        EndBatch();
        ref readonly var mesh = ref _meshes.Get(shape);
        if (_shaders == null || nativeTransforms.Length == 1)
        {
            foreach (var t in nativeTransforms)
            {
                DrawMesh(shape, Matrix4x4.Transpose(t), color, texture, emissive, unlit);
            }

            return;
        }

        _instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        _instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = texture.Id != 0 ? texture : DefaultTexture;
        _shaders.SetInstancedSurface(emissive, unlit);
        fixed (Matrix4x4* transforms = nativeTransforms)
        {
            Raylib_cs.Raylib.DrawMeshInstanced(mesh, _instancedMaterial, transforms, nativeTransforms.Length);
        }
    }

    /// <summary>A world matrix (System.Numerics order) in the native layout, with the shape's pivot applied.</summary>
    public Matrix4x4 ToNative(PrimitiveShape shape, in Matrix4x4 world) => Matrix4x4.Transpose(_meshes.Pivot(shape) * world);

    private static Texture2D DefaultTexture => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    /// <summary>Starts batched world-space shapes with the unlit bend shader (no-op when already in one).</summary>
    public void BeginBatch()
    {
        if (_inBatch)
        {
            return;
        }

        if (_shaders != null)
        {
            Raylib_cs.Raylib.BeginShaderMode(_shaders.Batch);
        }

        // Quads of sprites, text and trails are seen from either side and blend over what is behind.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        _inBatch = true;
    }

    public void EndBatch()
    {
        if (!_inBatch)
        {
            return;
        }

        if (_shaders != null)
        {
            Raylib_cs.Raylib.EndShaderMode();
        }
        else
        {
            Rlgl.DrawRenderBatchActive();
        }

        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        _inBatch = false;
    }

    public void End()
    {
        EndBatch();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _shaders?.Dispose();
    }
}
