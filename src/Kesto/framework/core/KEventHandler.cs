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
/// </remarks>
public static partial class KEventHandler
{
    /// <summary>Name executed globally, with no arguments, at the end of <see cref="ClearTable"/>.</summary>
    public const string OnEventHandlerClear = "OnEventHandlerClear";

    private const string RegisterNullTargetMessage = "KEventHandler.RegisterEvent error: target object cannot be null.";
    private const string UnregisterNullTargetMessage = "KEventHandler.UnregisterEvent error: target object cannot be null.";

    private static readonly Dictionary<string, Delegate?> s_GlobalEventTable = new(StringComparer.Ordinal);

    private static readonly Dictionary<object, Dictionary<string, Delegate?>> s_EventTable =
        new(ReferenceEqualityComparer.Instance);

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

        if (!s_EventTable.TryGetValue(target, out var table))
        {
            table = new Dictionary<string, Delegate?>(StringComparer.Ordinal);
            s_EventTable.Add(target, table);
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

        if (s_EventTable.TryGetValue(target, out var table))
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

        if (s_EventTable.TryGetValue(target, out var table))
            table.Remove(eventName);
    }

    /// <summary>The global handler list of <paramref name="eventName"/>; null when there is no entry or the list is empty.</summary>
    public static Delegate? GetDelegate(string eventName) =>
        s_GlobalEventTable.TryGetValue(eventName, out var list) ? list : null;

    /// <summary>The handler list of <paramref name="eventName"/> on <paramref name="target"/>; null for no target, no entry or an empty list.</summary>
    public static Delegate? GetDelegate(object? target, string eventName)
    {
        if (target is null || !s_EventTable.TryGetValue(target, out var table))
            return null;
        return table.TryGetValue(eventName, out var list) ? list : null;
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

    private static void Append(Dictionary<string, Delegate?> table, string eventName, Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        table.TryGetValue(eventName, out var list);
        CheckSignature(list, eventName, handler);
        table[eventName] = Delegate.Combine(list, handler);
    }

    private static void RemoveLast(Dictionary<string, Delegate?> table, string eventName, Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!table.TryGetValue(eventName, out var list) || list is null)
            return;
        CheckSignature(list, eventName, handler);
        // Delegate.Remove takes out the last occurrence and returns null for an emptied list.
        table[eventName] = Delegate.Remove(list, handler);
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
