using System.Numerics;
using Orla;
using Orla.Rendering;
using Orla.UI;

namespace Kesto;

/// <summary>
/// Turns the primary pointer (a touch or the left mouse button) into the global events "OnTouchDown",
/// "OnTouchDrag", "OnTouchUp" and "OnTouchClick", and keeps the pointer's position and per-frame movement as
/// class-level readings. Main thread only.
/// </summary>
public class KInputSystem : Component
{
    // Squared distance under which a release counts as at the press position.
    private const float ClickToleranceSquared = 9.9999994e-11f;

    private static Vector3 _mousePosition;
    private static Vector3 _mouseMovement;
    private static Vector3 _mouseDownPosition;
    private static Vector3 _prevMouseDownPosition;

    /// <summary>The input component, set when it is created.</summary>
    public static KInputSystem? Instance { get; private set; }

    /// <summary>Pointer position in screen pixels this frame (z is 0).</summary>
    public static Vector3 MousePosition => _mousePosition;

    /// <summary>Pointer movement since the previous frame.</summary>
    public static Vector3 MouseMovement => _mouseMovement;

    public static bool IsMouseMoved => _mouseMovement.Length() != 0f;

    /// <summary>The component's object is active and the component enabled.</summary>
    public static bool IsActive => Instance is { IsActiveAndEnabled: true };

    /// <summary>A UI element lies under the pointer.</summary>
    public static bool IsPointerOverUI => IsPointerOverUIObject(new Vector2(_mousePosition.X, _mousePosition.Y));

    /// <summary>Vertical scroll of this frame while active, else 0.</summary>
    public static float MouseScroll => IsActive ? Input.ScrollDelta.Y : 0f;

    /// <summary>Any UI element under <paramref name="position"/>, cast through all UI elements.</summary>
    public static bool IsPointerOverUIObject(Vector2 position)
    {
        s_hits.Clear();
        EventSystem.RaycastAll(position, s_hits);
        var any = s_hits.Count > 0;
        s_hits.Clear();
        return any;
    }

    private static readonly List<UiRaycastHit> s_hits = new();

    protected override void OnCreate() => Instance = this;

    protected override void OnFrame()
    {
        var pointer = Input.PointerPosition;
        var position = new Vector3(pointer.X, pointer.Y, 0f);
        _mousePosition = position;

        if (position.X < 0f || position.Y < 0f || position.X > Display.Width || position.Y > Display.Height)
        {
            _mouseMovement = Vector3.Zero;
            return;
        }

        if (Input.GetPointerButtonDown(0))
        {
            _mouseDownPosition = position;
            _prevMouseDownPosition = position;
            KEventHandler.ExecuteEvent(KEvents.OnTouchDown);
        }

        _mouseMovement = position - _prevMouseDownPosition;
        _prevMouseDownPosition = position;

        if (Input.GetPointerButton(0) && _mouseMovement.Length() > 0f)
            KEventHandler.ExecuteEvent(KEvents.OnTouchDrag);

        if (Input.GetPointerButtonUp(0))
        {
            KEventHandler.ExecuteEvent(KEvents.OnTouchUp);
            if (Vector3.DistanceSquared(position, _mouseDownPosition) < ClickToleranceSquared)
                KEventHandler.ExecuteEvent(KEvents.OnTouchClick);
        }
    }
}
