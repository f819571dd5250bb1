using System.Runtime.Serialization;

namespace Kesto;

/// <summary>Writes a three-float vector as the 32-bit float members "x", "y", "z".</summary>
public sealed class Vector3SerializationSurrogate : KSerializationSurrogate
{
    public Vector3SerializationSurrogate() : base(typeof(System.Numerics.Vector3))
    {
    }

    /// <inheritdoc />
    public override void GetObjectData(object value, SerializationInfo info)
    {
        var v = (System.Numerics.Vector3)value;
        info.AddValue("x", v.X);
        info.AddValue("y", v.Y);
        info.AddValue("z", v.Z);
    }

    /// <inheritdoc />
    public override object SetObjectData(SerializationInfo info) => new System.Numerics.Vector3(info.GetSingle("x"), info.GetSingle("y"), info.GetSingle("z"));
}
