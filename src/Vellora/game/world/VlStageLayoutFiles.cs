namespace Kesto.Vellora;

/// <summary>
/// The layout files of the layout tools: one MS-NRBF object graph per file whose root is a
/// <see cref="List{T}"/> of <see cref="VlPickObjectData"/> or of <see cref="VlTrapObjectData"/>. They are written
/// by the framework's writer without its surrogates, so the bytes are those of the platform's formatter for the
/// same list, and read back by the framework's reader, which builds only the two record classes (and the
/// standard list) of these files. The game itself never reads them. Main thread or any one thread at a time.
/// </summary>
public static class VlStageLayoutFiles
{
    static VlStageLayoutFiles() => RegisterSerializedTypes();

    /// <summary>Lets the framework's reader build the records of the layout files. Safe to call again.</summary>
    public static void RegisterSerializedTypes()
    {
        KSerialization.AllowType(typeof(VlPickObjectData));
        KSerialization.AllowType(typeof(VlTrapObjectData));
        KSerialization.AllowType(typeof(eTemplateType));
    }

    /// <summary>Writes <paramref name="records"/> to <paramref name="stream"/> as the files hold them.</summary>
    public static void Write<T>(Stream stream, List<T> records)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(records);
        // The files carry no engine value types: written without the framework's surrogates.
        new KBinaryFormatter().Serialize(stream, records);
    }

    /// <summary>The bytes of a layout file holding <paramref name="records"/>.</summary>
    public static byte[] ToBytes<T>(List<T> records)
        where T : class
    {
        using var stream = new MemoryStream();
        Write(stream, records);
        return stream.ToArray();
    }

    /// <summary>Writes <paramref name="records"/> to the file at <paramref name="path"/> (created or overwritten; its folder is created).</summary>
    public static void WriteFile<T>(string path, List<T> records)
        where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        WriteIfChanged(path, ToBytes(records));
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> unless the file already holds exactly them (then it
    /// is left as it was, time stamp included); a new content replaces the old one only once it is complete on the
    /// disk, so a failed write leaves the old file. The folder must exist. Throws what the write throws.
    /// </summary>
    public static void WriteIfChanged(string path, byte[] bytes)
    {
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
            return;
        var temporary = path + ".tmp";
        try
        {
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The failure to report is the write's; a leftover temporary file is harmless.
            }

            throw;
        }
    }

    /// <summary>
    /// Reads a layout file's list. A stream that is not such a file (malformed, another root class, a class the
    /// files never hold) throws <see cref="System.Runtime.Serialization.SerializationException"/>.
    /// </summary>
    public static List<T> Read<T>(Stream stream)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(stream);
        RegisterSerializedTypes();
        return KSerialization.Deserialize<List<T>>(stream)
            ?? throw new System.Runtime.Serialization.SerializationException("The layout file holds no list.");
    }

    /// <summary>Reads the layout file at <paramref name="path"/>, as <see cref="Read{T}(Stream)"/>.</summary>
    public static List<T> ReadFile<T>(string path)
        where T : class
    {
        using var stream = File.OpenRead(path);
        return Read<T>(stream);
    }
}
