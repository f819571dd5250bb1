using System.Numerics;

namespace Orla.UI;

/// <summary>
/// Routes the pointer to the UI and keeps the current selection (focus). Once per frame, early (after input is
/// read, before the frame hooks), the current event system casts a ray at the pointer through every UI graphic
/// and sends enter/exit, down, drag, up and click to the <see cref="PointerHandler"/> on the topmost graphic's
/// object or its nearest ancestor (see <see cref="PointerHandler"/>). A press selects the pressed control (or
/// clears the selection when it lands on no control). With <see cref="TabMovesFocus"/>, Tab calls
/// <see cref="MoveFocusDown"/>. The first active event system is <see cref="Current"/>; when canvases are active and
/// there is none, one is created (kept across scenes) at the start of the next frame.
/// </summary>
public sealed class EventSystem : Component
{
    private static readonly List<EventSystem> s_active = new();
    private readonly List<UiRaycastHit> _hits = new();
    private readonly List<LayoutRect> _drawOrder = new();
    private SceneObject? _selected;
    private PointerHandler? _hovered;
    private PointerHandler? _pressed;
    private Vector2 _pressPosition;
    private Vector2 _lastPointer;
    private bool _hasLastPointer;

    /// <summary>The event system in charge, or null.</summary>
    public static EventSystem? Current => s_active.Count > 0 ? s_active[0] : null;

    /// <summary>The selected object (the focus), or null; a destroyed selection reads as null.</summary>
    public SceneObject? CurrentSelected => SceneObject.IsAlive(_selected) ? _selected : null;

    /// <summary>Handle the pointer each frame. Default true.</summary>
    public bool PointerEnabled { get; set; } = true;

    /// <summary>Move the focus with Tab (<see cref="MoveFocusDown"/>). Default false: windows with their own Tab rule keep it.</summary>
    public bool TabMovesFocus { get; set; }

    /// <summary>The handler under the pointer, or null.</summary>
    public PointerHandler? HoveredHandler => _hovered;

    /// <summary>
    /// Makes <paramref name="target"/> the selection: the old selection's controls get
    /// <see cref="UiSelectable.OnDeselect"/>, the new one's <see cref="UiSelectable.OnSelect"/>. Selecting the current
    /// selection does nothing.
    /// </summary>
    public void SetSelected(SceneObject? target)
    {
        if (!SceneObject.IsAlive(target))
        {
            target = null;
        }

        if (ReferenceEquals(target, CurrentSelected))
        {
            return;
        }

        SceneObject? old = CurrentSelected;
        _selected = target;
        old?.GetComponent<UiSelectable>()?.OnDeselect();
        target?.GetComponent<UiSelectable>()?.OnSelect();
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every graphic under the screen point that is a raycast
    /// target, not inside a group that lets rays through, and contains the point — topmost first.
    /// </summary>
    public static void RaycastAll(Vector2 screenPoint, List<UiRaycastHit> results, List<LayoutRect>? scratch = null)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        scratch ??= new List<LayoutRect>();
        Canvas.CollectDrawOrder(scratch);
        for (int i = scratch.Count - 1; i >= 0; i--)
        {
            LayoutRect rect = scratch[i];
            UiGraphic? graphic = rect.GetComponent<UiGraphic>();
            if (graphic == null || !graphic.IsActiveAndEnabled || !graphic.RaycastTarget)
            {
                continue;
            }

            if (!OpacityGroup.AllowsRaycasts(rect.Transform) || !rect.ContainsScreenPoint(screenPoint))
            {
                continue;
            }

            results.Add(new UiRaycastHit(graphic, i));
        }
    }

    /// <summary>True when some UI graphic catches rays at the screen point.</summary>
    public bool IsPointerOverUI(Vector2 screenPoint)
    {
        RaycastAll(screenPoint, _hits, _drawOrder);
        return _hits.Count > 0;
    }

    /// <summary>True when some UI graphic catches rays at the pointer's position.</summary>
    public bool IsPointerOverUI() => IsPointerOverUI(Input.PointerPosition);

    /// <summary>The pointer handler on the topmost graphic at the point (or its ancestors), or null.</summary>
    public PointerHandler? HandlerAt(Vector2 screenPoint)
    {
        RaycastAll(screenPoint, _hits, _drawOrder);
        return _hits.Count > 0 ? _hits[0].SceneObject.GetComponentInParent<PointerHandler>() : null;
    }

