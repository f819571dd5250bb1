namespace Orla.Rendering;

/// <summary>
/// A light that shades lit materials. Disabled lights (or lights on inactive objects) give no light. The backend
/// uses simple per-vertex or per-pixel diffuse shading: ambient + Σ colour × intensity × max(0, n·l) × falloff.
/// </summary>
public sealed class Light : Component
{
    private static readonly List<Light> s_active = new();

    /// <summary>Active, enabled lights in activation order.</summary>
    public static IReadOnlyList<Light> Active => s_active;

    /// <summary>Light that reaches every surface from everywhere; default a soft grey.</summary>
    public static Color AmbientColor { get; set; } = new(0.35f, 0.35f, 0.4f);

    /// <summary>Directional (default) or point.</summary>
    public LightKind Kind { get; set; } = LightKind.Directional;

    /// <summary>Colour of the light; default white.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Brightness factor; default 1.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of a point light in world units (linear falloff to 0); default 10.</summary>
    public float Range { get; set; } = 10f;

    protected internal override void OnActivate() => s_active.Add(this);

    protected internal override void OnDeactivate() => s_active.Remove(this);
}
