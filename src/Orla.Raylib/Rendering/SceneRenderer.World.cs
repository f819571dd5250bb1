using System.Numerics;
using System.Runtime.CompilerServices;
using Orla.Raylib.Resources;
using Orla.Rendering;
using Raylib_cs;
using CameraProjection = Orla.Rendering.CameraProjection;
using Material = Orla.Rendering.Material;

namespace Orla.Raylib.Rendering;

public sealed partial class SceneRenderer
{
    private const int MaxPointLights = WorldShaders.MaxPointLights;
    private readonly (Vector3 Position, float Range, Vector3 Color, float Intensity)[] _points = new (Vector3, float, Vector3, float)[MaxPointLights];
    private long[] _meshKeys = new long[256];
    private MeshRenderer[] _meshes = new MeshRenderer[256];
    private Matrix4x4[] _nativeTransforms = new Matrix4x4[256];
    private Matrix4x4[] _groupTransforms = new Matrix4x4[256];
    // Per slot: the bent centre and the radius the culling used, for the point lights a group needs.
    private Vector4[] _reach = new Vector4[256];
    private int _pointCount;
    private int _groupLightMask;

    private CameraView ViewOf(Camera camera) => new(
        camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView, camera.NearClip, camera.FarClip,
        camera.Projection == CameraProjection.Orthographic, camera.OrthographicSize);

    private void DrawWorld(Camera camera)
    {
        var view = ViewOf(camera);
        var bend = WorldBendController.Current is { } controller
            ? new BendSettings(controller.HorizontalBendSize, controller.VerticalBendSize, controller.Strength)
            : BendSettings.None;
        var fog = NativeColor.Rgb(camera.BackgroundColor);
        // Has to come before the meshes: DrawMeshes asks _world for bent points and native
        // transforms without passing the view or bend again.
        _world.Begin(view, camera.Aspect, bend, fog, FogStart, FogEnd);
        SetLights();
        DrawMeshes(camera, view);
        DrawSprites(camera, view);
        DrawParticles(camera);
        DrawTrails(camera);
        DrawWorldLabels(camera);
        _world.End();
    }

    private void SetLights()
    {
        var direction = new Vector3(0.3f, -1f, 0.4f);
        var color = Vector3.Zero;
        var points = 0;
        var haveSun = false;
        var lightList = Light.Active;
        for (var lightIndex = 0; lightIndex < lightList.Count; lightIndex++)
        {
            var light = lightList[lightIndex];
            if (light.Kind == LightKind.Directional)
            {
                if (!haveSun)
                {
                    direction = light.Transform.Forward;
                    color = NativeColor.Rgb(light.Color) * light.Intensity;
                    haveSun = true;
                }
            }
            else if (points < MaxPointLights)
            {
                _points[points++] = (light.Transform.Position, light.Range, NativeColor.Rgb(light.Color), light.Intensity);
            }
        }

        _world.SetLights(NativeColor.Rgb(Light.AmbientColor), direction, color, _points.AsSpan(0, points));
        _pointCount = points;
        _groupLightMask = (1 << points) - 1;
    }

    private void DrawMeshes(Camera camera, in CameraView view)
    {
        var count = 0;
        var planes = new CullPlanes(camera, view);
        var rendererList = MeshRenderer.Active;
        for (var rendererIndex = 0; rendererIndex < rendererList.Count; rendererIndex++)
        {
            var renderer = rendererList[rendererIndex];
            if ((camera.CullingMask & (1 << renderer.SceneObject.Layer)) == 0)
            {
                continue;
            }

            var world = renderer.Transform.LocalToWorldMatrix;
            var extents = renderer.Mesh.LocalBounds.Extents;
            var radius = new Vector3(
                new Vector3(world.M11, world.M12, world.M13).Length() * extents.X,
                new Vector3(world.M21, world.M22, world.M23).Length() * extents.Y,
                new Vector3(world.M31, world.M32, world.M33).Length() * extents.Z).Length();
            var bent = _world.BendPoint(world.Translation);
            if (!planes.Sees(bent, radius))
            {
                MeshesCulled++;
                continue;
            }

            if (count == ushort.MaxValue)
            {
                break;
            }

            if (count == _meshes.Length)
            {
                Grow();
            }

            _meshes[count] = renderer;
            _reach[count] = new Vector4(bent, radius);
            _meshKeys[count] = KeyOf(renderer, count, radius);
            _nativeTransforms[count] = _world.ToNative(renderer.Mesh.Shape, world);
            count++;
        }

        // Sorting keys and renderers together keeps the transforms aligned through an index stored in the key's low bits.
        Array.Sort(_meshKeys, _meshes, 0, count);
        var start = 0;
        while (start < count)
        {
            var first = _meshes[start];
            var end = start + 1;
            while (end < count && SameLook(first, _meshes[end]))
            {
                end++;
            }

            DrawGroup(start, end);
            start = end;
        }

        MeshesDrawn += count;
        Array.Clear(_meshes, 0, count);
    }

    private void Grow()
    {
        var size = _meshes.Length * 2;
        Array.Resize(ref _meshes, size);
        Array.Resize(ref _meshKeys, size);
        Array.Resize(ref _nativeTransforms, size);
        Array.Resize(ref _groupTransforms, size);
        Array.Resize(ref _reach, size);
    }

    /// <summary>
    /// Bounding radius from which a solid mesh counts as backdrop (the sky's dome, far ground): such meshes are drawn
    /// after the other solids, so that the depth test skips their pixels hidden behind nearer things instead of
    /// shading them first and overdrawing them afterwards.
    /// </summary>
    internal const float BackdropRadius = 100f;

