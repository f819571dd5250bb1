namespace Orla.UI;

/// <summary>
/// Base of UI components that react to the pointer. The <see cref="EventSystem"/> sends events to the first handler
/// found on the topmost UI element under the pointer or on its ancestors: enter/exit as the pointer moves over it,
/// down when the button goes down over it, drag each frame the pointer moves while pressed (to the handler that got
/// the down, wherever the pointer is), up on release (same handler), and click on release over the same handler.
/// </summary>
public abstract class PointerHandler : Component
{
    /// <summary>The pointer moved onto it.</summary>
    public virtual void OnPointerEnter(PointerEvent pointer)
    {
    }

    /// <summary>The pointer moved off it.</summary>
    public virtual void OnPointerExit(PointerEvent pointer)
    {
    }

    /// <summary>The button went down over it.</summary>
    public virtual void OnPointerDown(PointerEvent pointer)
    {
    }

    /// <summary>The pointer moved while pressed on it.</summary>
    public virtual void OnDrag(PointerEvent pointer)
    {
    }

    /// <summary>The button was released after a press on it.</summary>
    public virtual void OnPointerUp(PointerEvent pointer)
    {
    }

    /// <summary>Pressed and released over it.</summary>
    public virtual void OnPointerClick(PointerEvent pointer)
    {
    }
}
