using System.Reflection;

namespace Orla;

/// <summary>
/// Component types that template files may name. Orla's own components are registered from the start; other
/// assemblies add theirs with <see cref="Register(Type)"/> or <see cref="RegisterAssembly"/>. A template names a
/// type by its full name ("Kesto.Vellora.VlMainActor") or, when unique among registered types, by its short name;
/// a full name not registered is still found among the loaded assemblies. Thread-safe.
/// </summary>
public static class ComponentRegistry
{
    private static readonly object s_lock = new();
    private static readonly Dictionary<string, Type> s_byFullName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Type>> s_byShortName = new(StringComparer.Ordinal);

    static ComponentRegistry() => RegisterAssembly(typeof(Component).Assembly);

    /// <summary>Every registered type.</summary>
    public static IReadOnlyCollection<Type> Types
    {
        get
        {
            lock (s_lock)
            {
                return s_byFullName.Values.ToArray();
            }
        }
    }

    /// <summary>Registers one concrete component type.</summary>
    /// <exception cref="ArgumentException">The type is not a concrete component.</exception>
    public static void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.IsGenericTypeDefinition)
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        }

        lock (s_lock)
        {
            var full = FullName(type);
            if (s_byFullName.TryAdd(full, type))
            {
                if (!s_byShortName.TryGetValue(type.Name, out var list))
                {
                    s_byShortName[type.Name] = list = new List<Type>();
                }

                list.Add(type);
            }
        }
    }

    /// <summary>Registers <typeparamref name="T"/>.</summary>
    public static void Register<T>() where T : Component => Register(typeof(T));

    /// <summary>Registers every concrete component type defined in <paramref name="assembly"/>.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }

        foreach (var t in types)
        {
            if (t != null && typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition)
            {
                Register(t);
            }
        }
    }

    /// <summary>The component type a template names, or null with <paramref name="problem"/> saying why.</summary>
    public static Type? Resolve(string name, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(name))
        {
            problem = "the component type is empty";
            return null;
        }

        lock (s_lock)
        {
            if (s_byFullName.TryGetValue(name, out var exact))
            {
                return exact;
            }

            if (s_byShortName.TryGetValue(name, out var list))
            {
                if (list.Count == 1)
                {
                    return list[0];
                }

                problem = $"the component type \"{name}\" is ambiguous ({string.Join(", ", list.Select(FullName))}); use the full name";
                return null;
            }
        }

        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            var t = assembly.GetType(name, throwOnError: false);
            if (t != null && typeof(Component).IsAssignableFrom(t) && !t.IsAbstract)
            {
                Register(t);
                return t;
            }
        }

        problem = $"unknown component type \"{name}\" (register it with ComponentRegistry.Register)";
        return null;
    }

    /// <summary>The name templates use for <paramref name="type"/>: the full name with '.' for nested types.</summary>
    public static string FullName(Type type) => (type.FullName ?? type.Name).Replace('+', '.');
}
