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

    /// <summary>Sets a named material float, creating an unlit material first when there is none ("_Radius").</summary>
    public void SetMaterialFloat(string name, float value)
    {
        Material ??= new Material { Shader = Rendering.Material.UnlitShader };
        Material.SetFloat(name, value);
    }

    protected internal override void OnCopied() => Material = Material?.Clone();
}
