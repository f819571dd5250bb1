using System.Collections;
using System.Reflection;

namespace Kesto;

public static partial class KUtil
{
    private static readonly Dictionary<string, Type> s_TypeLookup = new(StringComparer.Ordinal);
    private static List<string>? s_LoadedAssemblies;

    // Engine classes that older data names under the framework's namespace.
    private static readonly Dictionary<string, string> s_EngineTypeNames = new(StringComparer.Ordinal)
    {
        ["Kesto.SceneObject"] = "Orla.SceneObject",
        ["Kesto.Transform"] = "Orla.Transform",
        ["Kesto.Component"] = "Orla.Component",
        ["Kesto.Color"] = "Orla.Color",
    };

    /// <summary>Whether <paramref name="obj"/>'s class is <paramref name="type"/> or derives from it.</summary>
    public static bool IsSubclassOf(object? obj, Type type) =>
        obj is not null && (obj.GetType() == type || obj.GetType().IsSubclassOf(type));

    /// <summary>Whether <paramref name="obj"/>'s class is <typeparamref name="T"/> or derives from it.</summary>
    public static bool IsSubclassOf<T>(object? obj) => IsSubclassOf(obj, typeof(T));

    /// <summary>Whether either object's class is assignable from the other's.</summary>
    public static bool IsSameType(object? a, object? b) =>
        a is not null && b is not null && IsSameType(a.GetType(), b.GetType());

    /// <summary>Whether either class is assignable from the other.</summary>
    public static bool IsSameType(Type? a, Type? b) =>
        a is not null && b is not null && (a.IsAssignableFrom(b) || b.IsAssignableFrom(a));

    /// <summary>As the two-class form; with <paramref name="exact"/> the classes must be equal.</summary>
    public static bool IsSameType<T1, T2>(bool exact = false) =>
        exact ? typeof(T1) == typeof(T2) : IsSameType(typeof(T1), typeof(T2));

