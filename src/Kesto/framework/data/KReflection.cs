using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kesto;

/// <summary>
/// Run-time type helpers: methods by name with a per-class cache, member lists, values by name,
/// and a field-wise binary serializer that streams an object's primitive members in name order.
/// The method cache is meant for the main thread and is not locked.
/// </summary>
public static partial class KReflection
{
    private const BindingFlags InstanceMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly Dictionary<Type, Dictionary<string, MethodInfo>> s_method_infos = new();

    /// <summary>
    /// The method of that name (public or not, instance) of <paramref name="type"/>, cached per class;
    /// null when there is none (a miss is not cached). Several overloads of the name throw
    /// <see cref="AmbiguousMatchException"/>.
    /// </summary>
    public static MethodInfo? FindMethod(Type type, string name)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (s_method_infos.TryGetValue(type, out var methods) && methods.TryGetValue(name, out var cached))
            return cached;
        var method = type.GetMethod(name, InstanceMembers);
        if (method is null)
            return null;
        if (methods is null)
            s_method_infos[type] = methods = new Dictionary<string, MethodInfo>(StringComparer.Ordinal);
        methods[name] = method;
        return method;
    }

    /// <summary>Whether the method cache holds an entry for that class and name (for diagnostics and tests).</summary>
    public static bool IsMethodCached(Type type, string name) =>
        s_method_infos.TryGetValue(type, out var methods) && methods.ContainsKey(name);

    /// <summary>Invokes the named method of the object's actual class; null when there is no such method.</summary>
    public static object? InvokeMethod(object target, string name, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(target);
        var method = FindMethod(target.GetType(), name);
        return method?.Invoke(target, args);
    }

    /// <summary>Whether the object's actual class has an instance method of that name.</summary>
    public static bool HasMethod(object target, string name) =>
        target is not null && FindMethod(target.GetType(), name) is not null;

    /// <summary>The class-level method of that name, public or not (not cached); null when none.</summary>
    public static MethodInfo? FindStaticMethod(Type type, string name)
    {
        ArgumentNullException.ThrowIfNull(type);
        return type.GetMethod(name, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic);
    }

    /// <summary>Whether the class has a class-level method of that name.</summary>
    public static bool HasStaticMethod(Type type, string name) => FindStaticMethod(type, name) is not null;

    /// <summary>The parameter types of the named instance method, or null when it does not exist.</summary>
    public static Type[]? GetMethodParameterTypes(Type type, string name) =>
        GetMethodParameterTypes(FindMethod(type, name));

    /// <summary>The parameter types of the method, or null for no method.</summary>
    public static Type[]? GetMethodParameterTypes(MethodInfo? method) =>
        method is null ? null : Array.ConvertAll(method.GetParameters(), p => p.ParameterType);

    /// <summary>The name of parameter <paramref name="index"/>, or the empty text for no method or an index out of range.</summary>
    public static string GetParamName(MethodInfo? method, int index)
    {
        if (method is null)
            return string.Empty;
        var parameters = method.GetParameters();
        return index >= 0 && index < parameters.Length ? parameters[index].Name ?? string.Empty : string.Empty;
    }

    /// <summary>Instance fields of the object's actual class, public and not, inherited non-private ones included.</summary>
    public static FieldInfo[] FindAllFields(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return FindAllFields(target.GetType());
    }

    /// <summary>Instance fields of the class, public and not, inherited non-private ones included.</summary>
    public static FieldInfo[] FindAllFields(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return type.GetFields(InstanceMembers);
    }

    /// <summary>Instance properties of the object's actual class, public and not, inherited non-private ones included.</summary>
    public static PropertyInfo[] FindAllProperties(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target.GetType().GetProperties(InstanceMembers);
    }

    /// <summary>Instance members of the object's actual class, public and not, inherited non-private ones included.</summary>
    public static MemberInfo[] FindAllMembers(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target.GetType().GetMembers(InstanceMembers);
    }

    /// <summary>Non-public members of the object's actual class, instance and class-level.</summary>
    public static MemberInfo[] FindAllStaticMembers(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target.GetType().GetMembers(BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static);
    }

    /// <summary><see cref="FindAllMembers(object)"/> filtered to the kinds whose flag is set.</summary>
    public static IEnumerable<MemberInfo> FindAllMembers(object target, bool fields, bool properties, bool methods) =>
        FilterKinds(FindAllMembers(target), fields, properties, methods);

    /// <summary><see cref="FindAllStaticMembers(object)"/> filtered to the kinds whose flag is set.</summary>
    public static IEnumerable<MemberInfo> FindAllStaticMembers(object target, bool fields, bool properties, bool methods) =>
        FilterKinds(FindAllStaticMembers(target), fields, properties, methods);

    private static IEnumerable<MemberInfo> FilterKinds(MemberInfo[] members, bool fields, bool properties, bool methods) =>
        members.Where(m => m.MemberType switch
        {
            MemberTypes.Field => fields,
            MemberTypes.Property => properties,
            MemberTypes.Method => methods,
            _ => false,
        });

    /// <summary>The field's value, or <paramref name="defaultValue"/> for no target or no such field.</summary>
    public static object? GetFieldValue2(object? target, string name, object? defaultValue = null)
    {
        var field = target?.GetType().GetField(name, InstanceMembers);
        return field is null ? defaultValue : field.GetValue(target);
    }

    /// <summary>The field's value as <typeparamref name="T"/>, or <paramref name="defaultValue"/> for no target or no such field.</summary>
    public static T? GetFieldValue<T>(object? target, string name, T? defaultValue = default)
    {
        var field = target?.GetType().GetField(name, InstanceMembers);
        return field is null ? defaultValue : (T?)field.GetValue(target);
    }

    /// <summary>Stores the value if the field exists; nothing otherwise.</summary>
    public static void SetFieldValue(object? target, string name, object? value) =>
        target?.GetType().GetField(name, InstanceMembers)?.SetValue(target, value);

    /// <summary>The property's value, or <paramref name="defaultValue"/> for no target or no such property.</summary>
    public static object? GetPropertyValue2(object? target, string name, object? defaultValue = null)
    {
        var property = target?.GetType().GetProperty(name, InstanceMembers);
        return property is null ? defaultValue : property.GetValue(target);
    }

    /// <summary>The property's value as <typeparamref name="T"/>, or <paramref name="defaultValue"/> for no target or no such property.</summary>
    public static T? GetPropertyValue<T>(object? target, string name, T? defaultValue = default)
    {
        var property = target?.GetType().GetProperty(name, InstanceMembers);
        return property is null ? defaultValue : (T?)property.GetValue(target);
    }

    /// <summary>Stores the value if the property exists; nothing otherwise.</summary>
    public static void SetPropertyValue(object? target, string name, object? value) =>
        target?.GetType().GetProperty(name, InstanceMembers)?.SetValue(target, value);

    /// <summary>The caller of the method that calls this one, read from the stack trace.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static MethodBase? GetCurrentMethod() => new StackTrace().GetFrame(2)?.GetMethod();

    /// <summary>The name of <see cref="GetCurrentMethod"/>'s method, or the empty text.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static string GetCurrentMethodName() => new StackTrace().GetFrame(2)?.GetMethod()?.Name ?? string.Empty;

    private static readonly StringComparer s_memberNameOrder = StringComparer.Create(CultureInfo.InvariantCulture, CompareOptions.None);
}
