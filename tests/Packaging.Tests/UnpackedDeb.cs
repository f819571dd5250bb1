namespace Packaging.Tests;

/// <summary>A Debian package unpacked once (dpkg-deb -x) for all the tests of a class, removed after them.</summary>
public abstract class UnpackedDeb : IDisposable
{
    protected UnpackedDeb(string deb, string what)
    {
        Folder = Dist.TempFolder(what);
        Dist.UnpackDeb(deb, Tree);
    }

    /// <summary>A temporary folder of the tests: the tree under "tree", anything else beside it.</summary>
    public string Folder { get; }

    /// <summary>The package's files as they would be installed under /.</summary>
    public string Tree => Path.Combine(Folder, "tree");

    public void Dispose()
    {
        if (Directory.Exists(Folder))
            Directory.Delete(Folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}

/// <summary>The game's .deb, unpacked.</summary>
public sealed class GameDeb() : UnpackedDeb(Dist.GameDeb, "game-deb");

/// <summary>The school server's .deb, unpacked.</summary>
public sealed class ServerDeb() : UnpackedDeb(Dist.ServerDeb, "server-deb");
