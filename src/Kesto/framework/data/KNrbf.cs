namespace Kesto;

// Record, type and primitive codes of MS-NRBF, shared by the writer and its tests.
internal static class KNrbf
{
    public const byte SerializedStreamHeader = 0;
    public const byte ClassWithId = 1;
    public const byte SystemClassWithMembersAndTypes = 4;
    public const byte ClassWithMembersAndTypes = 5;
    public const byte BinaryObjectString = 6;
    public const byte BinaryArray = 7;
    public const byte MemberPrimitiveTyped = 8;
    public const byte MemberReference = 9;
    public const byte ObjectNull = 10;
    public const byte MessageEnd = 11;
    public const byte BinaryLibrary = 12;
    public const byte ObjectNullMultiple256 = 13;
    public const byte ObjectNullMultiple = 14;
    public const byte ArraySinglePrimitive = 15;
    public const byte ArraySingleObject = 16;
    public const byte ArraySingleString = 17;

    // Binary type codes of member and element type information.
    public const byte TypePrimitive = 0;
    public const byte TypeString = 1;
    public const byte TypeObject = 2;
    public const byte TypeSystemClass = 3;
    public const byte TypeClass = 4;
    public const byte TypeObjectArray = 5;
    public const byte TypeStringArray = 6;
    public const byte TypePrimitiveArray = 7;

    // Binary array kinds.
    public const byte ArraySingle = 0;
    public const byte ArrayJagged = 1;
    public const byte ArraySingleOffset = 3;

    /// <summary>The primitive code of a type as the format knows it, or 0 when it is not a primitive.</summary>
    public static byte PrimitiveCode(Type type)
    {
        if (type.IsPrimitive)
        {
            return Type.GetTypeCode(type) switch
            {
                TypeCode.Boolean => 1,
                TypeCode.Byte => 2,
                TypeCode.Char => 3,
                TypeCode.Double => 6,
                TypeCode.Int16 => 7,
                TypeCode.Int32 => 8,
                TypeCode.Int64 => 9,
                TypeCode.SByte => 10,
                TypeCode.Single => 11,
                TypeCode.UInt16 => 14,
                TypeCode.UInt32 => 15,
                TypeCode.UInt64 => 16,
                _ => 0,
            };
        }
        if (type == typeof(decimal)) return 5;
        if (type == typeof(TimeSpan)) return 12;
        if (type == typeof(DateTime)) return 13;
        return 0;
    }

    /// <summary>Primitive codes whose arrays are written as one block of little-endian bytes.</summary>
    public static bool IsBlockPrimitive(byte code) => code is 1 or 2 or 3 or 6 or 7 or 8 or 9 or 10 or 11 or 14 or 15 or 16;
}
