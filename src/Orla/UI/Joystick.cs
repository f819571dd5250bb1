using System.Numerics;

namespace Orla.UI;

/// <summary>
/// An on-screen stick. Pressing inside its rectangle and dragging moves the handle from the centre;
/// <see cref="Horizontal"/> and <see cref="Vertical"/> are the handle's offset over the usable radius
/// (half the smaller side × <see cref="HandleRange"/>), the vector clamped to length 1, each axis set to 0 inside
/// <see cref="DeadZone"/>. Right and up are positive. Releasing the pointer, deactivating or disabling it returns
/// the handle to the centre. Keys are not its business: the game reads them itself.
/// </summary>
public sealed class Joystick : PointerHandler
{
    private LayoutRect? _rect;

    /// <summary>Horizontal axis in [−1, 1]; right is positive.</summary>
    public float Horizontal { get; private set; }

    /// <summary>Vertical axis in [−1, 1]; up is positive.</summary>
    public float Vertical { get; private set; }

    /// <summary>Both axes.</summary>
    public Vector2 Direction => new(Horizontal, Vertical);

    /// <summary>Fraction of the half size the handle can travel. Default 1.</summary>
    public float HandleRange { get; set; } = 1f;

    /// <summary>Axis values below this magnitude read as 0. Default 0.1.</summary>
    public float DeadZone { get; set; } = 0.1f;

    /// <summary>True between press and release.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>Handle position relative to the rectangle's centre in UI units (x right, y down), for drawing.</summary>
    public Vector2 HandleOffset { get; private set; }

    /// <inheritdoc />
    public override void OnPointerDown(PointerEvent pointer)
    {
        IsDragging = true;
        Follow(pointer.Position);
    }

    /// <inheritdoc />
    public override void OnDrag(PointerEvent pointer)
    {
        if (IsDragging)
        {
            Follow(pointer.Position);
        }
    }

    /// <inheritdoc />
    public override void OnPointerUp(PointerEvent pointer) => Release();

    /// <summary>Puts the handle back in the centre.</summary>
    public void Release()
    {
        IsDragging = false;
        Horizontal = 0f;
        Vertical = 0f;
        HandleOffset = Vector2.Zero;
    }

    protected internal override void OnCreate() => _ = Rect;

    protected internal override void OnDeactivate() => Release();

    private LayoutRect Rect => _rect is { IsDestroyed: false } ? _rect : _rect = GetComponent<LayoutRect>() ?? SceneObject.AddComponent<LayoutRect>();

    private void Follow(Vector2 screen)
    {
        PixelRect r = Rect.Rect;
        float radius = MathF.Min(r.Width, r.Height) * 0.5f * MathF.Max(0.01f, HandleRange);
        if (radius <= 0f)
        {
            return;
        }

        Vector2 offset = Rect.ScreenToLocal(screen) - r.Center;
        Vector2 value = offset / radius;
        if (value.LengthSquared() > 1f)
        {
            value = Vector2.Normalize(value);
        }

        HandleOffset = value * radius;
        Horizontal = MathF.Abs(value.X) < DeadZone ? 0f : value.X;
        Vertical = MathF.Abs(value.Y) < DeadZone ? 0f : -value.Y;
    }
}
