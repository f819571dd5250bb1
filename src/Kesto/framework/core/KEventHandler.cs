namespace Kesto;

/// <summary>
/// The process-wide event bus. Senders execute an event name with arguments; every handler
/// registered under that name with exactly that argument list is called at once, in
/// registration order. Registrations live in one global table or in a table per target object
/// (compared by identity), so two targets can use the same name without hearing each other.
/// Main thread only; no locks.
/// </summary>
/// <remarks>
/// A handler list is an immutable multicast delegate: every registration and removal stores a
/// new list, so a dispatch keeps calling the list it looked up whatever its handlers do to the
/// table. The list's delegate type is its signature; a dispatch calls it only when that type is
/// exactly the one built from the call's argument types, so an enumeration argument never
/// reaches an integer handler and a handler of a base type is not called for a derived one.
/// An entry whose last handler was removed holds null: an empty list that accepts any signature.
/// Targets are keys by reference and held strongly until <see cref="ClearTable"/>, so a target
/// identity is never handed to a later object.
/// A dispatch finds its list by the name's identity first: senders pass the same constant text every time, and
/// comparing references costs a fraction of hashing the text. Names are still matched by their characters, so a
/// name built at run time reaches the same handlers.
/// </remarks>
public static partial class KEventHandler
{
    /// <summary>Name executed globally, with no arguments, at the end of <see cref="ClearTable"/>.</summary>
    public const string OnEventHandlerClear = "OnEventHandlerClear";

    private const string RegisterNullTargetMessage = "KEventHandler.RegisterEvent error: target object cannot be null.";
    private const string UnregisterNullTargetMessage = "KEventHandler.UnregisterEvent error: target object cannot be null.";

    private static readonly EventTable s_GlobalEventTable = new();

    private static readonly KIdentityMap<EventTable> s_EventTable = new();

    /// <summary>Appends <paramref name="handler"/> to the global list of <paramref name="eventName"/>.</summary>
    /// <exception cref="ArgumentException">The non-empty list under the name has another signature; nothing changes.</exception>
    public static void RegisterEvent(string eventName, Delegate handler) => Append(s_GlobalEventTable, eventName, handler);

    /// <summary>
    /// Appends <paramref name="handler"/> to <paramref name="target"/>'s list of <paramref name="eventName"/>.
    /// Without a target, logs "KEventHandler.RegisterEvent error: target object cannot be null." and registers nothing.
    /// </summary>
    /// <exception cref="ArgumentException">The non-empty list under the name has another signature; nothing changes.</exception>
    public static void RegisterEvent(object? target, string eventName, Delegate handler)
    {
        if (target is null)
        {
            KLogger.Write(RegisterNullTargetMessage);
            return;
        }

        var table = s_EventTable.Find(target);
        if (table is null)
        {
            table = new EventTable();
            s_EventTable.TryAdd(target, table);
        }

        Append(table, eventName, handler);
    }

    /// <summary>Removes the most recently registered handler equal to <paramref name="handler"/> from the global list; an emptied entry stays.</summary>
    /// <exception cref="ArgumentException">The non-empty list under the name has another signature; nothing changes.</exception>
    public static void UnregisterEvent(string eventName, Delegate handler) => RemoveLast(s_GlobalEventTable, eventName, handler);

    /// <summary>
    /// Removes the most recently registered handler equal to <paramref name="handler"/> from <paramref name="target"/>'s list.
    /// Without a target, logs "KEventHandler.UnregisterEvent error: target object cannot be null.".
    /// </summary>
    /// <exception cref="ArgumentException">The non-empty list under the name has another signature; nothing changes.</exception>
    public static void UnregisterEvent(object? target, string eventName, Delegate handler)
    {
        if (target is null)
        {
            KLogger.Write(UnregisterNullTargetMessage);
            return;
        }

        if (s_EventTable.Find(target) is { } table)
            RemoveLast(table, eventName, handler);
    }

