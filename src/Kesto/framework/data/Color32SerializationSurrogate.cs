using System.Runtime.Serialization;

namespace Kesto;

/// <summary>Writes a byte colour as the unsigned 8-bit members "r", "g", "b", "a".</summary>
public sealed class Color32SerializationSurrogate : KSerializationSurrogate
{
    public Color32SerializationSurrogate() : base(typeof(KColor32))
    {
    }

    /// <inheritdoc />
    public override void GetObjectData(object value, SerializationInfo info)
    {
        var c = (KColor32)value;
        info.AddValue("r", c.R);
        info.AddValue("g", c.G);
        info.AddValue("b", c.B);
        info.AddValue("a", c.A);
    }

    /// <inheritdoc />
    public override object SetObjectData(SerializationInfo info) =>
        new KColor32(info.GetByte("r"), info.GetByte("g"), info.GetByte("b"), info.GetByte("a"));
}
