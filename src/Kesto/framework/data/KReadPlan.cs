/*
 * Works out how an object of a class is to be rebuilt and keeps the answer for the next one. Of
 * asks the formatter for a surrogate, then falls back to a static cache that Build fills on a
 * miss. Build sorts the class into a kind and, for lists and plain field classes, has MakeSetter
 * turn each field into a delegate. Names, Types and Setters run in parallel, so one index means
 * the same member in all three.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using System.Runtime.Serialization;

namespace Kesto;

#pragma warning disable SYSLIB0050 // the serializable mark decides which classes are rebuilt from fields

// How the reader rebuilds objects of one class: its kind, and for classes rebuilt from their
// fields the members in stream order with a fast setter each. Plans are cached per class; the
// surrogate, which belongs to a formatter, is looked up per read.
internal sealed class KReadPlan
{
    public enum eKind { Fields, List, Surrogate, Enum, Dictionary, NotBuildable }

    private static readonly ConcurrentDictionary<Type, KReadPlan> s_plans = new();

    private KReadPlan(eKind kind)
    {
        Kind = kind;
    }

    public eKind Kind { get; private init; }
    public KSerializationSurrogate? Surrogate { get; private init; }
    public string[] Names { get; private init; } = Array.Empty<string>();
    public Type[] Types { get; private init; } = Type.EmptyTypes;
    public Action<object, object?>[] Setters { get; private init; } = Array.Empty<Action<object, object?>>();
    public FieldInfo? ListItems { get; private init; }
    public FieldInfo? ListSize { get; private init; }

    public static KReadPlan Of(Type type, KBinaryFormatter formatter)
    {
        // A surrogate wins over the other kinds, and its plan bypasses the static cache, which
        // would otherwise hand it to other formatters.
        var surrogate = formatter.FindSurrogate(type);
        if (surrogate is not null)
            return new KReadPlan(eKind.Surrogate) { Surrogate = surrogate };
        return s_plans.GetOrAdd(type, Build);
    }

    private static KReadPlan Build(Type type)
    {
        if (type.IsEnum)
            return new KReadPlan(eKind.Enum);
        // Dictionary implements ISerializable, so this test must come before the next one or
        // dictionaries would end up as NotBuildable.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
            return new KReadPlan(eKind.Dictionary);
        if (!type.IsSerializable || type.IsAbstract || type.IsInterface || typeof(ISerializable).IsAssignableFrom(type))
            return new KReadPlan(eKind.NotBuildable);

        var members = KSerializableMembers.Of(type);
        var isList = type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);
        const BindingFlags instance = BindingFlags.Instance | BindingFlags.NonPublic;
        return new KReadPlan(isList ? eKind.List : eKind.Fields)
        {
            Names = members.Names,
            Types = members.Types,
            Setters = Array.ConvertAll(members.Fields, MakeSetter),
            ListItems = isList ? type.GetField("_items", instance) : null,
            ListSize = isList ? type.GetField("_size", instance) : null,
        };
    }

    // A stored value has been checked against the field type before the setter runs.
    private static Action<object, object?> MakeSetter(FieldInfo field)
    {
        // Without run-time code generation, plain reflection does the same store, only slower.
        if (!RuntimeFeature.IsDynamicCodeSupported)
            return field.SetValue;
        var owner = field.DeclaringType!;
        var method = new DynamicMethod("set_" + field.Name, null, new[] { typeof(object), typeof(object) }, owner.Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        // Unbox yields the address inside the box, so the store changes the caller's boxed struct;
        // Unbox_Any would change a copy and lose the value.
        il.Emit(owner.IsValueType ? OpCodes.Unbox : OpCodes.Castclass, owner);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(field.FieldType.IsValueType ? OpCodes.Unbox_Any : OpCodes.Castclass, field.FieldType);
        il.Emit(OpCodes.Stfld, field);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object?>>();
    }
}
