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
    private const int FloatType = 0x1406;
    private readonly List<(uint Buffer, int Capacity)> _instanceBuffers = [];
    private int _instanceBufferNext;
    private bool _inBatch;
    private Vector3 _lastEmissive = new(float.NaN);
    private bool _lastUnlit;

    public WorldPass()
    {
        _shaders = WorldShaders.Load();
        _material = Raylib_cs.Raylib.LoadMaterialDefault();
        if (_shaders != null)
        {
            _material.Shader = _shaders.Mesh;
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

    /// <summary>See <see cref="WorldShaders.SetInstancedPointLights"/>.</summary>
    public void SetGroupPointLights(int mask, int frameCount) => _shaders?.SetInstancedPointLights(mask, frameCount);

    /// <summary>Starts a frame: its instanced draws take the kept instance buffers from the first again.</summary>
    public void NewFrame() => _instanceBufferNext = 0;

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
    /// <paramref name="nativeTransforms"/> are model matrices with the shape's pivot applied, as the instance buffer
    /// holds them (see <see cref="ToNative"/>). Falls back to one draw per copy without shaders. Allocates nothing once
    /// the frame's instance buffers have grown to their groups.
    /// </summary>
    public void DrawInstanced(PrimitiveShape shape, ReadOnlySpan<Matrix4x4> nativeTransforms, RColor color, Texture2D texture, Vector3 emissive, bool unlit = false)
    {
        if (nativeTransforms.IsEmpty)
        {
            return;
        }

        EndBatch();
        ref readonly var mesh = ref _meshes.Get(shape);
        // A group of one goes the same way as the rest: with the buffers kept, it costs no more, and the frame
        // switches shaders less.
        if (_shaders == null)
        {
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture.Id != 0 ? texture : DefaultTexture;
            foreach (var t in nativeTransforms)
            {
                Raylib_cs.Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(t));
            }

            return;
        }

        _shaders.SetInstancedSurface(emissive, unlit);
        DrawInstancedNative(mesh, nativeTransforms, color, texture.Id != 0 ? texture.Id : Rlgl.GetTextureIdDefault());
    }

    // The native library's own instanced draw creates a vertex buffer for the matrices and frees it again on every
    // call (dozens a frame); here each draw of a frame has a buffer of its own, kept across frames, grown when a group
    // outgrows it and otherwise rewritten in place.
    private void DrawInstancedNative(in Mesh mesh, ReadOnlySpan<Matrix4x4> nativeTransforms, RColor color, uint textureId)
    {
        var shader = _shaders!.Instanced;
        var locations = shader.Locs;
        Rlgl.EnableShader(shader.Id);
        var diffuse = new Vector4(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);
        var diffuseAt = locations[(int)ShaderLocationIndex.ColorDiffuse];
        if (diffuseAt != -1)
        {
            Rlgl.SetUniform(diffuseAt, &diffuse, (int)ShaderUniformDataType.Vec4, 1);
        }

        var viewAt = locations[(int)ShaderLocationIndex.MatrixView];
        if (viewAt != -1)
        {
            Rlgl.SetUniformMatrix(viewAt, Rlgl.GetMatrixModelview());
        }

        var projectionAt = locations[(int)ShaderLocationIndex.MatrixProjection];
        if (projectionAt != -1)
        {
            Rlgl.SetUniformMatrix(projectionAt, Rlgl.GetMatrixProjection());
        }

        var bytes = nativeTransforms.Length * sizeof(Matrix4x4);
        if (_instanceBufferNext == _instanceBuffers.Count)
        {
            _instanceBuffers.Add((0u, 0));
        }

        var (buffer, capacity) = _instanceBuffers[_instanceBufferNext];
        fixed (Matrix4x4* transforms = nativeTransforms)
        {
            if (capacity < bytes)
            {
                if (buffer != 0)
                {
                    Rlgl.UnloadVertexBuffer(buffer);
                }

                // Room to grow, so that a group a few copies larger next frame does not make a new buffer.
                capacity = Math.Max(bytes * 2, 16 * sizeof(Matrix4x4));
                buffer = Rlgl.LoadVertexBuffer(null, capacity, true);
                _instanceBuffers[_instanceBufferNext] = (buffer, capacity);
            }

            Rlgl.UpdateVertexBuffer(buffer, transforms, bytes, 0);
        }

        _instanceBufferNext++;
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(buffer);
        var matrixAt = locations[(int)ShaderLocationIndex.MatrixModel];
        if (matrixAt != -1)
        {
            for (var column = 0; column < 4; column++)
            {
                var attribute = (uint)(matrixAt + column);
                Rlgl.EnableVertexAttribute(attribute);
                Rlgl.SetVertexAttribute(attribute, 4, FloatType, false, sizeof(Matrix4x4), column * sizeof(Vector4));
                Rlgl.SetVertexAttributeDivisor(attribute, 1);
            }
        }

        Rlgl.DisableVertexBuffer();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(textureId);
        var albedoAt = locations[(int)ShaderLocationIndex.MapAlbedo];
        if (albedoAt != -1)
        {
            var slot = 0;
            Rlgl.SetUniform(albedoAt, &slot, (int)ShaderUniformDataType.Int, 1);
        }

        if (mesh.Indices != null)
        {
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, nativeTransforms.Length);
        }
        else
        {
            Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, nativeTransforms.Length);
        }

        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    /// <summary>
    /// A world matrix with the shape's pivot applied, as the instance buffer holds it: the row-vector matrix's memory is
    /// already the column-major layout the shader's column-vector <c>mat4</c> reads.
    /// </summary>
    public Matrix4x4 ToNative(PrimitiveShape shape, in Matrix4x4 world) => _meshes.Pivot(shape) * world;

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
        foreach (var (buffer, _) in _instanceBuffers)
        {
            if (buffer != 0)
            {
                Rlgl.UnloadVertexBuffer(buffer);
            }
        }

        _instanceBuffers.Clear();
        _meshes.Dispose();
        _shaders?.Dispose();
    }
}
