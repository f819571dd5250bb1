/*
 * Builds three raylib programs (single lit meshes, batched shapes, lit instanced copies) and feeds
 * their uniforms; the instanced one shares the mesh fragment stage. Load compiles them and hands
 * them to the private constructor, which looks up each uniform location once. The bend and fog
 * setters write to all three programs, the light setter to the two lit ones, and the surface
 * setters to one each. Values stay in a program until overwritten, so they must be set before the
 * draws that rely on them. SetLights must run before SetInstancedPointLights, which picks from the
 * arrays it fills.
 */
using System.Numerics;
using Raylib_cs;

namespace Orla.Raylib.Rendering;

/// <summary>
/// The two world shader programs (lit meshes, unlit batched shapes) and their uniforms.
/// Uniforms are set once per frame for the bend, lights and fog, and per draw only for emission.
/// </summary>
internal sealed class WorldShaders : IDisposable
{
    /// <summary>
    /// Must equal the length of pointPositions and pointColors in the mesh fragment stage, which
    /// are declared there with a literal 4.
    /// </summary>
    public const int MaxPointLights = 4;

    /// <summary>
    /// Lights of the last SetLights call, kept because SetInstancedPointLights selects from them
    /// later. Position has the range in W, colour has the intensity in W.
    /// </summary>
    private readonly Vector4[] _pointPositions = new Vector4[MaxPointLights];
    private readonly Vector4[] _pointColors = new Vector4[MaxPointLights];
    /// <summary>
    /// Scratch space for the packed subset, separate from the frame's arrays so that one selection
    /// does not spoil the next.
    /// </summary>
    private readonly Vector4[] _subsetPositions = new Vector4[MaxPointLights];
    private readonly Vector4[] _subsetColors = new Vector4[MaxPointLights];
    private readonly Locations _mesh;
    private readonly Locations _batch;
    private readonly Locations _instanced;
    private readonly Locations[] _all;
    private readonly int _unlitLocation;
    private readonly int _instancedUnlitLocation;

    /// <summary>
    /// Shader is a struct whose Locs is a pointer to native memory, so the slot written through the
    /// parameter is also seen by the copy kept in Instanced.
    /// </summary>
    private unsafe WorldShaders(Shader mesh, Shader batch, Shader instanced)
    {
        Mesh = mesh;
        Batch = batch;
        // The native instanced draw feeds the per-instance matrices to the model-matrix slot.
        instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocationAttrib(instanced, "instanceTransform");
        Instanced = instanced;
        _mesh = new Locations(mesh);
        _batch = new Locations(batch);
        _instanced = new Locations(instanced);
        // Holds the same objects as the three fields, which lets SetLights recognise the batch
        // entry by reference.
        _all = [_mesh, _batch, _instanced];
        EmissiveLocation = Raylib_cs.Raylib.GetShaderLocation(mesh, "emissive");
        InstancedEmissiveLocation = Raylib_cs.Raylib.GetShaderLocation(instanced, "emissive");
        _unlitLocation = Raylib_cs.Raylib.GetShaderLocation(mesh, "unlit");
        _instancedUnlitLocation = Raylib_cs.Raylib.GetShaderLocation(instanced, "unlit");
    }

    public Shader Instanced { get; }

    public int InstancedEmissiveLocation { get; }

    public Shader Mesh { get; }

    public Shader Batch { get; }

    public int EmissiveLocation { get; }

    /// <summary>Compiles both programs; null and an error line when the GPU refuses them.</summary>
    public static WorldShaders? Load()
    {
        var mesh = Raylib_cs.Raylib.LoadShaderFromMemory(WorldShaderSource.MeshVertex, WorldShaderSource.MeshFragment);
        var batch = Raylib_cs.Raylib.LoadShaderFromMemory(WorldShaderSource.BatchVertex, WorldShaderSource.BatchFragment);
        var instanced = Raylib_cs.Raylib.LoadShaderFromMemory(WorldShaderSource.InstancedVertex, WorldShaderSource.MeshFragment);
        // When a build fails, raylib can return its default program, which passes the validity
        // check; comparing ids catches that case.
        var fallback = Rlgl.GetShaderIdDefault();
        if (!Raylib_cs.Raylib.IsShaderValid(mesh) || !Raylib_cs.Raylib.IsShaderValid(batch) || !Raylib_cs.Raylib.IsShaderValid(instanced) ||
            mesh.Id == fallback || batch.Id == fallback || instanced.Id == fallback)
        {
            Log.Error("render: the world shaders did not compile; the picture falls back to unbent, unlit drawing");
            return null;
        }

        return new WorldShaders(mesh, batch, instanced);
    }