    /// <summary>
    /// The element type of an array or of a generic collection with one type argument; for other
    /// generic types the argument of their single generic enumerable interface; otherwise none.
    /// </summary>
    public static Type? GetCollectionType(Type type)
    {
        if (type.IsArray)
            return type.GetElementType();
        if (!type.IsGenericType)
            return null;
        var arguments = type.GetGenericArguments();
        if (arguments.Length == 1 && typeof(IEnumerable).IsAssignableFrom(type))
            return arguments[0];
        var enumerables = type.GetInterfaces()
            .Where(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IEnumerable<>))
            .ToArray();
        return enumerables.Length == 1 ? enumerables[0].GetGenericArguments()[0] : null;
    }

    /// <summary>
    /// The class named <paramref name="typeName"/>, searching every loaded code library when the
    /// direct lookup fails. An empty name logs "[ERROR] type_name is null." and gives none.
    /// </summary>
    public static Type? GetType(string? typeName)
    {
        if (string.IsNullOrEmpty(typeName))
        {
            KLogger.WriteError("[ERROR] type_name is null.");
            return null;
        }

        var type = Type.GetType(typeName, throwOnError: false);
        if (type is not null)
            return type;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            type = assembly.GetType(typeName, throwOnError: false);
            if (type is not null)
                return type;
        }

        return null;
    }

    /// <summary>Same as <see cref="GetType(string)"/>.</summary>
    public static Type? StringToType(string? typeName) => GetType(typeName);

    /// <summary>Same as <see cref="GetType(string)"/>; kept for older callers.</summary>
    public static Type? OldGetType(string? typeName) => GetType(typeName);

    /// <summary>Same as <see cref="GetType(string)"/>.</summary>
    public static Type? FindType(string? typeName) => GetType(typeName);

    /// <summary>Same as <see cref="GetType(string)"/>.</summary>
    public static Type? NameToType(string? typeName) => GetType(typeName);

    /// <summary>The first class whose short name is <paramref name="name"/>, over all classes of all loaded libraries.</summary>
    public static Type? FindTypeByName(string name)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            foreach (var type in LoadableTypes(assembly))
            {
                if (type.Name == name)
                    return type;
            }
        }

        return null;
    }

    /// <summary>
    /// The class of <paramref name="typeName"/>, looked up by name and then by name plus each loaded
    /// library's full name ("Name, Library"); results are cached for the process.
    /// </summary>
    public static Type? GetGlobalType(string typeName)
    {
        if (s_TypeLookup.TryGetValue(typeName, out var cached))
            return cached;
        var type = Type.GetType(typeName, throwOnError: false);
        if (type is null)
        {
            s_LoadedAssemblies ??= AppDomain.CurrentDomain.GetAssemblies()
                .Select(assembly => assembly.FullName ?? string.Empty)
                .Where(fullName => fullName.Length > 0)
                .ToList();
            foreach (var library in s_LoadedAssemblies)
            {
                type = Type.GetType(typeName + ", " + library, throwOnError: false);
                if (type is not null)
                    break;
            }
        }

        if (type is not null)
            s_TypeLookup[typeName] = type;
        return type;
    }

    /// <summary>The class named <paramref name="nameSpace"/> + "." + <paramref name="name"/>, or none.</summary>
    public static Type? MakeGenericTypeName(string nameSpace, string name) => GetType(nameSpace + "." + name);

    /// <summary>The class's full name; engine classes written under the framework's namespace get the engine's.</summary>
    public static string TypeToString(Type type)
    {
        var name = type.FullName ?? type.Name;
        return s_EngineTypeNames.TryGetValue(name, out var engineName) ? engineName : name;
    }

    /// <summary>The member of <paramref name="enumType"/> named exactly <paramref name="text"/>, or none.</summary>
    public static object? ParseEnum(Type enumType, string? text)
    {
        if (!enumType.IsEnum || string.IsNullOrEmpty(text))
            return null;
        return Enum.GetNames(enumType).Contains(text, StringComparer.Ordinal) ? Enum.Parse(enumType, text) : null;
    }

    /// <summary>The member named exactly <paramref name="text"/>, or <paramref name="defaultValue"/> for empty or unknown text.</summary>
    public static T ParseEnum<T>(string? text, T defaultValue = default)
        where T : struct, Enum =>
        ParseEnum(typeof(T), text) is T value ? value : defaultValue;

    /// <summary>
    /// A new instance of the type of the property <paramref name="propertyName"/> declared on
    /// <paramref name="type"/> or one of its bases; none when there is no such property or its type is abstract.
    /// </summary>
    public static object? CreatePropertyInstance(Type type, string propertyName)
    {
        for (var current = type; current is not null; current = current.BaseType)
        {
            var property = current.GetProperty(propertyName,
                BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly);
            if (property is null)
                continue;
            var propertyType = property.PropertyType;
            if (propertyType.IsAbstract || propertyType.IsInterface)
                return null;
            try
            {
                return Activator.CreateInstance(propertyType, nonPublic: true);
            }
            catch (MissingMethodException)
            {
                return null;
            }
        }

        return null;
    }

    /// <summary>
    /// A deep copy: primitives, enumerations and texts as they are; arrays, lists and dictionaries
    /// rebuilt with cloned elements or values (dictionary keys kept); cloneable objects through
    /// their Clone; other objects as a new instance whose non-empty fields take cloned values. An object
    /// reached twice is copied once, so shared references stay shared and cycles are copied as cycles.
    /// </summary>
    public static object? CloneProcedure(object? source) =>
        CloneProcedure(source, new Dictionary<object, object>(ReferenceEqualityComparer.Instance));

    // The map holds every reference object copied so far, so an object met twice is copied once and
    // a cycle (a child pointing back at its parent) closes in the copy instead of recursing forever.
    private static object? CloneProcedure(object? source, Dictionary<object, object> copies)
    {
        switch (source)
        {
            case null:
                return null;
            case string or Enum:
                return source;
        }

        var type = source.GetType();
        if (type.IsPrimitive || type == typeof(decimal))
            return source;
        if (!type.IsValueType && copies.TryGetValue(source, out var done))
            return done;

        if (source is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            copies[source] = copy;
            for (var i = 0; i < array.Length; i++)
                copy.SetValue(CloneProcedure(array.GetValue(i), copies), i);
            return copy;
        }

        if (source is IDictionary dictionary && Activator.CreateInstance(type) is IDictionary dictionaryCopy)
        {
            copies[source] = dictionaryCopy;
            foreach (DictionaryEntry entry in dictionary)
                dictionaryCopy[entry.Key] = CloneProcedure(entry.Value, copies);
            return dictionaryCopy;
        }

        if (source is IList list && Activator.CreateInstance(type) is IList listCopy)
        {
            copies[source] = listCopy;
            foreach (var item in list)
                listCopy.Add(CloneProcedure(item, copies));
            return listCopy;
        }

        if (source is ICloneable cloneable)
        {
            var clone = cloneable.Clone();
            if (!type.IsValueType)
                copies[source] = clone;
            return clone;
        }

        object copyObject;
        try
        {
            copyObject = Activator.CreateInstance(type, nonPublic: true)
                ?? System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
        }
        catch (MissingMethodException)
        {
            copyObject = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
        }

        if (!type.IsValueType)
            copies[source] = copyObject;
        foreach (var field in AllInstanceFields(type))
        {
            var value = field.GetValue(source);
            if (value is not null)
                field.SetValue(copyObject, CloneProcedure(value, copies));
        }

        return copyObject;
    }

    /// <summary>
    /// Copies every non-empty field of <paramref name="source"/>, cloned, into <paramref name="target"/>
    /// when the source's class is the target's class or one of its bases; arrays element by element.
    /// </summary>
    public static void DataCopy(object? target, object? source)
    {
        if (target is null || source is null)
            return;
        if (target is Array targetArray && source is Array sourceArray)
        {
            var count = Math.Min(targetArray.Length, sourceArray.Length);
            for (var i = 0; i < count; i++)
                targetArray.SetValue(CloneProcedure(sourceArray.GetValue(i)), i);
            return;
        }

        var sourceType = source.GetType();
        if (!sourceType.IsAssignableFrom(target.GetType()))
            return;
        foreach (var field in AllInstanceFields(sourceType))
        {
            var value = field.GetValue(source);
            if (value is not null)
                field.SetValue(target, CloneProcedure(value));
        }
    }

    /// <summary>A key/value pair.</summary>
    public static KeyValuePair<TKey, TValue> MakePair<TKey, TValue>(TKey key, TValue value) => new(key, value);

    /// <summary>A key/value pair from a tuple.</summary>
    public static KeyValuePair<TKey, TValue> MakePair<TKey, TValue>((TKey Key, TValue Value) pair) => new(pair.Key, pair.Value);

    /// <summary>A key/value pair with the value type's default value.</summary>
    public static KeyValuePair<TKey, TValue?> MakePair<TKey, TValue>(TKey key) => new(key, default);

    /// <summary>Exchanges the two values.</summary>
    public static void Swap<T>(ref T a, ref T b) => (a, b) = (b, a);

    private static IEnumerable<FieldInfo> AllInstanceFields(Type type)
    {
        for (var current = type; current is not null && current != typeof(object); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                yield return field;
            }
        }
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException exception)
        {
            return exception.Types.Where(type => type is not null)!;
        }
    }
}
