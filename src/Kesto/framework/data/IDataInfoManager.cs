namespace Kesto;

/// <summary>What the data-info loading helpers need from a table manager.</summary>
public interface IDataInfoManager
{
    /// <summary>Empties the manager's tables.</summary>
    void Clear();

    /// <summary>Writes the manager's object graph to the file.</summary>
    void WriteAllBinaryDataInfos(string filename);

    /// <summary>Reads a manager from the file, adopts its tables and returns the object read.</summary>
    object? ReadAllBinaryDataInfos(string filename);
}
