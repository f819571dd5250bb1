/*
 * Draws what DrawWorld adds after the meshes: sprites, particles, trails and world-space labels,
 * in that order. It calls them between _world.Begin and _world.End, and each Draw method skips
 * objects on layers that the camera's culling mask leaves out. The first three work out quad
 * corners on the CPU and send them one by one through Vertex, while labels go through
 * DrawFormatted. Each calls _world.BeginBatch before queueing geometry. Untextured quads sample
 * the white area of the shared atlas, and particles use its dot.
 */
using System.Numerics;
using Orla.Particles;
using Orla.Raylib.Resources;
using Orla.Rendering;
using Orla.UI;
using Raylib_cs;

namespace Orla.Raylib.Rendering;

public sealed partial class SceneRenderer
{
    /// <summary>
    /// Scratch arrays kept between calls, so that DrawSprites allocates only when they must grow.
    /// Slot i of one belongs to slot i of the other, so both are resized together.
    /// </summary>
    private SpriteRenderer[] _sprites = new SpriteRenderer[64];
    private SpriteKey[] _spriteKeys = new SpriteKey[64];

    private void DrawSprites(Camera camera, in CameraView view)
    {
        var count = 0;
        var forward = view.Forward;
        var spriteList = SpriteRenderer.Active;
        for (var spriteIndex = 0; spriteIndex < spriteList.Count; spriteIndex++)
        {
            var sprite = spriteList[spriteIndex];
            if ((camera.CullingMask & (1 << sprite.SceneObject.Layer)) == 0)
            {
                continue;
            }

            if (count == _sprites.Length)
            {
                Array.Resize(ref _sprites, count * 2);
                Array.Resize(ref _spriteKeys, count * 2);
            }

            _sprites[count] = sprite;
            // Distance is measured along the view direction, not straight to the eye, so sprites
            // side by side on a plane facing the camera can tie and leave the choice to
            // SortingOrder.
            _spriteKeys[count] = new SpriteKey(Vector3.Dot(sprite.Transform.Position - view.Position, forward), sprite.SortingOrder);
            count++;
        }

        if (count == 0)
        {
            return;
        }

        // Only the first count slots are sorted, as the rest hold old keys. The sort is not
        // stable: sprites with equal distance and order may come out either way round.
        Array.Sort(_spriteKeys, _sprites, 0, count);
        _world.BeginBatch();
        var cameraRight = Vector3.Transform(Vector3.UnitX, view.Rotation);
        var cameraUp = view.Up;
        for (var i = 0; i < count; i++)
        {
            var sprite = _sprites[i];
            var scale = sprite.Transform.LossyScale;
            // Half extents, as Quad reaches both ways from the centre: a Size.X of 2 at scale 1.5
            // gives 2 * 1.5 * 0.5 = 1.5, so a quad 3 units wide.
            var right = (sprite.FacesCamera ? cameraRight : sprite.Transform.Right) * (sprite.Size.X * scale.X * 0.5f);
            var up = (sprite.FacesCamera ? cameraUp : sprite.Transform.Up) * (sprite.Size.Y * scale.Y * 0.5f);
            var texture = sprite.Texture is RaylibTexture t ? t.Gpu : default;
            var (u0, u1) = sprite.FlipX ? (1f, 0f) : (0f, 1f);
            var (v0, v1) = sprite.FlipY ? (1f, 0f) : (0f, 1f);
            if (texture.Id == 0)
            {
                var white = _atlas.WhiteSource;
                var atlas = _atlas.Texture;
                // All four corners take the centre of the white area, so the quad shows the
                // sprite's colour alone and filtering does not pull in neighbouring atlas pixels.
                u0 = u1 = (white.X + white.Width / 2) / atlas.Width;
                v0 = v1 = (white.Y + white.Height / 2) / atlas.Height;
                texture = atlas;
            }

            Quad(texture.Id, sprite.Transform.Position, right, up, u0, v0, u1, v1, NativeColor.From(sprite.Color));
        }

        // Drops the references, so that the array does not keep removed sprites alive.
        Array.Clear(_sprites, 0, count);
    }