    /// <summary>Drops the global entry of <paramref name="eventName"/> with all its handlers.</summary>
    public static void UnregisterEvent(string eventName) => s_GlobalEventTable.Remove(eventName);

    /// <summary>
    /// Drops <paramref name="target"/>'s entry of <paramref name="eventName"/> with all its handlers.
    /// Without a target, logs "KEventHandler.UnregisterEvent error: target object cannot be null.".
    /// </summary>
    public static void UnregisterEvent(object? target, string eventName)
    {
        if (target is null)
        {
            KLogger.Write(UnregisterNullTargetMessage);
            return;
        }

        if (s_EventTable.Find(target) is { } table)
            table.Remove(eventName);
    }

    /// <summary>The global handler list of <paramref name="eventName"/>; null when there is no entry or the list is empty.</summary>
    public static Delegate? GetDelegate(string eventName) => s_GlobalEventTable.Find(eventName);

    /// <summary>The handler list of <paramref name="eventName"/> on <paramref name="target"/>; null for no target, no entry or an empty list.</summary>
    public static Delegate? GetDelegate(object? target, string eventName)
    {
        return target is null ? null : s_EventTable.Find(target)?.Find(eventName);
    }

    /// <summary>
    /// Drops every target-scoped registration of every target, then executes "OnEventHandlerClear"
    /// globally with no arguments. Global registrations are kept.
    /// </summary>
    public static void ClearTable()
    {
        s_EventTable.Clear();
        ExecuteEvent(OnEventHandlerClear);
    }

    /// <summary>Empties both tables, global registrations included. For tests only: the game never forgets global handlers.</summary>
    public static void ResetForTests()
    {
        s_GlobalEventTable.Clear();
        s_EventTable.Clear();
    }

    private static void Append(EventTable table, string eventName, Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        ArgumentNullException.ThrowIfNull(eventName);
        var slot = table.SlotOf(eventName, create: true)!;
        CheckSignature(slot.List, eventName, handler);
        slot.List = Delegate.Combine(slot.List, handler);
    }

    private static void RemoveLast(EventTable table, string eventName, Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (table.SlotOf(eventName, create: false) is not { List: { } list } slot)
            return;
        CheckSignature(list, eventName, handler);
        // Delegate.Remove takes out the last occurrence and returns null for an emptied list.
        slot.List = Delegate.Remove(list, handler);
    }

    // The lists of one table by name. Each name has one slot for good: removing a whole name empties its slot, which
    // reads exactly as a missing entry, so that a slot found by reference is never a stale copy of the entry.
    private sealed class EventTable
    {
        // Identities of name texts already seen; bounded, so that names made afresh for every call cannot grow it.
        private const int MaxIdentities = 4096;

        private readonly Dictionary<string, Slot> _byName = new(StringComparer.Ordinal);
        private readonly KIdentityMap<Slot> _byIdentity = new();

        public Delegate? Find(string eventName)
        {
            if (_byIdentity.Find(eventName) is { } known)
                return known.List;
            return SlotOf(eventName, create: false)?.List;
        }

        public Slot? SlotOf(string eventName, bool create)
        {
            if (!_byName.TryGetValue(eventName, out var slot))
            {
                if (!create)
                    return null;
                slot = new Slot();
                _byName.Add(eventName, slot);
            }

            if (_byIdentity.Count < MaxIdentities)
                _byIdentity.TryAdd(eventName, slot);
            return slot;
        }

        public void Remove(string eventName)
        {
            if (_byName.TryGetValue(eventName, out var slot))
                slot.List = null;
        }

        public void Clear()
        {
            _byName.Clear();
            _byIdentity.Clear();
        }
    }

    private sealed class Slot
    {
        public Delegate? List;
    }

    private static void CheckSignature(Delegate? list, string eventName, Delegate handler)
    {
        if (list is not null && list.GetType() != handler.GetType())
        {
            throw new ArgumentException(
                $"Handler signature {handler.GetType()} does not match {list.GetType()} already registered under \"{eventName}\".",
                nameof(handler));
        }
    }
}
