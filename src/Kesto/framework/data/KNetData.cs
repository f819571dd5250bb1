namespace Kesto;

/// <summary>
/// Base of every data record. Records are plain serializable classes; the identifier is
/// run-time bookkeeping only and never reaches a data-info file.
/// </summary>
[Serializable]
public class KNetData : ICloneable
{
    /// <summary>An identifier for the record; 0 until someone assigns one. Not serialized.</summary>
    [field: NonSerialized]
    public virtual long Guid { get; set; }

    /// <summary>A shallow member-wise copy of this record, as a new object.</summary>
    public virtual object Clone() => MemberwiseClone();

    /// <summary>Hook for records that stream themselves; the base reads nothing.</summary>
    public virtual void Read(BinaryReader reader)
    {
    }

    /// <summary>Hook for records that stream themselves; the base writes nothing.</summary>
    public virtual void Write(BinaryWriter writer)
    {
    }
}
