using System.Numerics;

namespace Orla.UI;

/// <summary>
/// Base of controls the player can point at, press and focus (buttons, text inputs, sliders). It holds the state
/// logic only: hovered, pressed, selected, interactable, and the resulting <see cref="State"/> and
/// <see cref="CurrentTint"/>; how that looks is the theme's or the backend's. A control is interactable when
/// <see cref="Interactable"/> is set and no opacity group above forbids it; a non-interactable control ignores the
/// pointer but still blocks it. <see cref="All"/> lists the active controls in activation order (the toolkit's order).
/// </summary>
public abstract class UiSelectable : PointerHandler
{
    private static readonly List<UiSelectable> s_all = new();

    /// <summary>Active, enabled controls in activation order.</summary>
    public static IReadOnlyList<UiSelectable> All => s_all;

    /// <summary>Whether it reacts. Default true.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Tints per state; default <see cref="SelectableTints.Default"/>.</summary>
    public SelectableTints Tints { get; set; } = SelectableTints.Default;

    /// <summary>The graphic the tint applies to (default: the first graphic on this object).</summary>
    public UiGraphic? TargetGraphic { get; set; }

    /// <summary>An explicit neighbour below for keyboard focus moves; null picks one by position.</summary>
    public UiSelectable? NeighbourBelowOverride { get; set; }

    /// <summary>True while the pointer is over it.</summary>
    public bool IsHovered { get; private set; }

    /// <summary>True while pressed by the pointer.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>True while it is the event system's selection.</summary>
    public bool IsSelected => _owner != null && ReferenceEquals(EventSystem.Current?.CurrentSelected, _owner);

    /// <summary>Interactable and allowed by the opacity groups above, and active.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && OpacityGroup.AllowsInteraction(Transform);

    /// <summary>Disabled, pressed, highlighted, selected or normal, in that priority.</summary>
    public SelectableState State =>
        !IsInteractable ? SelectableState.Disabled
        : IsPressed && IsHovered ? SelectableState.Pressed
        : IsHovered ? SelectableState.Highlighted
        : IsSelected ? SelectableState.Selected
        : SelectableState.Normal;

    /// <summary>The tint of the current state.</summary>
    public Color CurrentTint => Tints.For(State);

    /// <summary>The graphic the tint applies to.</summary>
    public UiGraphic? Graphic => TargetGraphic ?? GetComponent<UiGraphic>();

    /// <summary>
    /// The control below this one for focus moves: <see cref="NeighbourBelowOverride"/> when set and usable, otherwise
    /// the active interactable control whose centre lies below this one's centre with the least (vertical distance +
    /// 2 × horizontal distance); null when none.
    /// </summary>
    public UiSelectable? FindNeighbourBelow()
    {
        if (NeighbourBelowOverride is { } explicitBelow && SceneObject.IsAlive(explicitBelow) && explicitBelow.IsInteractable)
        {
            return explicitBelow;
        }

        LayoutRect? rect = GetComponent<LayoutRect>();
        if (rect == null)
        {
            return null;
        }

        Vector2 from = rect.ScreenBounds.Center;
        UiSelectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < s_all.Count; i++)
        {
            UiSelectable other = s_all[i];
            LayoutRect? otherRect = other == this || !other.IsInteractable ? null : other.GetComponent<LayoutRect>();
            if (otherRect == null)
            {
                continue;
            }

            Vector2 to = otherRect.ScreenBounds.Center;
            float dy = to.Y - from.Y;
            if (dy <= 0.5f)
            {
                continue;
            }

            float score = dy + 2f * MathF.Abs(to.X - from.X);
            if (score < bestScore)
            {
                bestScore = score;
                best = other;
            }
        }

        return best;
    }

    /// <summary>Makes it the event system's selection (nothing without an event system).</summary>
    public void Select() => EventSystem.Current?.SetSelected(SceneObject);

    /// <summary>Called when it becomes the selection.</summary>
    public virtual void OnSelect()
    {
    }

    /// <summary>Called when it stops being the selection.</summary>
    public virtual void OnDeselect()
    {
    }

    /// <inheritdoc />
    public override void OnPointerEnter(PointerEvent pointer) => IsHovered = true;

    /// <inheritdoc />
    public override void OnPointerExit(PointerEvent pointer) => IsHovered = false;

    /// <inheritdoc />
    public override void OnPointerDown(PointerEvent pointer) => IsPressed = IsInteractable;

    /// <inheritdoc />
    public override void OnPointerUp(PointerEvent pointer) => IsPressed = false;

    protected internal override void OnActivate() => s_all.Add(this);

    protected internal override void OnDeactivate()
    {
        s_all.Remove(this);
        IsHovered = false;
        IsPressed = false;
        if (IsSelected)
        {
            EventSystem.Current?.SetSelected(null);
        }
    }
}
