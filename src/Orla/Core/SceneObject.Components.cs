namespace Orla;

public sealed partial class SceneObject
{
    /// <summary>
    /// Attaches a new component of type <typeparamref name="T"/>. On an active loaded object its
    /// <see cref="Component.OnCreate"/> and <see cref="Component.OnActivate"/> run inside this call.
    /// A second <see cref="RigidBody"/> is refused: the existing one is returned with a warning.
    /// </summary>
    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>As <see cref="AddComponent{T}"/> for a type known at run time.</summary>
    /// <exception cref="ArgumentException">The type is not a concrete component type with a parameterless constructor.</exception>
    /// <exception cref="InvalidOperationException">The object was destroyed.</exception>
    public Component AddComponent(Type type)
    {
        var component = CreateDetached(type);
        if (component is RigidBody && GetComponent<RigidBody>() is { } existing)
        {
            Log.Warning($"'{_name}' already has a RigidBody; a second one is not added.");
            return existing;
        }

        AttachComponent(component);
        Lifecycle.Refresh(component);
        return component;
    }

    /// <summary>
    /// Removes a component now: <see cref="Component.OnDeactivate"/> if it was active, <see cref="Component.OnDestroyed"/>
    /// if it was created; its routines stop. A component of another object, or an already removed one, is ignored.
    /// </summary>
    public void RemoveComponent(Component component)
    {
        if (component == null || component._owner != this || component._destroyed)
        {
            return;
        }

        Lifecycle.DestroyComponentNow(component);
        _components.Remove(component);
    }

    /// <summary>The first component assignable to <typeparamref name="T"/> (a class or an interface), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i]._destroyed)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The first component assignable to <paramref name="type"/>, or null.</summary>
    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (!c._destroyed && type.IsInstanceOfType(c))
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>All components assignable to <typeparamref name="T"/>, in order.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Appends all components assignable to <typeparamref name="T"/> to <paramref name="results"/> (no other allocation).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i]._destroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>
    /// The first component assignable to <typeparamref name="T"/> on this object or its descendants, depth first in
    /// sibling order. Objects inactive in the hierarchy (and templates) are skipped unless <paramref name="includeInactive"/>.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>All components assignable to <typeparamref name="T"/> on this object and its descendants, depth first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Appends the components of <see cref="GetComponentsInChildren{T}(bool)"/> to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        CollectInChildren(results, includeInactive);

    /// <summary>
    /// The first component assignable to <typeparamref name="T"/> on this object or its ancestors, nearest first;
    /// objects inactive in the hierarchy are skipped unless <paramref name="includeInactive"/>.
    /// </summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (!includeInactive && !obj._activeInHierarchy)
            {
                continue;
            }

            var found = obj.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    internal void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }

        GetComponents(results);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.CollectInChildren(results, includeInactive);
        }
    }

    internal static Component CreateDetached(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        }

        try
        {
            return (Component)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException e)
        {
            throw new ArgumentException($"{type.FullName} needs a parameterless constructor to be added as a component.", nameof(type), e);
        }
    }

    internal void AttachComponent(Component component)
    {
        ThrowIfDestroyed();
        component._owner = this;
        component._typeInfo = ComponentTypeInfo.Of(component.GetType());
        _components.Add(component);
        if (!IsTemplate)
        {
            Lifecycle.Register(component);
        }
    }
}