    // Far to near, then by sorting order (higher on top); kept apart so that a far distance never swamps the order.
    private readonly record struct SpriteKey(float Distance, int Order) : IComparable<SpriteKey>
    {
        /// <summary>
        /// Comparing other with this puts the larger distance first: 8 is drawn before 3. At equal
        /// distance, order 0 is drawn before order 1, which ends up on top.
        /// </summary>
        public int CompareTo(SpriteKey other)
        {
            var byDistance = other.Distance.CompareTo(Distance);
            return byDistance != 0 ? byDistance : Order.CompareTo(other.Order);
        }
    }

    // A quad around `center` spanning ±right and ±up; (u0, v0) at the top-left.
    private static void Quad(uint texture, Vector3 center, Vector3 right, Vector3 up, float u0, float v0, float u1, float v1, RColor color)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // The corners run counter-clockwise as seen with right to the right and up upwards.
        // Another order would turn the face round for backface culling.
        Vertex(center - right + up, u0, v0);
        Vertex(center - right - up, u0, v1);
        Vertex(center + right - up, u1, v1);
        Vertex(center + right + up, u1, v0);
        Rlgl.End();
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        // The coordinate has to come first: Rlgl.Vertex3f stores the vertex with the texture
        // coordinate and colour current at that moment.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawParticles(Camera camera)
    {
        var view = ViewOf(camera);
        var right = Vector3.Transform(Vector3.UnitX, view.Rotation);
        var up = view.Up;
        var dot = _atlas.DotSource;
        var texture = _atlas.Texture;
        var u0 = dot.X / texture.Width;
        var v0 = dot.Y / texture.Height;
        var u1 = (dot.X + dot.Width) / texture.Width;
        var v1 = (dot.Y + dot.Height) / texture.Height;
        var begun = false;
        var systemList = ParticleSystem.Active;
        for (var systemIndex = 0; systemIndex < systemList.Count; systemIndex++)
        {
            var system = systemList[systemIndex];
            if (system.ParticleCount == 0 || (camera.CullingMask & (1 << system.SceneObject.Layer)) == 0)
            {
                continue;
            }

            // The first system with something to draw opens the batch and later ones share it, so
            // a scene without particles needs neither Begin nor End.
            if (!begun)
            {
                _world.BeginBatch();
                Rlgl.SetTexture(texture.Id);
                Rlgl.Begin(DrawMode.Quads);
                begun = true;
            }

            var local = system.SimulationSpace == ParticleSimulationSpace.Local;
            // Local particles follow their system and are transformed here, while the others
            // already hold world positions. Only the centre is transformed, so the system's scale
            // does not change a particle's size.
            var toWorld = local ? system.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
            foreach (ref readonly var p in system.Particles)
            {
                var position = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                var fade = 1f - p.NormalizedAge;
                // Smoothstep of the remaining life, which eases the fade at both ends: the factor
                // is 1 at age 0, 0.25 * 2 = 0.5 at age 0.5 and 0.0625 * 2.5 = 0.16 at age 0.75.
                var c = NativeColor.From(p.Color, fade * fade * (3f - 2f * fade) * 1.0f);
                var half = p.Size * 0.5f;
                var r = right * half;
                var u = up * half;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Vertex(position - r + u, u0, v0);
                Vertex(position - r - u, u0, v1);
                Vertex(position + r - u, u1, v1);
                Vertex(position + r + u, u1, v0);
            }
        }

        if (begun)
        {
            Rlgl.End();
        }
    }

