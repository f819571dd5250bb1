using System.Runtime.Serialization;

namespace Kesto;

/// <summary>Writes the engine's float colour as the 32-bit float members "r", "g", "b", "a".</summary>
public sealed class ColorSerializationSurrogate : KSerializationSurrogate
{
    public ColorSerializationSurrogate() : base(typeof(Orla.Color))
    {
    }

    /// <inheritdoc />
    public override void GetObjectData(object value, SerializationInfo info)
    {
        var c = (Orla.Color)value;
        info.AddValue("r", c.R);
        info.AddValue("g", c.G);
        info.AddValue("b", c.B);
        info.AddValue("a", c.A);
    }

    /// <inheritdoc />
    public override object SetObjectData(SerializationInfo info) =>
        new Orla.Color(info.GetSingle("r"), info.GetSingle("g"), info.GetSingle("b"), info.GetSingle("a"));
}
