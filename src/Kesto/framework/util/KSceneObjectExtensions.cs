using Orla;

namespace Kesto;

/// <summary>
/// Component look-ups on scene objects with per-object caches kept for the life of the process.
/// A found component is remembered; a missing one is looked up again next time. Main thread only.
/// </summary>
public static class KSceneObjectExtensions
{
    private static readonly Dictionary<SceneObject, Dictionary<Type, object>> s_SceneObjectComponentMap = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<SceneObject, Dictionary<Type, object>> s_SceneObjectParentComponentMap = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<SceneObject, Dictionary<Type, object>> s_SceneObjectInactiveParentComponentMap = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<SceneObject, Dictionary<Type, object>> s_SceneObjectComponentsMap = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<SceneObject, Dictionary<Type, object>> s_SceneObjectParentComponentsMap = new(ReferenceEqualityComparer.Instance);

    /// <summary>The component of class <typeparamref name="T"/> on the object.</summary>
    public static T? GetCachedComponent<T>(this SceneObject sceneObject)
        where T : class =>
        Cached(s_SceneObjectComponentMap, sceneObject, static o => o.GetComponent<T>());

    /// <summary>The nearest component of class <typeparamref name="T"/> in the object or its ancestors.</summary>
    public static T? GetCachedParentComponent<T>(this SceneObject sceneObject)
        where T : class =>
        Cached(s_SceneObjectParentComponentMap, sceneObject, static o => o.GetComponentInParent<T>());

    /// <summary>As <see cref="GetCachedParentComponent{T}"/>, walking up one by one and including inactive ancestors.</summary>
    public static T? GetCachedInactiveComponentInParent<T>(this SceneObject sceneObject)
        where T : class =>
        Cached(s_SceneObjectInactiveParentComponentMap, sceneObject, static o =>
        {
            for (var t = o.Transform; t is not null; t = t.Parent)
            {
                var found = t.SceneObject.GetComponent<T>();
                if (found is not null)
                    return found;
            }

            return null;
        });

    /// <summary>All components of class <typeparamref name="T"/> on the object; the array is cached even when empty.</summary>
    public static T[] GetCachedComponents<T>(this SceneObject sceneObject)
        where T : class =>
        Cached(s_SceneObjectComponentsMap, sceneObject, static o => o.GetComponents<T>())!;

    /// <summary>All components of class <typeparamref name="T"/> in the object and its ancestors; cached even when empty.</summary>
    public static T[] GetCachedParentComponents<T>(this SceneObject sceneObject)
        where T : class =>
        Cached(s_SceneObjectParentComponentsMap, sceneObject, static o =>
        {
            var all = new List<T>();
            for (var t = o.Transform; t is not null; t = t.Parent)
                all.AddRange(t.SceneObject.GetComponents<T>());
            return all.ToArray();
        })!;

    /// <summary>The component on the object (or, with <paramref name="inHierarchy"/>, in its descendants); a new one added to the object when there is none.</summary>
    public static T GetOrAddComponent<T>(this SceneObject sceneObject, bool inHierarchy = false)
        where T : Component =>
        (inHierarchy ? sceneObject.GetComponentInChildren<T>(includeInactive: true) : sceneObject.GetComponent<T>())
        ?? sceneObject.AddComponent<T>();

    /// <summary>As <see cref="GetOrAddComponent{T}"/> for a class given at run time.</summary>
    public static Component GetOrAddComponent(this SceneObject sceneObject, Type type, bool inHierarchy = false)
    {
        if (inHierarchy)
        {
            foreach (var component in sceneObject.GetComponentsInChildren<Component>(includeInactive: true))
            {
                if (type.IsInstanceOfType(component))
                    return component;
            }
        }

        return sceneObject.GetComponent(type) ?? sceneObject.AddComponent(type);
    }

    /// <summary>True when the reference is set but the engine reports the scene object destroyed. Call it as <c>KSceneObjectExtensions.IsDestroyed(obj)</c>: the object's own property hides the extension form.</summary>
    public static bool IsDestroyed(this SceneObject? sceneObject) => sceneObject is not null && sceneObject.IsDestroyed;

    private static T? Cached<T>(Dictionary<SceneObject, Dictionary<Type, object>> cache, SceneObject sceneObject, Func<SceneObject, T?> lookUp)
        where T : class
    {
        if (cache.TryGetValue(sceneObject, out var map) && map.TryGetValue(typeof(T), out var cached) && IsUsable(cached))
            return (T)cached;
        var found = lookUp(sceneObject);
        if (found is null)
            return null;
        if (map is null)
        {
            map = new Dictionary<Type, object>();
            cache[sceneObject] = map;
        }

        map[typeof(T)] = found;
        return found;
    }

    // A cached component that has since been destroyed is looked up again.
    private static bool IsUsable(object cached) => cached is not Component component || SceneObject.IsAlive(component);
}
