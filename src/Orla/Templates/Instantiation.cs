/*
 * Builds a copy of an object tree in stages whose order matters. CloneTree first creates all the
 * objects and components, recording each original and its copy in a map. CopyFields then fills the
 * new components, with CopyValue using that map to redirect references and a second one, visited,
 * to copy shared data once. Only after that do the OnCopied hooks and button bindings run, and
 * last the root takes its source's active flag, unless the copy is itself part of a template.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Orla;

/// <summary>
/// Deep copy of a hierarchy for <see cref="SceneObject.Instantiate(SceneObject, Transform?)"/>. Component fields
/// (public and private, up to but not including <see cref="Component"/>'s own) are copied: references to objects,
/// transforms and components inside the copied hierarchy are remapped to their copies; arrays, lists, maps and sets
/// (<see cref="Dictionary{TKey, TValue}"/>, <see cref="HashSet{T}"/>, with their comparers) and
/// <see cref="SerializableAttribute"/> classes are copied element by element the same way; delegates are not
/// copied (a copy starts with no subscribers); everything else is shared. Fields marked
/// <see cref="DoNotCopyAttribute"/> keep the value the new component's constructor gave them.
/// </summary>
internal static class Instantiation
{
    /// <summary>
    /// Field lists by component type, so reflection runs about once per type. The arrays are handed
    /// out as they are and must not be changed by callers.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    public static SceneObject Copy(SceneObject source, Transform? parent, Vector3? position, Quaternion rotation)
    {
        parent?.SceneObject.ThrowIfDestroyed();
        bool asTemplate = parent?.SceneObject.IsTemplate ?? false;
        // Keyed by identity, so two distinct objects that compare equal still get separate copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var root = CloneTree(source, parent, asTemplate, map, pairs, isRoot: true);

        // Without a position, the rotation argument is ignored and the root keeps the local
        // placement copied from the source.
        if (position is Vector3 p)
        {
            root.Transform.Position = p;
            root.Transform.Rotation = rotation;
        }

        // One map serves all the pairs: a list held by two components of the source becomes one
        // new list held by both copies.
        var visited = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        // Needs the finished tree, because a field may refer to a component further down that is
        // cloned later.
        foreach (var (from, to) in pairs)
        {
            CopyFields(from, to, map, visited);
        }

        // A separate pass, so a hook finds the fields of the other copied components filled as
        // well. A hook that throws is logged and the rest still run.
        foreach (var (_, to) in pairs)
        {
            try
            {
                to.OnCopied();
            }
            catch (Exception e)
            {
                Log.Exception(e, "OnCopied of " + Lifecycle.Describe(to) + " failed");
            }
        }

        // Buttons bind to the copy's own components now; failures the original reported are not repeated.
        foreach (var (from, to) in pairs)
        {
            if (to is UI.Button button)
            {
                button.ResolveClickBindings(null, (UI.Button)from);
            }
        }

        if (!asTemplate)
        {
            // The copy was built inactive so no hook saw it half-made; now it takes the template's flag.
            root.SetActiveSelfSilently(false);
            root.UpdateActiveInHierarchy();
            // Only the root needs this; its descendants took their own flags in CloneTree.
            root.SetActive(source.ActiveSelf);
        }

        return root;
    }

    /// <summary>
    /// Works parent first, then through the children in order, adding to pairs as it goes; the
    /// later passes and the hooks follow that order.
    /// </summary>
    private static SceneObject CloneTree(SceneObject src, Transform? parent, bool asTemplate, Dictionary<object, object> map, List<(Component, Component)> pairs, bool isRoot)
    {
        var copy = asTemplate && parent == null ? SceneObject.CreateTemplate(src.Name) : SceneObject.Create(src.Name, parent);
        if (isRoot && !asTemplate)
        {
            copy.SetActiveSelfSilently(false);
            copy.UpdateActiveInHierarchy();
        }
        else
        {
            // A descendant can take its own flag at once, since the inactive root above it keeps
            // it inactive in the hierarchy.
            copy.SetActiveSelfSilently(src.ActiveSelf);
            copy.UpdateActiveInHierarchy();
        }

        copy.Layer = src.Layer;
        copy.Tag = src.Tag;
        copy.Transform.CopyLocalFrom(src.Transform);
        map[src] = copy;
        map[src.Transform] = copy.Transform;
        for (int i = 0; i < src._components.Count; i++)
        {
            var c = src._components[i];
            // A destroyed component gets no map entry, so a copied field that refers to it goes on
            // pointing at the original.
            if (c._destroyed)
            {
                continue;
            }

            var cc = SceneObject.CreateDetached(c.GetType());
            cc._enabled = c._enabled;
            copy.AttachComponent(cc);
            map[c] = cc;
            pairs.Add((c, cc));
        }

        var children = src.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            CloneTree(children[i].SceneObject, copy.Transform, asTemplate, map, pairs, isRoot: false);
        }

        return copy;
    }

    private static void CopyFields(Component from, Component to, Dictionary<object, object> map, Dictionary<object, object> visited)
    {
        foreach (var f in FieldsOf(from.GetType()))
        {
            f.SetValue(to, CopyValue(f.GetValue(from), map, visited));
        }
    }

    internal static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Walks up the base types because reflection on a derived type leaves out private fields
        // of its bases. For B : A : Component it lists B's fields, then A's, and stops before
        // Component, whose state CloneTree sets up.
        for (var cur = t; cur != null && cur != typeof(Component) && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(DoNotCopyAttribute)) || typeof(Delegate).IsAssignableFrom(f.FieldType))
                {
                    continue;
                }

                list.Add(f);
            }
        }

        return list.ToArray();
    });

    /// <summary>
    /// Returns what a field or element of the copy should hold: the mapped object, a new copy, or
    /// the value itself when it can be shared. The order of the tests matters, as engine objects
    /// must be caught before the general cases.
    /// </summary>
    private static object? CopyValue(object? value, Dictionary<object, object> map, Dictionary<object, object> visited)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
        }

        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum)
        {
            return value;
        }

        // Each copy is entered in visited before its contents are filled. A list that contains
        // itself thus finds its own copy here and the recursion ends.
        if (visited.TryGetValue(value, out var done))
        {
            return done;
        }

        if (value is Array array)
        {
            var copy = (Array)array.Clone();
            visited[value] = copy;
            // Clone has already copied the elements, which is enough for an int[]. A Transform[]
            // is walked again to redirect its entries; arrays of more than one dimension keep the
            // cloned elements.
            if (array.Rank == 1 && NeedsDeepCopy(type.GetElementType()!))
            {
                for (int i = 0; i < array.Length; i++)
                {
                    copy.SetValue(CopyValue(array.GetValue(i), map, visited), i);
                }
            }

            return copy;
        }

        // Matches List<T> itself; a class derived from it falls through to the cases below.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            visited[value] = list;
            foreach (var item in (IList)value)
            {
                list.Add(CopyValue(item, map, visited));
            }

            return list;
        }

        // Maps and sets are run-time state of their component (caches, filed scenes, set triggers): a copy gets its
        // own, element by element with the same comparer, instead of sharing the original's and changing it.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var comparer = type.GetProperty(nameof(Dictionary<int, int>.Comparer))!.GetValue(value);
            var dictionary = (IDictionary)Activator.CreateInstance(type, comparer)!;
            visited[value] = dictionary;
            foreach (DictionaryEntry entry in (IDictionary)value)
            {
                // Keys are copied too, so a map keyed by a component of the source is keyed by
                // that component's copy. Adding entries afresh files them under the new keys'
                // hashes.
                dictionary[CopyValue(entry.Key, map, visited)!] = CopyValue(entry.Value, map, visited);
            }

            return dictionary;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(HashSet<>))
        {
            var comparer = type.GetProperty(nameof(HashSet<int>.Comparer))!.GetValue(value);
            var set = Activator.CreateInstance(type, comparer)!;
            visited[value] = set;
            // HashSet<T> has no non-generic interface with Add, so the method is called by
            // reflection, with one argument array reused for all the items.
            var add = type.GetMethod(nameof(HashSet<int>.Add))!;
            var argument = new object?[1];
            foreach (var item in (IEnumerable)value)
            {
                argument[0] = CopyValue(item, map, visited);
                add.Invoke(set, argument);
            }

            return set;
        }

        if (type.IsValueType)
        {
            if (!NeedsDeepCopy(type))
            {
                return value;
            }

            // Stays boxed as object so that SetValue writes into this instance. Structs are not
            // entered in visited, having no identity to share.
            var boxed = RuntimeHelpers.GetUninitializedObject(type);
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                f.SetValue(boxed, CopyValue(f.GetValue(value), map, visited));
            }

            return boxed;
        }

        // The runtime type must carry the attribute itself; a subclass without it is shared. A
        // type with no namespace passes the second test.
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true)
        {
            // No constructor runs, so the delegate fields skipped below stay null.
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            visited[value] = copy;
            for (var cur = type; cur != null && cur != typeof(object); cur = cur.BaseType)
            {
                foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!typeof(Delegate).IsAssignableFrom(f.FieldType))
                    {
                        f.SetValue(copy, CopyValue(f.GetValue(value), map, visited));
                    }
                }
            }

            return copy;
        }

        return value;
    }

    /// <summary>
    /// Judges by declared type whether values may hold something to redirect or copy. A struct of
    /// an int and a Vector3 gives false; one of a float and a Transform gives true.
    /// </summary>
    private static bool NeedsDeepCopy(Type t)
    {
        // Primitives must be answered before the struct walk: int has an instance field of type
        // int, so the recursion would not end.
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4)
            || t == typeof(Quaternion) || t == typeof(Color) || t == typeof(Matrix4x4) || t == typeof(decimal))
        {
            return false;
        }

        if (t.IsValueType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (NeedsDeepCopy(f.FieldType))
                {
                    return true;
                }
            }

            return false;
        }

        // Classes and interfaces count as needing a copy, as the value may be an engine object;
        // CopyValue then decides from the actual value.
        return true;
    }
}
