/*
 * Saves a rotation by component name and rebuilds it by looking up the same names.
 */
using System.Runtime.Serialization;

namespace Kesto;

/// <summary>Writes a rotation quaternion as the 32-bit float members "x", "y", "z", "w".</summary>
public sealed class QuaternionSerializationSurrogate : KSerializationSurrogate
{
    public QuaternionSerializationSurrogate() : base(typeof(System.Numerics.Quaternion))
    {
    }

    /// <inheritdoc />
    public override void GetObjectData(object value, SerializationInfo info)
    {
        // Unboxing throws on null or another type.
        var v = (System.Numerics.Quaternion)value;
        // These names must match the ones SetObjectData reads, as GetSingle throws
        // SerializationException for a missing member.
        info.AddValue("x", v.X);
        info.AddValue("y", v.Y);
        info.AddValue("z", v.Z);
        info.AddValue("w", v.W);
    }

    /// <inheritdoc />
    public override object SetObjectData(SerializationInfo info) => new System.Numerics.Quaternion(info.GetSingle("x"), info.GetSingle("y"), info.GetSingle("z"), info.GetSingle("w"));
}