    /// <summary>
    /// The vertex stage moves a point by size × ahead² × scale, where ahead is its distance along
    /// forward, at least 0. With ahead 10, scale 0.001 and size (2, -5), the point shifts 0.2 along
    /// right and 0.5 down. Forward and right need unit length for these distances to hold. The
    /// origin is also the point from which fog distance is measured.
    /// </summary>
    public void SetBend(Vector3 origin, Vector3 forward, Vector3 right, Vector2 size, float scale, bool flipX)
    {
        foreach (var l in _all)
        {
            Set(l.Shader, l.BendOrigin, origin);
            Set(l.Shader, l.BendForward, forward);
            Set(l.Shader, l.BendRight, right);
            Raylib_cs.Raylib.SetShaderValue(l.Shader, l.BendSize, size, ShaderUniformDataType.Vec2);
            Raylib_cs.Raylib.SetShaderValue(l.Shader, l.BendScale, scale, ShaderUniformDataType.Float);
            // The shader multiplies clip x by 1 - 2 × this value, so 1 mirrors the picture and 0
            // leaves it. Mirroring also reverses the winding of triangles on screen.
            Raylib_cs.Raylib.SetShaderValue(l.Shader, l.ClipFlipX, flipX ? 1f : 0f, ShaderUniformDataType.Float);
        }
    }

    /// <summary>
    /// Fog strength is the square of the clamped way from start to end: with 20 and 60, a fragment
    /// 40 from the bend origin gets 0.5² = 0.25 of the fog colour.
    /// </summary>
    public void SetFog(Vector3 color, float start, float end)
    {
        foreach (var l in _all)
        {
            Set(l.Shader, l.FogColor, color);
            Raylib_cs.Raylib.SetShaderValue(l.Shader, l.FogRange, new Vector2(start, end), ShaderUniformDataType.Vec2);
        }
    }

    /// <summary>Sets the light of the frame; <paramref name="points"/> beyond <see cref="MaxPointLights"/> are ignored.</summary>
    public void SetLights(Vector3 ambient, Vector3 direction, Vector3 color, ReadOnlySpan<(Vector3 Position, float Range, Vector3 Color, float Intensity)> points)
    {
        var count = Math.Min(points.Length, MaxPointLights);
        for (var i = 0; i < count; i++)
        {
            // Range travels in W; the shader fades the light linearly to nothing there, so at
            // distance 4 with range 10 a factor of 0.6 remains.
            _pointPositions[i] = new Vector4(points[i].Position, points[i].Range);
            _pointColors[i] = new Vector4(points[i].Color, points[i].Intensity);
        }

        foreach (var l in _all)
        {
            // The batch fragment stage has no lighting uniforms.
            if (l == _batch)
            {
                continue;
            }

            var s = l.Shader;
            Set(s, l.Ambient, ambient);
            // A zero vector cannot be normalized without yielding NaN, so it becomes light shining
            // straight down. The shader negates this vector, so it points the way the light
            // travels.
            Set(s, l.LightDirection, direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : -Vector3.UnitY);
            Set(s, l.LightColor, color);
            Raylib_cs.Raylib.SetShaderValue(s, l.PointCount, count, ShaderUniformDataType.Int);
            // With a count of 0 the shader's loop never runs, so old array contents do no harm.
            if (count > 0)
            {
                Raylib_cs.Raylib.SetShaderValueV(s, l.PointPositions, _pointPositions.AsSpan(), ShaderUniformDataType.Vec4, count);
                Raylib_cs.Raylib.SetShaderValueV(s, l.PointColors, _pointColors.AsSpan(), ShaderUniformDataType.Vec4, count);
            }
        }
    }

