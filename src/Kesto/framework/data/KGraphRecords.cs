namespace Kesto;

// The records of one MS-NRBF graph as the decoder hands them to the builder. A value (a class
// member or an array item) is null, a boxed primitive, a string, a record, a reference to a record
// that comes later in the stream, or, among array items only, a run of nulls. Nothing here is an
// object of a class the file names: the builder decides what gets created.
internal abstract class KGraphRecord
{
    /// <summary>The object built from this record, once <see cref="IsBuilt"/>.</summary>
    public object? Built;

    public bool IsBuilt;
}

// The class metadata that records of one class share: its name, library and members, and what the
// builder works out once per class (the type, its read plan and where each field's value sits).
internal sealed class KClassMeta
{
    public KClassMeta(string className, string? libraryName, string[] memberNames, byte[] primitiveCodes)
    {
        ClassName = className;
        LibraryName = libraryName;
        MemberNames = memberNames;
        PrimitiveCodes = primitiveCodes;
    }

    public string ClassName { get; }

    /// <summary>The library's recorded name; null for the platform's core library.</summary>
    public string? LibraryName { get; }

    public string[] MemberNames { get; }

    /// <summary>Per member, the primitive code of a member written without a record, else 0.</summary>
    public byte[] PrimitiveCodes { get; }

    public bool IsResolved;
    public Type? Type;
    public KReadPlan? Plan;

    /// <summary>For each field of <see cref="Plan"/>, the index of its member here, or −1.</summary>
    public int[]? FieldMembers;

    public int IndexOf(string name)
    {
        var names = MemberNames;
        for (var i = 0; i < names.Length; i++)
        {
            if (string.Equals(names[i], name, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }
}

internal sealed class KClassRecord : KGraphRecord
{
    public KClassRecord(KClassMeta meta, object?[] values)
    {
        Meta = meta;
        Values = values;
    }

    public KClassMeta Meta { get; }

    /// <summary>The member values, in the order of <see cref="KClassMeta.MemberNames"/>.</summary>
    public object?[] Values { get; }

    public bool HasMember(string name) => Meta.IndexOf(name) >= 0;

    public object? GetRawValue(string name)
    {
        var index = Meta.IndexOf(name);
        return index < 0 ? null : Values[index];
    }
}

internal sealed class KArrayRecord : KGraphRecord
{
    public KArrayRecord(int length, byte elementBinaryType, byte elementCode, string? elementClassName, string? elementLibraryName)
    {
        Length = length;
        ElementBinaryType = elementBinaryType;
        ElementCode = elementCode;
        ElementClassName = elementClassName;
        ElementLibraryName = elementLibraryName;
    }

    /// <summary>The declared number of items.</summary>
    public int Length { get; }

    /// <summary>The binary type of the items (one of the KNrbf type codes).</summary>
    public byte ElementBinaryType { get; }

    /// <summary>The primitive code of primitive items or of the items of primitive-array items.</summary>
    public byte ElementCode { get; }

    public string? ElementClassName { get; }
    public string? ElementLibraryName { get; }

    /// <summary>The finished array of primitive items, read in one go.</summary>
    public Array? Primitives;

    /// <summary>The items of other arrays: values, with runs of nulls as <see cref="KNullRun"/>.</summary>
    public object?[] Items = Array.Empty<object?>();

    public int ItemCount;
}

/// <summary>A run of array items that are all null.</summary>
internal sealed class KNullRun
{
    public KNullRun(int count) => Count = count;

    public int Count { get; }
}

/// <summary>A member reference to a record that had not been read when the reference was.</summary>
internal sealed class KForwardReference
{
    public KForwardReference(int id) => Id = id;

    public int Id { get; }
}
