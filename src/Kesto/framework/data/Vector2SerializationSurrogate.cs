using System.Runtime.Serialization;

namespace Kesto;

/// <summary>Writes a two-float vector as the 32-bit float members "x", "y".</summary>
public sealed class Vector2SerializationSurrogate : KSerializationSurrogate
{
    public Vector2SerializationSurrogate() : base(typeof(System.Numerics.Vector2))
    {
    }

    /// <inheritdoc />
    public override void GetObjectData(object value, SerializationInfo info)
    {
        var v = (System.Numerics.Vector2)value;
        info.AddValue("x", v.X);
        info.AddValue("y", v.Y);
    }

    /// <inheritdoc />
    public override object SetObjectData(SerializationInfo info) => new System.Numerics.Vector2(info.GetSingle("x"), info.GetSingle("y"));
}
