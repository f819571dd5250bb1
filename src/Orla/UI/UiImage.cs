using Orla.Rendering;

namespace Orla.UI;

/// <summary>
/// Fills its rectangle with a picture (tinted by <see cref="UiGraphic.Color"/>) or, without one, with the colour.
/// An optional <see cref="Material"/> selects a shader and its float properties (the blur layer uses
/// <see cref="Rendering.Material.BlurShader"/> with "_Radius").
/// </summary>
public sealed class UiImage : UiGraphic
{
    private string? _texturePath;

    /// <summary>The picture; null fills with the colour.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Resource path of the picture; a missing picture leaves <see cref="Texture"/> null (logged), never throws.</summary>
    public string? TexturePath
    {
        get => _texturePath;
        set
        {
            _texturePath = value;
            Texture = string.IsNullOrEmpty(value) ? null : ResourceStore.Load<Texture>(value);
        }
    }

    /// <summary>Optional shader and properties; null draws plainly.</summary>
    public Material? Material { get; set; }

    /// <summary>Keep the picture's aspect ratio inside the rectangle (letterboxed). Default false.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Resizes the rectangle to the picture's pixel size (nothing when there is no picture or its size is unknown).</summary>
    public void SetNativeSize()
    {
        if (TextureSizes.TryGetSize(Texture, out int width, out int height))
        {
            Rect.SetSize(new System.Numerics.Vector2(width, height));
        }
    }

    /// <summary>
    /// Where the picture is drawn inside the rectangle (its own space): the whole rectangle, or, with
    /// <see cref="PreserveAspect"/> and a known picture size, the largest centred rectangle of the picture's aspect.
    /// </summary>
    public PixelRect DrawRect
    {
        get
        {
            PixelRect r = Rect.Rect;
            if (!PreserveAspect || !TextureSizes.TryGetSize(Texture, out int width, out int height) || r.Width <= 0f || r.Height <= 0f)
            {
                return r;
            }

            float aspect = (float)width / height;
            float w = MathF.Min(r.Width, r.Height * aspect);
            float h = w / aspect;
            return new PixelRect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
        }
    }

    /// <summary>Sets a named material float, creating an unlit material first when there is none ("_Radius").</summary>
    public void SetMaterialFloat(string name, float value)
    {
        Material ??= new Material { Shader = Rendering.Material.UnlitShader };
        Material.SetFloat(name, value);
    }

    protected internal override void OnCopied() => Material = Material?.Clone();
}
