namespace Orla.UI;

/// <summary>
/// A control that runs its click listeners when clicked (pressed and released over it) while interactable.
/// A listener that throws is logged; the other listeners still run.
/// </summary>
public sealed class Button : UiSelectable
{
    private List<Action> _listeners = new();

    /// <summary>Number of click listeners.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>Adds a click listener (the same one twice runs twice).</summary>
    public void AddClickListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes one registration of <paramref name="listener"/>; false when it was not registered.</summary>
    public bool RemoveClickListener(Action listener) => _listeners.Remove(listener);

    /// <summary>Removes every click listener.</summary>
    public void RemoveAllClickListeners() => _listeners.Clear();

    /// <summary>Runs the click listeners, as a pointer click does; nothing when not interactable. Returns whether it clicked.</summary>
    public bool Click()
    {
        if (!IsInteractable)
        {
            return false;
        }

        // A listener may add or remove listeners; run the ones registered at the click.
        Action[] listeners = _listeners.ToArray();
        foreach (Action listener in listeners)
        {
            try
            {
                listener();
            }
            catch (Exception exception)
            {
                Log.Exception(exception, "Click listener of " + this);
            }
        }

        return true;
    }

    /// <inheritdoc />
    public override void OnPointerClick(PointerEvent pointer) => Click();

    protected internal override void OnCopied() => _listeners = new List<Action>(_listeners);
}