    /// <summary>Sends <paramref name="target"/>'s pointer handler a click (a text input starts editing), at its centre.</summary>
    public void SendPointerClick(SceneObject? target)
    {
        PointerHandler? handler = SceneObject.IsAlive(target) ? target!.GetComponent<PointerHandler>() : null;
        if (handler == null)
        {
            return;
        }

        Vector2 at = handler.GetComponent<LayoutRect>()?.ScreenBounds.Center ?? Vector2.Zero;
        handler.OnPointerClick(new PointerEvent(at, Vector2.Zero, at));
    }

    /// <summary>
    /// Moves the focus to the next text input: the selected control's neighbour below if that is a text input,
    /// otherwise the next interactable text input after the selected control among the active controls (toolkit
    /// order, round to the first), so that Tab in a form always leaves the field it is in when there is another;
    /// the target gets a pointer click and becomes the selection. Nothing happens when nothing is selected or no text
    /// input exists. Returns the new focus or null.
    /// </summary>
    public TextInput? MoveFocusDown()
    {
        UiSelectable? current = CurrentSelected?.GetComponent<UiSelectable>();
        if (current == null)
        {
            return null;
        }

        TextInput? target = current.FindNeighbourBelow() as TextInput;
        if (target == null)
        {
            IReadOnlyList<UiSelectable> all = UiSelectable.All;
            int at = -1;
            for (int i = 0; i < all.Count; i++)
            {
                if (ReferenceEquals(all[i], current))
                {
                    at = i;
                    break;
                }
            }

            for (int k = 1; k <= all.Count && target == null; k++)
            {
                if (all[(at + k) % all.Count] is TextInput input && input.IsInteractable && input.IsActiveAndEnabled)
                {
                    target = input;
                }
            }
        }

        if (target == null)
        {
            return null;
        }

        SendPointerClick(target.SceneObject);
        SetSelected(target.SceneObject);
        return target;
    }

    /// <summary>Runs one frame of pointer handling; the engine calls it each frame for <see cref="Current"/>. Allocates nothing.</summary>
    public void Process()
    {
        if (TabMovesFocus && Input.GetKeyDown(Key.Tab))
        {
            MoveFocusDown();
        }

        if (!PointerEnabled)
        {
            return;
        }

        Vector2 position = Input.PointerPosition;
        Vector2 delta = _hasLastPointer ? position - _lastPointer : Vector2.Zero;
        _lastPointer = position;
        _hasLastPointer = true;

        RaycastAll(position, _hits, _drawOrder);
        PointerHandler? under = _hits.Count > 0 ? _hits[0].SceneObject.GetComponentInParent<PointerHandler>() : null;
        if (under != null && !under.IsActiveAndEnabled)
        {
            under = null;
        }

        var pointer = new PointerEvent(position, delta, _pressPosition);
        if (!ReferenceEquals(under, _hovered))
        {
            if (_hovered != null && SceneObject.IsAlive(_hovered))
            {
                _hovered.OnPointerExit(pointer);
            }

            _hovered = under;
            _hovered?.OnPointerEnter(pointer);
        }

        if (Input.GetPointerButtonDown(0))
        {
            _pressPosition = position;
            pointer = pointer with { PressPosition = position };
            _pressed = under;
            if (under is UiSelectable selectable)
            {
                if (selectable.IsInteractable)
                {
                    SetSelected(selectable.SceneObject);
                }
            }
            else
            {
                SetSelected(null);
            }

            _pressed?.OnPointerDown(pointer);
        }
        else if (_pressed != null && Input.GetPointerButton(0) && delta != Vector2.Zero)
        {
            if (SceneObject.IsAlive(_pressed))
            {
                _pressed.OnDrag(pointer);
            }
        }

        if (Input.GetPointerButtonUp(0) && _pressed != null)
        {
            PointerHandler released = _pressed;
            _pressed = null;
            if (SceneObject.IsAlive(released))
            {
                released.OnPointerUp(pointer);
                if (ReferenceEquals(released, under))
                {
                    released.OnPointerClick(pointer);
                }
            }
        }
    }

    protected internal override void OnActivate()
    {
        s_active.Add(this);
        UiFrameSystems.Ensure();
    }

    protected internal override void OnDeactivate()
    {
        s_active.Remove(this);
        _hovered = null;
        _pressed = null;
    }
}
