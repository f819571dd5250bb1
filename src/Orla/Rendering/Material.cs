namespace Orla.Rendering;

/// <summary>
/// How a surface looks: base <see cref="Color"/> (multiplied with <see cref="Texture"/> when there is one),
/// <see cref="EmissiveColor"/> added unlit, a <see cref="Shader"/> name the backend maps to its shaders, and named
/// float properties a shader may read (for example "_Radius" of the UI blur). A material is a plain object:
/// renderers that share one change together; instantiated renderers get their own copy.
/// </summary>
public sealed class Material
{
    /// <summary>The default lit shader.</summary>
    public const string LitShader = "Lit";

    /// <summary>Colour only, no lighting.</summary>
    public const string UnlitShader = "Unlit";

    /// <summary>Blurs what lies behind (UI); reads "_Radius" in pixels.</summary>
    public const string BlurShader = "UIBlur";

    private Dictionary<string, float>? _floats;

    /// <summary>Base colour; default white.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The picture, or null for colour only.</summary>
    public Texture? Texture { get; set; }

    /// <summary>
    /// Resource path of the picture (no extension, "/" separated). Setting it loads the texture from the
    /// resource store; a missing picture leaves <see cref="Texture"/> null (the store logs it), never throws.
    /// </summary>
    public string? TexturePath
    {
        get => _texturePath;
        set
        {
            _texturePath = value;
            Texture = string.IsNullOrEmpty(value) ? null : ResourceStore.Load<Texture>(value);
        }
    }

    private string? _texturePath;

    /// <summary>Light the surface gives off by itself; default black (none).</summary>
    public Color EmissiveColor { get; set; } = Color.Black;

    /// <summary>Shader name: <see cref="LitShader"/> (default), <see cref="UnlitShader"/>, <see cref="BlurShader"/> or one the backend knows.</summary>
    public string Shader { get; set; } = LitShader;

    /// <summary>The named float properties set so far.</summary>
    public IReadOnlyDictionary<string, float> Floats => _floats ?? (IReadOnlyDictionary<string, float>)EmptyFloats.Instance;

    /// <summary>Sets a named float ("_Radius").</summary>
    public void SetFloat(string name, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        (_floats ??= new Dictionary<string, float>(StringComparer.Ordinal))[name] = value;
    }

    /// <summary>The named float, or <paramref name="fallback"/> when never set.</summary>
    public float GetFloat(string name, float fallback = 0f) =>
        _floats != null && _floats.TryGetValue(name, out float value) ? value : fallback;

    /// <summary>True when the float was set.</summary>
    public bool HasFloat(string name) => _floats != null && _floats.ContainsKey(name);

    /// <summary>An independent copy.</summary>
    public Material Clone()
    {
        var copy = (Material)MemberwiseClone();
        copy._floats = _floats == null ? null : new Dictionary<string, float>(_floats, StringComparer.Ordinal);
        return copy;
    }

    private static class EmptyFloats
    {
        public static readonly Dictionary<string, float> Instance = new();
    }
}
