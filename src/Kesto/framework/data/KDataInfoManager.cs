using System.Collections;
using System.Reflection;

namespace Kesto;

/// <summary>
/// The process-wide manager of the data tables. A game subclass adds its tables as instance fields;
/// those fields are what the binary data-info file holds. Constructing a manager makes it the
/// singleton; a manager read from a file is made without its constructor and only feeds the
/// existing singleton through <see cref="CloneDataInfos"/>.
/// </summary>
[Serializable]
public partial class KDataInfoManager : IDataInfoManager
{
    /// <summary>The current manager (the singleton).</summary>
    protected static KDataInfoManager? _instance;

    /// <summary>Makes the new manager the singleton, replacing any earlier one.</summary>
    public KDataInfoManager()
    {
        _instance = this;
    }

    /// <summary>The singleton, or null before the first manager exists.</summary>
    public static KDataInfoManager? Instance => _instance;

    /// <summary>
    /// Empties every public field (instance or class-level) of the actual class whose declared type
    /// is a dictionary or a list. A subclass clears its non-public tables itself. A public table
    /// field holding no object throws <see cref="InvalidOperationException"/>.
    /// </summary>
    public virtual void Clear()
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static;
        foreach (var field in GetType().GetFields(flags))
        {
            var type = field.FieldType;
            var isDictionary = typeof(IDictionary).IsAssignableFrom(type);
            var isList = !type.IsArray && typeof(IList).IsAssignableFrom(type);
            if (!isDictionary && !isList)
                continue;
            var value = field.GetValue(field.IsStatic ? null : this)
                ?? throw new InvalidOperationException($"The table field '{field.Name}' of {GetType().FullName} holds no object.");
            if (isDictionary)
                ((IDictionary)value).Clear();
            else
                ((IList)value).Clear();
        }
    }

    /// <summary>Fills the tables from a workbook (tooling). The base does nothing.</summary>
    public virtual void ImportExcelDatas(KExcelWorkBook workBook)
    {
    }

    /// <summary>Post-processing on the object read, after the singleton adopted its tables. The base does nothing.</summary>
    public virtual void OnLoad()
    {
    }

    /// <summary>Adopts the tables of <paramref name="src"/>, a manager of the same class. The base does nothing.</summary>
    public virtual void CloneDataInfos(KDataInfoManager src)
    {
    }

    /// <summary>Reads tables from a spreadsheet file; the base does nothing and returns false.</summary>
    public virtual bool LoadExcelDataInfos(string filename, bool force) => false;

    /// <summary>Writes this manager's object graph to the file; file errors reach the caller.</summary>
    public void WriteAllBinaryDataInfos(string filename)
    {
        KUtil.SerializeBinary(filename, this);
        KLogger.Write("[DataInfoManager] WriteAllBinaryDataInfos:{0}", filename);
    }

    /// <summary>
    /// Reads a manager from the file and adopts it (see <see cref="ReadAllBinaryDataInfos(byte[])"/>).
    /// A missing file changes nothing, logs an error and returns null.
    /// </summary>
    public object? ReadAllBinaryDataInfos(string filename)
    {
        var loaded = KUtil.DeserializeBinary<KDataInfoManager>(filename);
        if (loaded is null)
        {
            KLogger.WriteError("[DataInfoManager] ReadAllBinaryDataInfos: no data-info file at {0}", filename);
            return null;
        }
        Adopt(loaded);
        KLogger.ColorWrite(eLogColor.CYAN, "[DataInfoManager] ReadAllBinaryDataInfos:{0}", filename);
        return loaded;
    }

    /// <summary>
    /// Reads a manager from the bytes of a data-info file; the singleton (if any) adopts its tables
    /// through <see cref="CloneDataInfos"/>, otherwise the object read becomes the singleton; then
    /// <see cref="OnLoad"/> runs on the object read. A malformed stream, a class not allowed or a root
    /// that is not a manager throws <see cref="System.Runtime.Serialization.SerializationException"/>
    /// before anything changes.
    /// </summary>
    public object ReadAllBinaryDataInfos(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var loaded = KUtil.DeserializeBinary<KDataInfoManager>(bytes)
            ?? throw new System.Runtime.Serialization.SerializationException("The data-info holds no manager (its root is null).");
        Adopt(loaded);
        KLogger.ColorWrite(eLogColor.CYAN, "[DataInfoManager] ReadAllBinaryDataInfos:");
        return loaded;
    }

    /// <summary>Writes the manager's JSON text (<see cref="KUtil.ToJson"/>) to the file.</summary>
    public void WriteAllJsonFile(string filename)
    {
        KUtil.WriteAllText(filename, KUtil.ToJson(this));
        KLogger.Write("[DataInfoManager] WriteAllJsonDataInfos:{0}", filename);
    }

    /// <summary>
    /// Builds a manager of this object's class from JSON and adopts it like the binary read. The
    /// singleton stays the one that existed before.
    /// </summary>
    public object? ReadAllJsonText(string json)
    {
        var previous = _instance;
        KDataInfoManager? loaded;
        try
        {
            loaded = KUtil.FromJson(json, GetType()) as KDataInfoManager;
        }
        finally
        {
            // Building from JSON runs the constructor, which must not displace the singleton.
            _instance = previous;
        }
        if (loaded is null)
            return null;
        Adopt(loaded);
        KLogger.ColorWrite(eLogColor.CYAN, "[DataInfoManager] ReadAllJsonDataInfos:");
        return loaded;
    }

    private static void Adopt(KDataInfoManager loaded)
    {
        if (_instance is not null)
            _instance.CloneDataInfos(loaded);
        else
            _instance = loaded;
        loaded.OnLoad();
    }
}
