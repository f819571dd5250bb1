using System.Numerics;
using Orla;
using Orla.UI;

namespace Kesto;

/// <summary>
/// A small UI element (name plate, marker) that follows a target after every frame: flat over the screen at
/// the target's screen point, or placed in the world above it facing the camera.
/// </summary>
public class KHeadUpDisplay : KObject
{
    /// <summary>Folder of display templates.</summary>
    public static string _default_path = "SharedData/GUI/Templates/HUD/";

    /// <summary>How a world-placed display faces the camera (set in the template).</summary>
    public eHudBillboardType _billboardType = eHudBillboardType.CameraLook;

    /// <summary>Height above the target (set in the template).</summary>
    public float _offsetYPos;

    private KHeadUpDisplayCanvas? _hudCanvas;
    private Transform? _targetTM;
    private OpacityGroup? _canvas_group;

    /// <summary>The layer this display belongs to.</summary>
    public KHeadUpDisplayCanvas? HudCanvas => _hudCanvas;

    /// <summary>The followed target, or null.</summary>
    public Transform? Target => _targetTM;

    /// <summary>
    /// Joins <paramref name="layer"/> and follows <paramref name="target"/>; becomes a child of
    /// <paramref name="parent"/> (or of the layer's object) keeping its world placement, then executes
    /// "OnHeadUpDisplayInitialized" target-scoped to itself.
    /// </summary>
    public virtual void Initialize(KHeadUpDisplayCanvas layer, Transform? target, Transform? parent = null)
    {
        _hudCanvas = layer;
        _targetTM = target;
        Transform.SetParent(parent ?? layer.Transform, keepWorld: true);
        KEventHandler.ExecuteEvent(this, "OnHeadUpDisplayInitialized");
    }

    /// <summary>Sets the opacity group's alpha; the display is active exactly when it is above 0.</summary>
    public void SetAlpha(float a)
    {
        _canvas_group ??= GetComponent<OpacityGroup>() ?? SceneObject.AddComponent<OpacityGroup>();
        _canvas_group.Alpha = a;
        SceneObject.SetActive(a > 0f);
    }

    /// <summary>Leaves its layer and destroys its scene object.</summary>
    public override void Destroy()
    {
        if (_hudCanvas != null)
            _hudCanvas.Unlist(this);
        SceneObject.Destroy(SceneObject);
    }

    protected override void OnAfterFrame() => Follow();

    /// <summary>Places the display at its target (the after-frame step; the layer also runs it for hidden displays).</summary>
    internal void Follow()
    {
        if (_targetTM is null || _hudCanvas is null)
            return;
        if (_targetTM.SceneObject.IsDestroyed)
            return;

        var camera = _hudCanvas.EnsureCamera();
        if (camera is null)
            return;

        var anchor = _targetTM.Position + new Vector3(0f, _offsetYPos, 0f);
        if (_hudCanvas.HudType == eHudType.World3D)
        {
            Transform.Position = anchor;
            Transform.Rotation = _billboardType == eHudBillboardType.RotationY
                ? OrlaMath.Euler(0f, camera.Transform.EulerAngles.Y, 0f)
                : camera.Transform.Rotation;
            return;
        }

        var screen = camera.WorldToScreenPoint(anchor);
        Transform.Position = screen.Z < 0f ? new Vector3(-10000f, screen.Y, 0f) : new Vector3(screen.X, screen.Y, 0f);
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
    }
}
