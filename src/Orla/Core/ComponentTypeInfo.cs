/*
 * Finds by reflection which hooks a component type overrides and caches the answer per type, so
 * later Of calls only read the dictionary.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Orla;

/// <summary>Which per-frame hooks a component type overrides, found once per type so dispatch skips empty ones.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> s_cache = new();

    private ComponentTypeInfo(Type type)
    {
        HasFixedStep = Overrides(type, nameof(Component.OnFixedStep));
        HasFrame = Overrides(type, nameof(Component.OnFrame));
        HasAfterFrame = Overrides(type, nameof(Component.OnAfterFrame));
        HasFirstFrame = Overrides(type, nameof(Component.OnFirstFrame));
    }

    public bool HasFixedStep { get; }

    public bool HasFrame { get; }

    public bool HasAfterFrame { get; }

    public bool HasFirstFrame { get; }

    /// <summary>
    /// Racing first calls may each build an instance, but all receive the one stored.
    /// </summary>
    public static ComponentTypeInfo Of(Type type) => s_cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // An override inherited from an intermediate class counts; a same-named method declared
        // with new does not, because its base definition is not Component's.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
