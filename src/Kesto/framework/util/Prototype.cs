namespace Kesto;

/// <summary>Base of objects that copy themselves.</summary>
public abstract class Prototype
{
    /// <summary>A copy of this object.</summary>
    public abstract Prototype Clone();
}