    /// <summary>
    /// For the next instanced draws: only the point lights of the frame whose bits are set in <paramref name="mask"/>,
    /// in the frame's order. A light that does not reach a fragment adds exactly nothing, so leaving out the lights
    /// that reach none of a group's copies changes no pixel and spares the loop over them for every fragment.
    /// </summary>
    public void SetInstancedPointLights(int mask, int frameCount)
    {
        var count = 0;
        for (var i = 0; i < frameCount && i < MaxPointLights; i++)
        {
            if ((mask & (1 << i)) == 0)
            {
                continue;
            }

            // Chosen lights are packed to the front because the shader reads indices 0 to count -
            // 1. Mask 0b101 with three lights puts light 0 in slot 0 and light 2 in slot 1, giving
            // a count of 2.
            _subsetPositions[count] = _pointPositions[i];
            _subsetColors[count] = _pointColors[i];
            count++;
        }

        var l = _instanced;
        Raylib_cs.Raylib.SetShaderValue(l.Shader, l.PointCount, count, ShaderUniformDataType.Int);
        if (count > 0)
        {
            Raylib_cs.Raylib.SetShaderValueV(l.Shader, l.PointPositions, _subsetPositions.AsSpan(), ShaderUniformDataType.Vec4, count);
            Raylib_cs.Raylib.SetShaderValueV(l.Shader, l.PointColors, _subsetColors.AsSpan(), ShaderUniformDataType.Vec4, count);
        }
    }

    /// <summary>Emission and lighting of the next single mesh draw.</summary>
    public void SetSurface(Vector3 emissive, bool unlit)
    {
        Set(Mesh, EmissiveLocation, emissive);
        Raylib_cs.Raylib.SetShaderValue(Mesh, _unlitLocation, unlit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    /// <summary>Emission and lighting of the next instanced draw.</summary>
    public void SetInstancedSurface(Vector3 emissive, bool unlit)
    {
        Set(Instanced, InstancedEmissiveLocation, emissive);
        Raylib_cs.Raylib.SetShaderValue(Instanced, _instancedUnlitLocation, unlit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    private static void Set(Shader shader, int location, Vector3 value) =>
        Raylib_cs.Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);

    /// <summary>
    /// Needs the graphics context still alive, and no draw may use the three shaders afterwards.
    /// </summary>
    public void Dispose()
    {
        Raylib_cs.Raylib.UnloadShader(Mesh);
        Raylib_cs.Raylib.UnloadShader(Batch);
        Raylib_cs.Raylib.UnloadShader(Instanced);
    }

    /// <summary>
    /// Uniform locations of one program, looked up by name once. A name the program lacks, such as
    /// the light uniforms in the batch program, gives -1, and raylib ignores writes to it; a
    /// misspelt name therefore fails silently.
    /// </summary>
    private sealed class Locations
    {
        public Locations(Shader shader)
        {
            Shader = shader;
            BendOrigin = Raylib_cs.Raylib.GetShaderLocation(shader, "bendOrigin");
            BendForward = Raylib_cs.Raylib.GetShaderLocation(shader, "bendForward");
            BendRight = Raylib_cs.Raylib.GetShaderLocation(shader, "bendRight");
            BendSize = Raylib_cs.Raylib.GetShaderLocation(shader, "bendSize");
            BendScale = Raylib_cs.Raylib.GetShaderLocation(shader, "bendScale");
            ClipFlipX = Raylib_cs.Raylib.GetShaderLocation(shader, "clipFlipX");
            FogColor = Raylib_cs.Raylib.GetShaderLocation(shader, "fogColor");
            FogRange = Raylib_cs.Raylib.GetShaderLocation(shader, "fogRange");
            Ambient = Raylib_cs.Raylib.GetShaderLocation(shader, "ambientColor");
            LightDirection = Raylib_cs.Raylib.GetShaderLocation(shader, "lightDirection");
            LightColor = Raylib_cs.Raylib.GetShaderLocation(shader, "lightColor");
            PointCount = Raylib_cs.Raylib.GetShaderLocation(shader, "pointCount");
            PointPositions = Raylib_cs.Raylib.GetShaderLocation(shader, "pointPositions");
            PointColors = Raylib_cs.Raylib.GetShaderLocation(shader, "pointColors");
        }

        public Shader Shader { get; }
        public int BendOrigin { get; }
        public int BendForward { get; }
        public int BendRight { get; }
        public int BendSize { get; }
        public int BendScale { get; }
        public int ClipFlipX { get; }
        public int FogColor { get; }
        public int FogRange { get; }
        public int Ambient { get; }
        public int LightDirection { get; }
        public int LightColor { get; }
        public int PointCount { get; }
        public int PointPositions { get; }
        public int PointColors { get; }
    }
}
