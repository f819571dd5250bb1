using Orla;
using Orla.Rendering;
using Orla.UI;

namespace Kesto;

/// <summary>A layer of head-up displays of one kind on a canvas; fades its displays by their distance from the camera.</summary>
public class KHeadUpDisplayCanvas : Component
{
    private readonly List<KHeadUpDisplay> _huds = new();
    private eHudType _hudType = eHudType.Overlay2D;
    private Canvas? _canvas;
    private Camera? _camera;

    /// <summary>Distance from the camera below which displays are hidden (0: no fading). Set in the template.</summary>
    public float _fadeDistance;

    public eHudType HudType => _hudType;

    public Canvas? Canvas => _canvas;

    public Camera? Camera => _camera;

    /// <summary>The displays, in order of adding.</summary>
    public IReadOnlyList<KHeadUpDisplay> Huds => _huds;

    public void Initialize(eHudType hudType, Canvas? canvas, Camera? camera)
    {
        _hudType = hudType;
        _canvas = canvas;
        _camera = camera;
    }

    /// <summary>Adds <paramref name="hud"/>; returns it (null for null).</summary>
    public KHeadUpDisplay? AddHud(KHeadUpDisplay? hud)
    {
        if (hud != null)
            _huds.Add(hud);
        return hud;
    }

    /// <summary>Destroys and unlists <paramref name="hud"/>; false for null.</summary>
    public bool RemoveHud(KHeadUpDisplay? hud)
    {
        if (hud is null)
            return false;
        _huds.Remove(hud);
        SceneObject.Destroy(hud.SceneObject);
        return true;
    }

    /// <summary>Destroys every display and empties the list.</summary>
    public void ClearHud()
    {
        foreach (var hud in _huds)
            SceneObject.Destroy(hud.SceneObject);
        _huds.Clear();
    }

    /// <summary>The display at <paramref name="index"/>, or null past the end.</summary>
    public KHeadUpDisplay? GetHud(int index) => index >= 0 && index < _huds.Count ? _huds[index] : null;

    internal void Unlist(KHeadUpDisplay hud) => _huds.Remove(hud);

    /// <summary>The layer's camera, taking the main camera when it has none.</summary>
    internal Camera? EnsureCamera() => _camera is { IsDestroyed: false } ? _camera : _camera = Camera.Main;

    protected override void OnAfterFrame()
    {
        if (_canvas is null || _camera is null || _fadeDistance <= 0f)
            return;

        var eye = _camera.Transform.Position;
        foreach (var hud in _huds)
        {
            if (hud.IsDestroyed)
                continue;

            // A display hidden by the fade gets no after-frame step of its own; without this it would stop
            // following its target and never come back into view.
            if (!hud.IsActiveAndEnabled)
                hud.Follow();
            var distance = System.Numerics.Vector3.Distance(eye, hud.Transform.Position);
            hud.SetAlpha(Math.Clamp((distance - _fadeDistance) / 2f, 0f, 1f));
        }
    }
}
