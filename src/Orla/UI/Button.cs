namespace Orla.UI;

/// <summary>
/// A control that, when clicked (pressed and released over it) while interactable, runs its click listeners (added in
/// code) and then its <see cref="ClickBindings"/> (stored in its template), each in the order added. A listener or a
/// bound operation that throws is logged; the others still run. A click allocates nothing.
/// </summary>
public sealed class Button : UiSelectable
{
    private List<Action> _listeners = new();

    // The listeners as they were at the last change, so a click neither allocates nor sees changes made during it.
    [DoNotCopy] private Action[]? _listenerSnapshot;

    // One resolved call per binding (null where it did not resolve), for the list and count they were resolved from.
    [DoNotCopy] private ClickCall?[]? _calls;
    [DoNotCopy] private List<ClickBinding>? _callsFrom;
    [DoNotCopy] private int _callsCount;

    // The bindings already reported as unresolved, so that resolving again after the list changed says nothing new.
    [DoNotCopy] private HashSet<ClickBinding>? _reported;

    /// <summary>Number of click listeners.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>
    /// Operations called on click after the listeners, in order (see <see cref="ClickBinding"/>). Templates set it
    /// as <c>"ClickBindings"</c>. Bindings are resolved when the template is read, when the button is instantiated,
    /// by <see cref="AddClickBinding"/> and <see cref="ResolveClickBindings()"/>, and at a click after the list was
    /// replaced or grew or shrank; a binding changed in place takes effect at the next <see cref="ResolveClickBindings()"/>.
    /// </summary>
    public List<ClickBinding> ClickBindings { get; set; } = new();

    /// <summary>Adds a click listener (the same one twice runs twice).</summary>
    public void AddClickListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _listenerSnapshot = null;
    }

    /// <summary>Removes one registration of <paramref name="listener"/>; false when it was not registered.</summary>
    public bool RemoveClickListener(Action listener)
    {
        bool removed = _listeners.Remove(listener);
        _listenerSnapshot = null;
        return removed;
    }

    /// <summary>Removes every click listener (the bindings stay).</summary>
    public void RemoveAllClickListeners()
    {
        _listeners.Clear();
        _listenerSnapshot = null;
    }

    /// <summary>
    /// Appends a binding and resolves it at once; false (and a line in the error log) when it does not resolve, in
    /// which case it stays in the list and does nothing on click.
    /// </summary>
    public bool AddClickBinding(ClickBinding binding)
    {
        ArgumentNullException.ThrowIfNull(binding);
        ClickBindings ??= new List<ClickBinding>();
        bool upToDate = _calls != null && ReferenceEquals(_callsFrom, ClickBindings) && _callsCount == ClickBindings.Count;
        ClickBindings.Add(binding);
        if (!upToDate)
        {
            ResolveClickBindings(null, null);
            return _calls![^1] != null;
        }

        // Only the new one: the others were resolved (and reported) already.
        var calls = new ClickCall?[_callsCount + 1];
        _calls!.CopyTo(calls, 0);
        calls[^1] = ResolveOne(_callsCount, null, null);
        _calls = calls;
        _callsCount++;
        return calls[^1] != null;
    }

    /// <summary>
    /// Resolves every binding again against the components it names now; each one that does not resolve is written to
    /// the error log with the object's path and the operation (once per binding). Returns how many did not resolve.
    /// </summary>
    public int ResolveClickBindings() => ResolveClickBindings(null, null);

    /// <summary>Whether the binding at <paramref name="index"/> resolved (false for an index out of range).</summary>
    public bool IsClickBindingResolved(int index)
    {
        EnsureResolved();
        return _calls != null && index >= 0 && index < _calls.Length && _calls[index] != null;
    }

    /// <summary>Runs the click listeners and then the bindings, as a pointer click does; nothing when not interactable. Returns whether it clicked.</summary>
    public bool Click()
    {
        if (!IsInteractable)
        {
            return false;
        }

        // A listener may add or remove listeners; the ones registered at the click run.
        Action[] listeners = _listenerSnapshot ??= _listeners.ToArray();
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

        EnsureResolved();
        ClickCall?[] calls = _calls!;
        foreach (ClickCall? call in calls)
        {
            if (call == null || call.Target.IsDestroyed)
            {
                continue;
            }

            try
            {
                call.Invoke();
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"Click binding {call.Description} of {this}");
            }
        }

        return true;
    }

    /// <inheritdoc />
    public override void OnPointerClick(PointerEvent pointer) => Click();

    /// <summary>
    /// Resolves the bindings; each one that does not resolve is logged, naming <paramref name="file"/> when known,
    /// unless it was reported before, or the same binding of <paramref name="source"/> (the button this one was
    /// copied from) failed and was reported then. Returns how many did not resolve.
    /// </summary>
    internal int ResolveClickBindings(string? file, Button? source)
    {
        List<ClickBinding>? bindings = ClickBindings;
        int count = bindings?.Count ?? 0;
        var calls = count == 0 ? Array.Empty<ClickCall?>() : new ClickCall?[count];
        int failed = 0;
        for (int i = 0; i < count; i++)
        {
            bool reportedBefore = source?._calls is { } sourceCalls && source._callsCount == count && sourceCalls[i] == null;
            calls[i] = ResolveOne(i, file, reportedBefore ? source : null);
            failed += calls[i] == null ? 1 : 0;
        }

        _calls = calls;
        _callsFrom = bindings;
        _callsCount = count;
        return failed;
    }

    // Resolves binding i; a failure is logged unless it was reported already (here, or on the button copied from).
    private ClickCall? ResolveOne(int i, string? file, Button? quietFor)
    {
        ClickBinding? binding = ClickBindings[i];
        ClickCall? call = ClickBindingResolver.Resolve(binding, out string? problem);
        if (call != null || quietFor != null || (binding != null && _reported?.Contains(binding) == true))
        {
            return call;
        }

        if (binding != null)
        {
            (_reported ??= new HashSet<ClickBinding>(ReferenceEqualityComparer.Instance)).Add(binding);
        }

        string where = (file != null ? file + ": " : string.Empty) + ClickBindingResolver.PathOf(SceneObject);
        Log.Error($"{where}: click binding {i} {binding?.ToString() ?? "(null)"} does not resolve: {problem}; the button does nothing for it");
        return null;
    }

    protected internal override void OnCopied()
    {
        _listeners = new List<Action>(_listeners);
        _listenerSnapshot = null;
    }

    private void EnsureResolved()
    {
        if (_calls == null || !ReferenceEquals(_callsFrom, ClickBindings) || _callsCount != (ClickBindings?.Count ?? 0))
        {
            ResolveClickBindings(null, null);
        }
    }
}
