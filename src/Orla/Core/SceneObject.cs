using System.Numerics;

namespace Orla;

/// <summary>
/// A named node of the scene: a <see cref="Orla.Transform"/>, an ordered list of components, a layer and a tag.
/// Objects are either <b>loaded</b> (part of the running scene; their components get lifecycle hooks) or
/// <b>templates</b> (from <see cref="CreateTemplate"/> or <see cref="ResourceStore"/>; never active in the
/// hierarchy, no hooks, copied into the scene by <see cref="Instantiate(SceneObject, Transform?)"/>).
/// All members are for the main thread.
/// </summary>
public sealed partial class SceneObject
{
    internal static readonly List<Transform> RootTransforms = new();
    private static int s_nextId;

    internal readonly List<Component> _components = new();
    private string _name;
    private int _layer;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private bool _destroyed;
    private bool _destroying;
    internal bool _keptAcrossScenes;
    internal bool _destroyQueued;

    private SceneObject(string name, bool isTemplate, Transform? parent)
    {
        _name = name ?? string.Empty;
        IsTemplate = isTemplate;
        Id = Interlocked.Increment(ref s_nextId);
        Transform = new Transform(this);
        Transform.AttachInitial(parent);
        _activeInHierarchy = ComputeActiveInHierarchy();
    }

    /// <summary>A process-unique number, stable for the object's life.</summary>
    public int Id { get; }