    // Transparency in the top bit (see-through meshes after every solid one, so that they never hide what is
    // behind them), then backdrop (see BackdropRadius), then the shape, then a hash of the look, then the renderer's
    // slot so that its transform can be found after sorting.
    private static long KeyOf(MeshRenderer renderer, int slot, float radius)
    {
        var m = renderer.Material;
        var hash = HashCode.Combine(m.Color, m.EmissiveColor, m.Shader,
            m.Texture == null ? 0 : RuntimeHelpers.GetHashCode(m.Texture));
        var transparent = m.Color.A < 0.999f ? 1L : 0L;
        var backdrop = transparent == 0 && radius >= BackdropRadius ? 1L : 0L;
        return (transparent << 62) | (backdrop << 61) | ((long)renderer.Mesh.Shape << 48) | ((long)(hash & 0x7FFFFFFF) << 16) | (uint)(slot & 0xFFFF);
    }

    private static bool SameLook(MeshRenderer a, MeshRenderer b)
    {
        if (a.Mesh.Shape != b.Mesh.Shape)
        {
            return false;
        }

        var ma = a.Material;
        var mb = b.Material;
        // Compares the real values, because different looks may share a hash. Separate materials
        // with equal values can still share a draw call.
        return ReferenceEquals(ma, mb) || (ma.Color == mb.Color && ma.EmissiveColor == mb.EmissiveColor &&
            ReferenceEquals(ma.Texture, mb.Texture) && ma.Shader == mb.Shader);
    }

    private void DrawGroup(int start, int end)
    {
        var first = _meshes[start];
        var lights = 0;
        for (var i = start; i < end; i++)
        {
            var slot = (int)(_meshKeys[i] & 0xFFFF);
            _groupTransforms[i - start] = _nativeTransforms[slot];
            if (_pointCount > 0)
            {
                lights |= LightsReaching(_reach[slot]);
            }
        }

        if (lights != _groupLightMask)
        {
            _world.SetGroupPointLights(lights, _pointCount);
            _groupLightMask = lights;
        }

        var material = first.Material;
        _world.DrawInstanced(first.Mesh.Shape, _groupTransforms.AsSpan(0, end - start), NativeColor.From(material.Color),
            TextureOf(material), NativeColor.Rgb(material.EmissiveColor), material.Shader == Material.UnlitShader);
        MeshDrawCalls++;
    }

    // The point lights whose range reaches a copy's sphere. The sphere is widened by its own radius again, since the
    // bend moves a copy's vertices a little differently from its centre: never too few lights, sometimes one too many.
    private int LightsReaching(Vector4 reach)
    {
        var center = new Vector3(reach.X, reach.Y, reach.Z);
        var mask = 0;
        for (var i = 0; i < _pointCount; i++)
        {
            var (position, range, _, _) = _points[i];
            var limit = range + 2f * reach.W;
            if (Vector3.DistanceSquared(position, center) < limit * limit)
            {
                mask |= 1 << i;
            }
        }

        return mask;
    }

    private static Texture2D TextureOf(Material material) => material.Texture is RaylibTexture t ? t.Gpu : default;

    /// <summary>The four side planes of a camera's view, widened by the bend's reach.</summary>
    private readonly struct CullPlanes
    {
        private readonly Vector3 _position;
        private readonly Quaternion _inverse;
        private readonly float _near;
        private readonly float _far;
        private readonly float _tanX;
        private readonly float _tanY;
        private readonly bool _orthographic;
        private readonly float _halfWidth;
        private readonly float _halfHeight;

        public CullPlanes(Camera camera, in CameraView view)
        {
            _position = view.Position;
            _inverse = Quaternion.Inverse(view.Rotation);
            _near = view.Near;
            _far = view.Far;
            // Dividing by 360 instead of 180 halves the angle while turning it into radians: a 60
            // degree view gives tan 30° = 0.577, the half height seen at distance 1.
            _tanY = MathF.Tan(view.FieldOfViewDegrees * MathF.PI / 360f);
            _tanX = _tanY * camera.Aspect;
            _orthographic = view.Orthographic;
            _halfHeight = view.OrthographicSize;
            _halfWidth = view.OrthographicSize * camera.Aspect;
        }

        public bool Sees(Vector3 center, float radius)
        {
            // Moves the centre into camera space, where +Z is ahead. Nothing here widens the
            // planes for the bend; DrawMeshes passes a centre that is already bent.
            var c = Vector3.Transform(center - _position, _inverse);
            if (c.Z + radius < _near || c.Z - radius > _far)
            {
                return false;
            }

            if (_orthographic)
            {
                return MathF.Abs(c.X) - radius <= _halfWidth && MathF.Abs(c.Y) - radius <= _halfHeight;
            }

            // Distance outside a side plane through the eye, in the plane's normal direction.
            var sx = MathF.Abs(c.X) - c.Z * _tanX;
            var sy = MathF.Abs(c.Y) - c.Z * _tanY;
            // The root turns the slanted offset into a true distance from the plane, multiplied
            // across to avoid a division. With _tanX 1, X 5, Z 3 and radius 1.5, sx is 2 and the
            // limit 2.12, so the sphere still counts as seen.
            return sx <= radius * MathF.Sqrt(1 + _tanX * _tanX) && sy <= radius * MathF.Sqrt(1 + _tanY * _tanY);
        }
    }
}
