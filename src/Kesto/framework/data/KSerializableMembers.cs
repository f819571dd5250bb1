using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.Serialization;

namespace Kesto;

#pragma warning disable SYSLIB0050 // the serializable and not-serialized marks decide what the format holds

// The serializable fields of a class in the order and under the names the binary format uses:
// the fields the class sees (its own and inherited non-private ones), then, for every ancestor,
// its non-public fields as "Ancestor+field" (the full name of the ancestor when two ancestors
// share a short name). Fields marked not-serialized are left out.
internal sealed class KSerializableMembers
{
    private static readonly ConcurrentDictionary<Type, KSerializableMembers> s_cache = new();

    private KSerializableMembers(FieldInfo[] fields, string[] names)
    {
        Fields = fields;
        Names = names;
        Types = Array.ConvertAll(fields, f => f.FieldType);
    }

    public FieldInfo[] Fields { get; }
    public string[] Names { get; }
    public Type[] Types { get; }

    public static KSerializableMembers Of(Type type) => s_cache.GetOrAdd(type, Build);

    private static KSerializableMembers Build(Type type)
    {
        if (type.IsInterface)
            return new KSerializableMembers(Array.Empty<FieldInfo>(), Array.Empty<string>());
        if (!type.IsSerializable)
            throw NotSerializable(type);

        var fields = new List<FieldInfo>();
        var names = new List<string>();
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance))
        {
            if (field.IsNotSerialized)
                continue;
            fields.Add(field);
            names.Add(field.Name);
        }

        var parents = new List<Type>();
        for (var parent = type.BaseType; parent is not null && parent != typeof(object); parent = parent.BaseType)
            parents.Add(parent);
        var unique = parents.Select(p => p.Name).Distinct(StringComparer.Ordinal).Count() == parents.Count;
        foreach (var parent in parents)
        {
            if (!parent.IsSerializable)
                throw NotSerializable(parent);
            var prefix = (unique ? parent.Name : parent.FullName) + "+";
            foreach (var field in parent.GetFields(BindingFlags.NonPublic | BindingFlags.Instance))
            {
                if (field.IsNotSerialized)
                    continue;
                fields.Add(field);
                names.Add(prefix + field.Name);
            }
        }
        return new KSerializableMembers(fields.ToArray(), names.ToArray());
    }

    public static SerializationException NotSerializable(Type type) =>
        new($"Type '{type.FullName}' in library '{type.Assembly.FullName}' is not marked as serializable.");
}
