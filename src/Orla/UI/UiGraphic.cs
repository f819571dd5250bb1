namespace Orla.UI;

/// <summary>
/// Base of everything drawn in a UI rectangle (images, text labels). A graphic adds a <see cref="LayoutRect"/> to its
/// object when created. It is drawn while enabled and active, with <see cref="DrawColor"/> (its colour with the
/// alpha of the opacity groups above it applied). With <see cref="RaycastTarget"/> it catches pointer rays.
/// </summary>
public abstract class UiGraphic : Component
{
    private LayoutRect? _rect;

    /// <summary>Colour and opacity; default white.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Opacity of <see cref="Color"/> (shortcut for fades).</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Whether pointer rays stop here. Default true.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Its layout rectangle (added when missing).</summary>
    public LayoutRect Rect => _rect is { IsDestroyed: false } ? _rect : _rect = GetComponent<LayoutRect>() ?? SceneObject.AddComponent<LayoutRect>();

    /// <summary>The colour to draw with: <see cref="Color"/> with its alpha × the alpha of the opacity groups above.</summary>
    public Color DrawColor => Color.WithAlpha(Color.A * OpacityGroup.EffectiveAlpha(Transform));

    protected internal override void OnCreate() => _ = Rect;
}