    private void DrawTrails(Camera camera)
    {
        var eye = camera.Transform.Position;
        var white = _atlas.WhiteSource;
        var texture = _atlas.Texture;
        var u = (white.X + white.Width / 2) / texture.Width;
        var v = (white.Y + white.Height / 2) / texture.Height;
        var trailList = TrailRenderer.Active;
        for (var trailIndex = 0; trailIndex < trailList.Count; trailIndex++)
        {
            var trail = trailList[trailIndex];
            var points = trail.PointCount;
            // While emitting, the object's present position counts as one more point, so that the
            // trail reaches the object. Needing two points also keeps total - 1 from being zero
            // below.
            var total = points + (trail.Emitting ? 1 : 0);
            if (total < 2 || (camera.CullingMask & (1 << trail.SceneObject.Layer)) == 0)
            {
                continue;
            }

            _world.BeginBatch();
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            var previous = TrailPosition(trail, 0);
            for (var i = 1; i < total; i++)
            {
                var next = TrailPosition(trail, i);
                // 0 at the oldest point, 1 at the newest.
                var t0 = (i - 1) / (float)(total - 1);
                var t1 = i / (float)(total - 1);
                var along = next - previous;
                // A step shorter than 0.0001 units gives no usable direction. previous stays where
                // it is, so tiny steps add up until one is long enough to draw.
                if (along.LengthSquared() < 1e-8f)
                {
                    continue;
                }

                // At right angles to both the segment and the line to the eye, so the ribbon turns
                // its width to the camera. The product vanishes when the eye looks straight along
                // the segment, and UnitY is used then.
                var side = Vector3.Cross(along, eye - previous);
                side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : Vector3.UnitY;
                var w0 = float.Lerp(trail.EndWidth, trail.StartWidth, t0) * 0.5f;
                var w1 = float.Lerp(trail.EndWidth, trail.StartWidth, t1) * 0.5f;
                var c0 = NativeColor.From(Color.Lerp(trail.EndColor, trail.StartColor, t0));
                var c1 = NativeColor.From(Color.Lerp(trail.EndColor, trail.StartColor, t1));
                Rlgl.Color4ub(c0.R, c0.G, c0.B, c0.A);
                Vertex(previous + side * w0, u, v);
                Vertex(previous - side * w0, u, v);
                Rlgl.Color4ub(c1.R, c1.G, c1.B, c1.A);
                Vertex(next - side * w1, u, v);
                Vertex(next + side * w1, u, v);
                previous = next;
            }

            Rlgl.End();
        }
    }

    /// <summary>
    /// Index PointCount is the live end that DrawTrails adds while the trail is emitting.
    /// </summary>
    private static Vector3 TrailPosition(TrailRenderer trail, int index) =>
        index < trail.PointCount ? trail.GetPoint(index).Position : trail.Transform.Position;

    private void DrawWorldLabels(Camera camera)
    {
        var view = ViewOf(camera);
        var cameraRight = Vector3.Transform(Vector3.UnitX, view.Rotation);
        var cameraUp = view.Up;
        var labelList = WorldTextLabel.Active;
        for (var labelIndex = 0; labelIndex < labelList.Count; labelIndex++)
        {
            var label = labelList[labelIndex];
            if (!label.Shown || label.Text.Length == 0 || (camera.CullingMask & (1 << label.SceneObject.Layer)) == 0)
            {
                continue;
            }

            var layout = label.Layout();
            if (_atlas.HasUnknown(layout.Plain))
            {
                _atlas.Require(layout.Plain);
            }

            var scale = label.Transform.LossyScale.X;
            var unitsPerPixel = label.WorldUnitsPerFontSize * scale;
            var right = label.FacesCamera ? cameraRight : label.Transform.Right;
            var up = label.FacesCamera ? cameraUp : label.Transform.Up;
            var factors = TextLayout.AlignmentFactors(label.Alignment);
            // The label's position is the anchor and the factors shift the block around it: with
            // factor 0.5, 40 pixels of width and 0.01 units per pixel, the left edge lies 0.2
            // units to the left.
            var topLeft = label.Transform.Position - right * (layout.Width * factors.X * unitsPerPixel) + up * (layout.Height * factors.Y * unitsPerPixel);
            _world.BeginBatch();
            DrawFormatted(layout, label.Color, label.Bold, label.VisibleCharacters, label.FontSize, layout.Width, 1f,
                new TextTarget(topLeft, right, up, unitsPerPixel));
        }
    }
}
