using System.Reflection;

namespace Kesto;

public static partial class KReflection
{
    private const BindingFlags DefaultSelection = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly Dictionary<Type, MethodInfo> s_read_methods = BuildReadMethods();
    private static readonly Dictionary<Type, MethodInfo> s_write_methods = BuildWriteMethods();

    /// <summary>Value type → the binary reader's "Read" + type-name operation.</summary>
    public static IReadOnlyDictionary<Type, MethodInfo> ReadMethods => s_read_methods;

    /// <summary>Value type → the binary writer's one-argument "Write" operation for it.</summary>
    public static IReadOnlyDictionary<Type, MethodInfo> WriteMethods => s_write_methods;

    private static Dictionary<Type, MethodInfo> BuildReadMethods()
    {
        var table = new Dictionary<Type, MethodInfo>();
        foreach (var method in typeof(BinaryReader).GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (method.GetParameters().Length == 0
                && string.Equals(method.Name, "Read" + method.ReturnType.Name, StringComparison.Ordinal))
                table[method.ReturnType] = method;
        }
        return table;
    }

    private static Dictionary<Type, MethodInfo> BuildWriteMethods()
    {
        var table = new Dictionary<Type, MethodInfo>();
        foreach (var method in typeof(BinaryWriter).GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!string.Equals(method.Name, "Write", StringComparison.Ordinal))
                continue;
            var parameters = method.GetParameters();
            if (parameters.Length == 1)
                table[parameters[0].ParameterType] = method;
        }
        return table;
    }

    /// <summary>Whether the binary reader can read a <paramref name="type"/>.</summary>
    public static bool HasReadMethod(Type type) => s_read_methods.ContainsKey(type);

    /// <summary>Whether the binary writer can write a <paramref name="type"/>.</summary>
    public static bool HasWriteMethod(Type type) => s_write_methods.ContainsKey(type);

    /// <summary>Reads one <paramref name="type"/> value; null, with nothing consumed, for a type the reader lacks.</summary>
    public static object? Read(BinaryReader reader, Type type)
    {
        ArgumentNullException.ThrowIfNull(reader);
        return s_read_methods.TryGetValue(type, out var method) ? Invoke(method, reader, null) : null;
    }

    /// <summary>Writes one value as <paramref name="type"/>; false, with nothing written, for a type the writer lacks.</summary>
    public static bool Write(BinaryWriter writer, Type type, object? value)
    {
        ArgumentNullException.ThrowIfNull(writer);
        if (!s_write_methods.TryGetValue(type, out var method))
            return false;
        Invoke(method, writer, new[] { value });
        return true;
    }

    /// <summary>
    /// Sorts members in place by name, ascending, culture-invariant, with a Shell sort over the gaps
    /// 1, 4, 13, 40, … (each three times the previous plus one).
    /// </summary>
    public static void SortMembersList<T>(IList<T> list) where T : MemberInfo
    {
        ArgumentNullException.ThrowIfNull(list);
        var gap = 1;
        while (gap * 3 + 1 <= list.Count)
            gap = gap * 3 + 1;
        for (; gap > 0; gap /= 3)
        {
            for (var i = gap; i < list.Count; i++)
            {
                var item = list[i];
                var j = i;
                while (j >= gap && s_memberNameOrder.Compare(list[j - gap].Name, item.Name) > 0)
                {
                    list[j] = list[j - gap];
                    j -= gap;
                }
                list[j] = item;
            }
        }
    }

    /// <summary>
    /// Fills the selected fields (default: those declared by the target's own class) in name order
    /// from the reader; fields of types the reader lacks are skipped without consuming anything.
    /// </summary>
    public static void ReadAllFields(BinaryReader reader, object target, BindingFlags selection = DefaultSelection)
    {
        ArgumentNullException.ThrowIfNull(reader);
        ArgumentNullException.ThrowIfNull(target);
        foreach (var field in SortedFields(target.GetType(), selection))
        {
            if (s_read_methods.TryGetValue(field.FieldType, out var method))
                field.SetValue(target, Invoke(method, reader, null));
        }
    }

    /// <summary>
    /// Writes the selected fields in name order. The first field of a type the writer lacks throws
    /// <see cref="InvalidOperationException"/> ("Failed to find write method for type …"), after the
    /// fields before it were written. A null object writes nothing.
    /// </summary>
    public static void WriteAllFields(BinaryWriter writer, object? source, BindingFlags selection = DefaultSelection)
    {
        ArgumentNullException.ThrowIfNull(writer);
        if (source is null)
            return;
        foreach (var field in SortedFields(source.GetType(), selection))
        {
            var value = field.GetValue(source);
            if (!s_write_methods.TryGetValue(field.FieldType, out var method))
                throw new InvalidOperationException("Failed to find write method for type " + field.FieldType.FullName);
            Invoke(method, writer, new[] { value });
        }
    }

    /// <summary>
    /// Reads the selected properties in name order: a value is read for every property of a type the
    /// reader has and stored only if the property has a setter.
    /// </summary>
    public static void ReadAllProperties(BinaryReader reader, object target, BindingFlags selection = DefaultSelection)
    {
        ArgumentNullException.ThrowIfNull(reader);
        ArgumentNullException.ThrowIfNull(target);
        foreach (var property in SortedProperties(target.GetType(), selection))
        {
            if (!s_read_methods.TryGetValue(property.PropertyType, out var method))
                continue;
            var value = Invoke(method, reader, null);
            if (property.CanWrite && property.GetIndexParameters().Length == 0)
                property.SetValue(target, value);
        }
    }

    /// <summary>
    /// Writes the selected readable properties in name order; properties of types the writer lacks
    /// are skipped without error. A null object writes nothing.
    /// </summary>
    public static void WriteAllProperties(BinaryWriter writer, object? source, BindingFlags selection = DefaultSelection)
    {
        ArgumentNullException.ThrowIfNull(writer);
        if (source is null)
            return;
        foreach (var property in SortedProperties(source.GetType(), selection))
        {
            if (!property.CanRead || property.GetIndexParameters().Length != 0)
                continue;
            if (s_write_methods.TryGetValue(property.PropertyType, out var method))
                Invoke(method, writer, new[] { property.GetValue(source) });
        }
    }

    private static List<FieldInfo> SortedFields(Type type, BindingFlags selection)
    {
        var fields = new List<FieldInfo>(type.GetFields(selection));
        SortMembersList(fields);
        return fields;
    }

    private static List<PropertyInfo> SortedProperties(Type type, BindingFlags selection)
    {
        var properties = new List<PropertyInfo>(type.GetProperties(selection));
        SortMembersList(properties);
        return properties;
    }

    // Reader and writer errors (end of stream, null text) reach the caller as themselves.
    private static object? Invoke(MethodInfo method, object target, object?[]? args)
    {
        try
        {
            return method.Invoke(target, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }
}
