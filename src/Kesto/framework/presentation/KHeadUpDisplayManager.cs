using System.Numerics;
using Orla;
using Orla.Rendering;
using Orla.UI;

namespace Kesto;

/// <summary>Owns the head-up display layers, one per display kind on a canvas, and makes displays from templates.</summary>
public class KHeadUpDisplayManager : KSingleton<KHeadUpDisplayManager>
{
    private readonly List<KHeadUpDisplayCanvas> _hudCanvas = new();
    private KHeadUpDisplayCanvas? _defaultHudCanvas;

    /// <summary>Canvas of the default layers (set in the template, else the first canvas found).</summary>
    public Canvas? _defaultCanvas;

    /// <summary>Canvas of damage numbers (the default canvas when not set).</summary>
    public Canvas? _damageFontCanvas;

    /// <summary>Path prefix of display templates (set in the template).</summary>
    public string _hudTemplatePath = KHeadUpDisplay._default_path;

    /// <summary>Damage-number template (set in the template).</summary>
    public SceneObject? _damageFontTemplate;

    /// <summary>The layers, in order of adding.</summary>
    public IReadOnlyList<KHeadUpDisplayCanvas> HudCanvases => _hudCanvas;

    /// <summary>The first (overlay) layer made at start-up, or null without a canvas.</summary>
    public KHeadUpDisplayCanvas? DefaultHudCanvas => _defaultHudCanvas;

    protected override void OnCreate()
    {
        base.OnCreate();
        _defaultCanvas ??= SceneObject.FindFirst<Canvas>();
        if (_defaultCanvas != null)
        {
            _defaultHudCanvas = MakeHudCanvas(eHudType.Overlay2D, _defaultCanvas, Camera.Main);
            MakeHudCanvas(eHudType.World3D, _defaultCanvas, Camera.Main);
        }

        _damageFontCanvas ??= _defaultCanvas;
    }

    /// <summary>
    /// Instantiates the display template "prefix + name" through the asset manager's default kind and puts it on
    /// the first layer of <paramref name="hudType"/> following <paramref name="target"/>; null when the template
    /// has no display component.
    /// </summary>
    public async Task<KHeadUpDisplay?> MakeHud(eHudType hudType, string name, Transform? target, Transform? parent = null)
    {
        var instance = await KAssetManager.InstantiateAsync(_hudTemplatePath + name, Vector3.Zero, Quaternion.Identity);
        var hud = instance?.GetComponent<KHeadUpDisplay>();
        var layer = GetHudCanvas(hudType);
        if (hud is null || layer is null)
        {
            if (instance != null)
                SceneObject.Destroy(instance);
            return null;
        }

        hud.Initialize(layer, target, parent);
        layer.AddHud(hud);
        return hud;
    }

    /// <summary>A new layer of <paramref name="hudType"/> on <paramref name="canvas"/> seen by <paramref name="camera"/>, added to the list.</summary>
    public KHeadUpDisplayCanvas MakeHudCanvas(eHudType hudType, Canvas canvas, Camera? camera)
    {
        var layerObject = SceneObject.Create("HudCanvas_" + hudType, canvas.Transform);
        var rect = layerObject.AddComponent<LayoutRect>();
        rect.FillParent();
        var layer = layerObject.AddComponent<KHeadUpDisplayCanvas>();
        layer.Initialize(hudType, canvas, camera);
        AddHudCanvas(layer);
        return layer;
    }

    /// <summary>Appends <paramref name="layer"/>; false for null.</summary>
    public bool AddHudCanvas(KHeadUpDisplayCanvas? layer)
    {
        if (layer is null)
            return false;
        _hudCanvas.Add(layer);
        return true;
    }

    /// <summary>The layer at <paramref name="index"/>, or null past the end.</summary>
    public KHeadUpDisplayCanvas? GetHudCanvas(int index) => index >= 0 && index < _hudCanvas.Count ? _hudCanvas[index] : null;

    /// <summary>The first layer of <paramref name="hudType"/>, or null.</summary>
    public KHeadUpDisplayCanvas? GetHudCanvas(eHudType hudType)
    {
        foreach (var layer in _hudCanvas)
        {
            if (layer.HudType == hudType)
                return layer;
        }

        return null;
    }
}
