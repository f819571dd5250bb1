using System.Numerics;

namespace Orla.Rendering;

/// <summary>
/// A view into the world. World space is left-handed: +X right, +Y up, +Z forward; a camera looks along its
/// <see cref="Transform.Forward"/> (+Z of its rotation) with its <see cref="Transform.Up"/> up. Screen points are
/// pixels with the origin at the top-left and y growing downward; viewport points are the same in [0, 1];
/// in both, z is the depth: the distance in world units in front of the camera along its forward axis,
/// negative for points behind it (their x and y are then mirrored, as with any projection).
/// Cameras are drawn in ascending <see cref="Depth"/>. Scale of the camera's transform is ignored.
/// </summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> s_active = new();

    private float _fieldOfView = 60f;

    /// <summary>Active, enabled cameras in activation order.</summary>
    public static IReadOnlyList<Camera> Active => s_active;

    /// <summary>
    /// The main camera: the first active camera with <see cref="IsMain"/>, else the first tagged "MainCamera",
    /// else the first active camera; null when there is none.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            for (int i = 0; i < s_active.Count; i++)
            {
                if (s_active[i].IsMain)
                {
                    return s_active[i];
                }
            }

            for (int i = 0; i < s_active.Count; i++)
            {
                if (s_active[i].SceneObject.Tag == "MainCamera")
                {
                    return s_active[i];
                }
            }

            return s_active.Count > 0 ? s_active[0] : null;
        }
    }

    /// <summary>Marks this camera as the main one.</summary>
    public bool IsMain { get; set; }

    /// <summary>Perspective (default) or orthographic.</summary>
    public CameraProjection Projection { get; set; } = CameraProjection.Perspective;

    /// <summary>Vertical view angle in degrees, 1 to 179. Default 60.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsNaN(value) ? 60f : Math.Clamp(value, 1f, 179f);
    }

    /// <summary>Half the visible height in world units for orthographic projection. Default 5.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Nearest drawn depth. Default 0.3.</summary>
    public float NearClip { get; set; } = 0.3f;

    /// <summary>Furthest drawn depth. Default 1000.</summary>
    public float FarClip { get; set; } = 1000f;

    /// <summary>Colour the screen is cleared to before this camera draws. Default a soft sky blue.</summary>
    public Color BackgroundColor { get; set; } = new(0.53f, 0.72f, 0.9f);

    /// <summary>Whether this camera clears the screen first (false: draws over what earlier cameras drew). Default true.</summary>
    public bool ClearsScreen { get; set; } = true;

    /// <summary>Drawing order among cameras (lower first). Default 0.</summary>
    public float Depth { get; set; }

    /// <summary>Layers this camera draws (bit per layer). Default all.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Width over height of the surface it draws to.</summary>
    public float Aspect => Display.Aspect;

    /// <summary>Surface size in pixels.</summary>
    public Vector2 PixelSize => new(Display.Width, Display.Height);

    /// <summary>A point in camera space (x right, y up, z forward = depth).</summary>
    public Vector3 WorldToCameraPoint(Vector3 world) =>
        Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));

    /// <summary>A camera-space point back in world space.</summary>
    public Vector3 CameraToWorldPoint(Vector3 cameraPoint) =>
        Transform.Position + Vector3.Transform(cameraPoint, Transform.Rotation);

    /// <summary>Viewport point of a world point: x 0 → 1 left to right, y 0 → 1 top to bottom, z = depth.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 c = WorldToCameraPoint(world);
        Vector2 half = HalfExtentsAt(c.Z);
        return new Vector3(0.5f + 0.5f * c.X / half.X, 0.5f - 0.5f * c.Y / half.Y, c.Z);
    }

    /// <summary>Screen point (pixels, top-left origin, y down) of a world point; z = depth.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point at viewport (x, y) and depth z.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        Vector2 half = HalfExtentsAt(viewport.Z);
        var c = new Vector3((viewport.X - 0.5f) * 2f * half.X, (0.5f - viewport.Y) * 2f * half.Y, viewport.Z);
        return CameraToWorldPoint(c);
    }

    /// <summary>The world point at screen (x, y) pixels and depth z.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>Pixels to viewport units; z unchanged.</summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / Display.Width, screen.Y / Display.Height, screen.Z);

    /// <summary>Viewport units to pixels; z unchanged.</summary>
    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * Display.Width, viewport.Y * Display.Height, viewport.Z);

    /// <summary>The ray through a screen point: from the near plane, pointing away from the camera (direction normalised).</summary>
    public void ScreenPointToRay(Vector2 screen, out Vector3 origin, out Vector3 direction)
    {
        Vector3 viewport = ScreenToViewportPoint(new Vector3(screen, NearClip));
        origin = ViewportToWorldPoint(viewport);
        Vector3 far = ViewportToWorldPoint(viewport with { Z = NearClip + 1f });
        direction = Vector3.Normalize(far - origin);
    }

    /// <summary>True when a sphere may be seen: in front of the near plane, before the far plane and inside the side planes.</summary>
    public bool IsVisible(Vector3 center, float radius)
    {
        Vector3 c = WorldToCameraPoint(center);
        if (c.Z + radius < NearClip || c.Z - radius > FarClip)
        {
            return false;
        }

        if (Projection == CameraProjection.Orthographic)
        {
            Vector2 half = HalfExtentsAt(1f);
            return MathF.Abs(c.X) <= half.X + radius && MathF.Abs(c.Y) <= half.Y + radius;
        }

        float tanY = MathF.Tan(_fieldOfView * MathF.PI / 360f);
        float tanX = tanY * Aspect;

        // Distance of the centre outside each side plane, measured along the plane normal.
        float outX = (MathF.Abs(c.X) - tanX * c.Z) / MathF.Sqrt(1f + tanX * tanX);
        float outY = (MathF.Abs(c.Y) - tanY * c.Z) / MathF.Sqrt(1f + tanY * tanY);
        return outX <= radius && outY <= radius;
    }

    protected internal override void OnActivate() => s_active.Add(this);

    protected internal override void OnDeactivate() => s_active.Remove(this);

    /// <summary>Half width and height of the view at camera depth <paramref name="depth"/>.</summary>
    private Vector2 HalfExtentsAt(float depth)
    {
        if (Projection == CameraProjection.Orthographic)
        {
            float size = OrthographicSize > 0f ? OrthographicSize : 1e-4f;
            return new Vector2(size * Aspect, size);
        }

        float z = MathF.Abs(depth) < 1e-6f ? (depth < 0f ? -1e-6f : 1e-6f) : depth;
        float halfHeight = z * MathF.Tan(_fieldOfView * MathF.PI / 360f);
        return new Vector2(halfHeight * Aspect, halfHeight);
    }
}
