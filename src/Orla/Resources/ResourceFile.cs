namespace Orla;

/// <summary>A packaged file handed to a resource loader.</summary>
public sealed class ResourceFile
{
    internal ResourceFile(string path, string filePath, string extension, byte[] bytes)
    {
        Path = path;
        FilePath = filePath;
        Extension = extension;
        Bytes = bytes;
    }

    /// <summary>The resource path asked for, without extension ("99. Sound/Effect/Coin").</summary>
    public string Path { get; }

    /// <summary>The file on disk.</summary>
    public string FilePath { get; }

    /// <summary>The matched extension, lower case with the dot (".template.json", ".png").</summary>
    public string Extension { get; }

    /// <summary>The file's bytes.</summary>
    public byte[] Bytes { get; }

    /// <summary>The last segment of the path (the asset's name).</summary>
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];
}
