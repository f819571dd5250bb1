using System.Reflection;
using Orla;

namespace Kesto;

/// <summary>
/// Base of the framework's scene components (windows, list items, head-up displays): identity,
/// placement shortcuts, movement and turning, named-method invocation, a delayed call, and event
/// registration on the object's behalf with automatic removal.
/// </summary>
/// <remarks>
/// Subclasses that override the lifecycle hooks call the base hook: deactivation removes the
/// registrations made with <see cref="eEntityEventAutoRemove.Disable"/>, destruction those made
/// with <see cref="eEntityEventAutoRemove.Destroy"/>. Main thread only.
/// </remarks>
public partial class KObject : Component
{
    // Identity and registration records belong to this object: a copy draws its own id and starts with none.
    [DoNotCopy] private long _guid = KUtil.CreateUniqueId();
    [DoNotCopy] private List<(bool IsGlobal, eEntityEventAutoRemove Kind, string EventName)>? _autoRemoveEventNames;
    [DoNotCopy] private bool _destroyed;
    private string? _log_tag;

    /// <summary>The tag of this object's log lines: the set value, or else the simple class name.</summary>
    public virtual string LogTag
    {
        get => _log_tag ??= GetType().Name;
        set => _log_tag = value;
    }

    /// <summary>The object's process-wide id, drawn from <see cref="KUtil.CreateUniqueId()"/> when it was made.</summary>
    public virtual long Guid
    {
        get => _guid;
        set => _guid = value;
    }

    /// <summary>Reads and writes <see cref="Guid"/>.</summary>
    public virtual long EntityGuid
    {
        get => Guid;
        set => Guid = value;
    }

    /// <summary>The scene object's name.</summary>
    public virtual string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    /// <summary>The scene object's layer.</summary>
    public virtual int Layer
    {
        get => SceneObject.Layer;
        set => SceneObject.Layer = value;
    }

    /// <summary>Whether this is a game entity: false for framework objects.</summary>
    public virtual bool IsEntity => false;

    /// <summary>The registrations this object removes automatically, in order; none before the first.</summary>
    public IReadOnlyList<(bool IsGlobal, eEntityEventAutoRemove Kind, string EventName)>? AutoRemoveEventNames => _autoRemoveEventNames;

    /// <summary>Whether the destruction hook has run.</summary>
    public bool IsDestroyedHookDone => _destroyed;

    /// <summary>Registers <paramref name="handler"/> on this object's scene object (shared by all its components), noting it for automatic removal unless <paramref name="autoRemove"/> is None.</summary>
    public void RegisterEntityEvent(string eventName, Delegate handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable)
    {
        if (autoRemove != eEntityEventAutoRemove.None)
            (_autoRemoveEventNames ??= new()).Add((false, autoRemove, eventName));
        KEventHandler.RegisterEvent(SceneObject, eventName, handler);
    }

    /// <summary>Registers <paramref name="handler"/> globally, noting the name for automatic removal unless <paramref name="autoRemove"/> is None.</summary>
    /// <remarks>Automatic removal drops the whole global name, other registrants' handlers included.</remarks>
    public void RegisterGlobalEvent(string eventName, Delegate handler, eEntityEventAutoRemove autoRemove = eEntityEventAutoRemove.Disable)
    {
        if (autoRemove != eEntityEventAutoRemove.None)
            (_autoRemoveEventNames ??= new()).Add((true, autoRemove, eventName));
        KEventHandler.RegisterEvent(eventName, handler);
    }

    /// <summary>
    /// Removes, for every noted registration of <paramref name="kind"/>, the whole entry of its name
    /// (global, or on this object's scene object), then forgets those notes.
    /// </summary>
    public void UnregisterAutoEvents(eEntityEventAutoRemove kind)
    {
        if (_autoRemoveEventNames is null)
            return;
        foreach (var record in _autoRemoveEventNames)
        {
            if (record.Kind != kind)
                continue;
            if (record.IsGlobal)
                KEventHandler.UnregisterEvent(record.EventName);
            else
                KEventHandler.UnregisterEvent(SceneObject, record.EventName);
        }

        _autoRemoveEventNames.RemoveAll(record => record.Kind == kind);
    }

    /// <summary>When created. The base does nothing.</summary>
    protected override void OnCreate()
    {
    }

    /// <summary>When it becomes active. The base does nothing; registrations removed on deactivation are not restored.</summary>
    protected override void OnActivate()
    {
    }

    /// <summary>When it becomes inactive: removes the registrations noted with <see cref="eEntityEventAutoRemove.Disable"/>.</summary>
    protected override void OnDeactivate() => UnregisterAutoEvents(eEntityEventAutoRemove.Disable);

    /// <summary>When destroyed (once): removes the registrations noted with <see cref="eEntityEventAutoRemove.Destroy"/> and forgets the rest.</summary>
    protected override void OnDestroyed()
    {
        if (_destroyed)
            return;
        UnregisterAutoEvents(eEntityEventAutoRemove.Destroy);
        _autoRemoveEventNames = null;
        _destroyed = true;
    }

    /// <summary>Destroys the object's scene object at the end of the frame.</summary>
    public virtual void Destroy() => SceneObject.Destroy(SceneObject);

    /// <summary>Runs the destruction hook's work now, for callers that tear an object down by hand. A second call does nothing.</summary>
    public void NotifyDestroyed() => OnDestroyed();

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds of scaled game time, through a routine on this object (stopped with it).</summary>
    public Routine DelayRun(float delay, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return StartRoutine(DelayRoutine(delay, callback));
    }

    private static System.Collections.IEnumerator DelayRoutine(float delay, Action callback)
    {
        yield return new WaitSeconds(delay);
        callback();
    }

    /// <summary>Invokes the method <paramref name="methodName"/> of this object's class with the arguments; its result, or none when there is no such method.</summary>
    public object? InvokeMethod(string methodName, params object?[] args)
    {
        var method = FindMethod(methodName);
        if (method is null)
        {
            KLogger.WriteWarning("{0}: no method {1} to invoke.", LogTag, methodName);
            return null;
        }

        return method.Invoke(method.IsStatic ? null : this, args);
    }

    /// <summary>As <see cref="InvokeMethod(string, object[])"/>; the component id is ignored.</summary>
    public virtual object? InvokeMethod(long componentId, string methodName, params object?[] args) => InvokeMethod(methodName, args);

    /// <summary>The method of this object's class (or its bases) named <paramref name="methodName"/>, public or not; none when absent.</summary>
    public MethodInfo? FindMethod(string methodName)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        for (var type = GetType(); type is not null; type = type.BaseType)
        {
            var method = type.GetMethods(flags | BindingFlags.DeclaredOnly).FirstOrDefault(m => m.Name == methodName);
            if (method is not null)
                return method;
        }

        return null;
    }

    /// <summary>Whether <see cref="FindMethod"/> finds the method.</summary>
    public bool HasMethod(string methodName) => FindMethod(methodName) is not null;
}