    /// <summary>The object's name; names need not be unique.</summary>
    public string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>Layer in [0, 31]; physics queries and cameras filter by layer masks.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = Math.Clamp(value, 0, 31);
    }

    /// <summary>A free label for grouping; empty by default.</summary>
    public string Tag { get; set; } = string.Empty;

    /// <summary>The object's placement and hierarchy.</summary>
    public Transform Transform { get; }

    /// <summary>True for template objects (never in the scene, no hooks).</summary>
    public bool IsTemplate { get; }

    /// <summary>The object's own active flag, whatever its ancestors are.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active, it is loaded (not a template) and not destroyed.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>True once the object was destroyed. A destroyed object keeps its name and placement for inspection but takes no part in the scene.</summary>
    public bool IsDestroyed => _destroyed;

    /// <summary>True when the object was marked with <see cref="KeepAcrossScenes"/>.</summary>
    public bool IsKeptAcrossScenes => Transform.Root.SceneObject._keptAcrossScenes;

    /// <summary>Number of components attached.</summary>
    public int ComponentCount => _components.Count;

    /// <summary>
    /// Sets the object's own active flag. When this changes whether it or its descendants are active in the
    /// hierarchy, their <see cref="Component.OnCreate"/> (first time) and <see cref="Component.OnActivate"/>, or
    /// <see cref="Component.OnDeactivate"/>, run at once inside this call, parent before children; deactivation
    /// also stops their routines.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_destroyed || _activeSelf == value)
        {
            return;
        }

        _activeSelf = value;
        Lifecycle.PropagateActivity(this);
    }

    /// <summary>False for null and destroyed objects.</summary>
    public static bool IsAlive(SceneObject? obj) => obj is { _destroyed: false };

    /// <summary>False for null and destroyed components (or components of destroyed objects).</summary>
    public static bool IsAlive(Component? component) => component is { _destroyed: false };

    /// <summary>Creates a loaded, active object (under <paramref name="parent"/>, or as a root), or a template child when the parent is a template.</summary>
    public static SceneObject Create(string name, Transform? parent = null)
    {
        parent?.SceneObject.ThrowIfDestroyed();
        var obj = new SceneObject(name, parent?.SceneObject.IsTemplate ?? false, parent);
        return obj;
    }

    /// <summary>Creates the root of a template built in code; add children with <see cref="Create"/> under it.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, true, null);

    /// <summary>
    /// Destroys the object and its descendants at the end of the current frame (after the after-frame hooks),
    /// or after <paramref name="delay"/> seconds of scaled game time. Null and destroyed objects are ignored.
    /// </summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (IsAlive(obj))
        {
            Lifecycle.QueueDestroy(obj!, delay);
        }
    }

    /// <summary>Removes a component at the end of the current frame. Null and destroyed components are ignored.</summary>
    public static void Destroy(Component? component)
    {
        if (IsAlive(component))
        {
            Lifecycle.QueueDestroy(component!);
        }
    }

    /// <summary>
    /// Destroys the object and its descendants now: <see cref="Component.OnDeactivate"/> of the active ones,
    /// then <see cref="Component.OnDestroyed"/>, parent before children; then they are detached and report
    /// <see cref="IsDestroyed"/>. Calling it again, or on null, does nothing.
    /// </summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj._destroyed || obj._destroying)
        {
            return;
        }

        Lifecycle.DestroyNow(obj);
    }

    /// <summary>Marks the root of this object's hierarchy to survive <see cref="EngineScenes.Load"/>.</summary>
    public static void KeepAcrossScenes(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.Transform.Root.SceneObject._keptAcrossScenes = true;
    }

    /// <summary>
    /// Copies <paramref name="template"/> (a template or any loaded object) and its descendants into the scene:
    /// every component with its fields; references to objects, transforms and components inside the copied
    /// hierarchy point to the copies, references outside stay. The copy keeps the template's local placement,
    /// under <paramref name="parent"/> (null: a root). Hooks of the copy run inside this call if it is active.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        template.ThrowIfDestroyed();
        return Instantiation.Copy(template, parent, null, default);
    }

    /// <summary>As <see cref="Instantiate(SceneObject, Transform?)"/>, placing the copy at a world position and rotation.</summary>
    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        template.ThrowIfDestroyed();
        return Instantiation.Copy(template, parent, position, rotation);
    }

    /// <summary>Instantiates the object that carries <paramref name="component"/> and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T component, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        var source = component.SceneObject;
        int index = source._components.IndexOf(component);
        var copy = Instantiate(source, parent);
        return (T)copy._components[index];
    }

    /// <summary>
    /// The first loaded object active in the hierarchy with this name, searching roots and their descendants in order;
    /// a name with '/' is a path from a root ("Canvas/Popup/Title"). Null when none.
    /// </summary>
    public static SceneObject? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Contains('/'))
        {
            var parts = name.Split('/');
            for (int i = 0; i < RootTransforms.Count; i++)
            {
                var t = RootTransforms[i];
                if (t.SceneObject.Name != parts[0])
                {
                    continue;
                }

                for (int p = 1; p < parts.Length && t != null; p++)
                {
                    t = t.FindChild(parts[p]);
                }

                if (t != null && t.SceneObject.ActiveInHierarchy)
                {
                    return t.SceneObject;
                }
            }

            return null;
        }

        for (int i = 0; i < RootTransforms.Count; i++)
        {
            var found = FindIn(RootTransforms[i], name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> among loaded objects, in hierarchy order; inactive objects only with <paramref name="includeInactive"/>.</summary>
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        for (int i = 0; i < RootTransforms.Count; i++)
        {
            RootTransforms[i].SceneObject.CollectInChildren(result, includeInactive);
        }

        return result;
    }

    /// <summary>The first component of type <typeparamref name="T"/> among loaded objects, or null.</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < RootTransforms.Count; i++)
        {
            var found = RootTransforms[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The loaded root objects, in order (a copy).</summary>
    public static List<SceneObject> GetRootObjects()
    {
        var result = new List<SceneObject>(RootTransforms.Count);
        for (int i = 0; i < RootTransforms.Count; i++)
        {
            result.Add(RootTransforms[i].SceneObject);
        }

        return result;
    }

    /// <inheritdoc />
    public override string ToString() => _destroyed ? $"{_name} (destroyed)" : _name;

    internal bool IsDestroying => _destroying;

    internal void MarkDestroying() => _destroying = true;

    internal void MarkDestroyed()
    {
        _destroyed = true;
        _activeInHierarchy = false;
    }

    internal void ThrowIfDestroyed()
    {
        if (_destroyed)
        {
            throw new InvalidOperationException($"Scene object '{_name}' was destroyed.");
        }
    }

    internal bool ComputeActiveInHierarchy()
    {
        if (IsTemplate || _destroyed || _destroying || !_activeSelf)
        {
            return false;
        }

        var parent = Transform.Parent;
        return parent == null || parent.SceneObject._activeInHierarchy;
    }

    internal bool UpdateActiveInHierarchy()
    {
        bool now = ComputeActiveInHierarchy();
        if (now == _activeInHierarchy)
        {
            return false;
        }

        _activeInHierarchy = now;
        return true;
    }

    internal void SetActiveSelfSilently(bool value) => _activeSelf = value;

    internal void OnParentChanged() => Lifecycle.PropagateActivity(this);

    private static SceneObject? FindIn(Transform t, string name)
    {
        var obj = t.SceneObject;
        if (!obj._activeInHierarchy)
        {
            return null;
        }

        if (obj._name == name)
        {
            return obj;
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FindIn(t.GetChild(i), name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }
}
