using System.Numerics;

namespace Orla.Rendering;

/// <summary>
/// Draws a picture on a quad in its object's XY plane (facing −Z), <see cref="Size"/> world units big, tinted by
/// <see cref="Color"/>; with <see cref="FacesCamera"/> it turns to face the main camera instead. Sprites are drawn
/// after opaque meshes, far to near, then by <see cref="SortingOrder"/>.
/// </summary>
public sealed class SpriteRenderer : Component
{
    private static readonly List<SpriteRenderer> s_active = new();
    private string? _texturePath;

    /// <summary>Active, enabled sprites in activation order.</summary>
    public static IReadOnlyList<SpriteRenderer> Active => s_active;

    /// <summary>The picture; null draws a plain coloured quad.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Resource path of the picture; a missing picture leaves <see cref="Texture"/> null (logged by the store).</summary>
    public string? TexturePath
    {
        get => _texturePath;
        set
        {
            _texturePath = value;
            Texture = string.IsNullOrEmpty(value) ? null : ResourceStore.Load<Texture>(value);
        }
    }

    /// <summary>Tint and opacity; default white.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height in world units before the transform's scale. Default 1 × 1.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Mirror horizontally.</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirror vertically.</summary>
    public bool FlipY { get; set; }

    /// <summary>Order among sprites at the same distance (higher on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>Turn towards the main camera instead of following the object's rotation.</summary>
    public bool FacesCamera { get; set; }

    protected internal override void OnActivate() => s_active.Add(this);

    protected internal override void OnDeactivate() => s_active.Remove(this);
}
