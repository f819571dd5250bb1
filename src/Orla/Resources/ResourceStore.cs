using System.IO.Enumeration;

namespace Orla;

/// <summary>
/// Packaged resources by path: '/'-separated, without extension, relative to a resource root
/// ("00. DataInfo/ObjectDatas/Coin_1_1", "99. Sound/Effect/Coin"). A load looks, in order, at entries
/// registered in code, at what was loaded before (each path and type is decoded once and then shared), and at
/// files under the roots (the most recently added root first; default "Assets/Resources" beside the executable).
/// Which file fits is decided by the loaders registered per extension and asset type: templates
/// (<see cref="SceneObject"/>) are "*.template.json"; <see cref="TextAsset"/> is any file (known text and binary
/// extensions first); <see cref="AudioClip"/> .wav/.ogg/.mp3/.flac; <see cref="Texture"/> .png/.jpg/.jpeg/.bmp/.tga/.gif/.qoi.
/// A path that is missing gives null and a warning; a file that fails to decode gives null and an error naming
/// the file. Paths that leave the root ("..", absolute paths) are refused. Thread-safe.
/// </summary>
public static class ResourceStore
{
    private static readonly object s_lock = new();
    private static readonly List<string> s_roots = new();
    private static readonly Dictionary<string, List<object>> s_registered = new(StringComparer.Ordinal);
    private static readonly Dictionary<(string Path, Type Type), object> s_cache = new();
    private static readonly List<LoaderEntry> s_loaders = new();
    private static readonly HashSet<string> s_textExtensions = new(StringComparer.OrdinalIgnoreCase)
    {
        ".txt", ".json", ".bytes", ".csv", ".xml", ".yaml", ".yml", ".html", ".htm", ".md", ".dat", ".bin",
    };

    private sealed record LoaderEntry(string Extension, Type AssetType, Func<ResourceFile, object?> Load);

    static ResourceStore()
    {
        RegisterDefaultLoaders();
        s_roots.Add(DefaultRoot);
    }

    /// <summary>"Assets/Resources" beside the executable.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "Assets", "Resources");

    /// <summary>The roots, in search order.</summary>
    public static IReadOnlyList<string> Roots
    {
        get
        {
            lock (s_lock)
            {
                return s_roots.ToArray();
            }
        }
    }

    /// <summary>Adds a folder to search, before the roots already added. Adding a root again moves it to the front.</summary>
    public static void AddRoot(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var full = Path.GetFullPath(folder);
        lock (s_lock)
        {
            s_roots.Remove(full);
            s_roots.Insert(0, full);
        }
    }

    /// <summary>Removes every root (including the default).</summary>
    public static void ClearRoots()
    {
        lock (s_lock)
        {
            s_roots.Clear();
        }
    }

    /// <summary>Registers an asset made in code under <paramref name="path"/>; it wins over files. Several assets of different types may share a path.</summary>
    public static void Register(string path, object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var key = Normalize(path) ?? throw new ArgumentException($"Resource path \"{path}\" is not allowed.", nameof(path));
        lock (s_lock)
        {
            if (!s_registered.TryGetValue(key, out var list))
            {
                s_registered[key] = list = new List<object>();
            }

            list.RemoveAll(o => o.GetType() == asset.GetType());
            list.Add(asset);
        }
    }

    /// <summary>Removes what was registered under <paramref name="path"/> and forgets what was loaded from it.</summary>
    public static void Unregister(string path)
    {
        var key = Normalize(path);
        if (key == null)
        {
            return;
        }

        lock (s_lock)
        {
            s_registered.Remove(key);
            foreach (var k in s_cache.Keys.Where(k => k.Path == key).ToList())
            {
                s_cache.Remove(k);
            }
        }
    }

    /// <summary>
    /// Registers how files with <paramref name="extension"/> (".png", ".template.json") become assets of
    /// <paramref name="assetType"/>; replaces a loader for the same extension and type. The loader may return
    /// null or throw for a bad file (logged with the file named). It may run on a worker thread for <see cref="LoadAsync{T}"/>
    /// when no main-thread context is current. Loaders stay registered across <see cref="Engine.Reset"/>.
    /// </summary>
    public static void RegisterLoader(string extension, Type assetType, Func<ResourceFile, object?> loader)
    {
        ArgumentException.ThrowIfNullOrEmpty(extension);
        ArgumentNullException.ThrowIfNull(assetType);
        ArgumentNullException.ThrowIfNull(loader);
        var ext = (extension.StartsWith('.') ? extension : "." + extension).ToLowerInvariant();
        lock (s_lock)
        {
            s_loaders.RemoveAll(l => l.Extension == ext && l.AssetType == assetType);
            s_loaders.Add(new LoaderEntry(ext, assetType, loader));

            // Longer extensions first so ".template.json" is tried before ".json".
            s_loaders.Sort(static (a, b) => b.Extension.Length.CompareTo(a.Extension.Length));
            foreach (var k in s_cache.Keys.Where(k => k.Type.IsAssignableFrom(assetType) || assetType.IsAssignableFrom(k.Type)).ToList())
            {
                s_cache.Remove(k);
            }
        }
    }

    /// <summary>
    /// The asset of type <typeparamref name="T"/> at <paramref name="path"/>, or null when there is none (with a
    /// warning unless <paramref name="logMissing"/> is false; a file that fails to decode is always an error).
    /// </summary>
    public static T? Load<T>(string path, bool logMissing = true) where T : class => (T?)Load(path, typeof(T), logMissing);

    /// <summary>As <see cref="Load{T}"/> for a type known at run time.</summary>
    public static object? Load(string path, Type type, bool logMissing = true)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!TryFind(path, type, out var key, out var found, out var file, out var loader, quiet: !logMissing))
        {
            return null;
        }

        if (found != null)
        {
            return found;
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Resource \"{key}\": cannot read {file}: {e.Message}");
            return null;
        }

        return Decode(key!, type, file!, loader!, bytes);
    }

    /// <summary>
    /// Loads without blocking: the file is read on a worker; decoding continues on the caller's context (the main
    /// thread when called there). Completes with null when missing or malformed, as <see cref="Load{T}"/>.
    /// </summary>
    public static async Task<T?> LoadAsync<T>(string path, bool logMissing = true) where T : class
    {
        if (!TryFind(path, typeof(T), out var key, out var found, out var file, out var loader, quiet: !logMissing))
        {
            return null;
        }

        if (found != null)
        {
            return (T)found;
        }

        byte[] bytes;
        try
        {
            bytes = await File.ReadAllBytesAsync(file!).ConfigureAwait(true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Resource \"{key}\": cannot read {file}: {e.Message}");
            return null;
        }

        return (T?)Decode(key!, typeof(T), file!, loader!, bytes);
    }

    /// <summary>True when <see cref="Load{T}"/> would find something (nothing is decoded, nothing logged).</summary>
    public static bool Exists<T>(string path) where T : class => TryFind(path, typeof(T), out _, out _, out _, out _, quiet: true);

    /// <summary>Forgets decoded assets so the next load reads the files again (registered entries stay).</summary>
    public static void ClearCache()
    {
        lock (s_lock)
        {
            s_cache.Clear();
        }
    }

    /// <summary>The path an asset was registered or loaded under, or null when the store does not know it.</summary>
    public static string? PathOf(object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        lock (s_lock)
        {
            foreach (var (path, list) in s_registered)
            {
                foreach (var o in list)
                {
                    if (ReferenceEquals(o, asset))
                    {
                        return path;
                    }
                }
            }

            foreach (var (key, value) in s_cache)
            {
                if (ReferenceEquals(value, asset))
                {
                    return key.Path;
                }
            }
        }

        return null;
    }

    internal static void Reset()
    {
        lock (s_lock)
        {
            s_registered.Clear();
            s_cache.Clear();
            s_roots.Clear();
            s_roots.Add(DefaultRoot);
        }
    }

    /// <summary>The path in canonical form, or null when it is empty or would leave the root.</summary>
    internal static string? Normalize(string? path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            return null;
        }

        var p = path.Replace('\\', '/').Trim('/');
        if (p.Length == 0 || Path.IsPathRooted(p) || p.Contains(':') || p.Contains('\0'))
        {
            return null;
        }

        // A doubled separator ("Effect//Coin", from joining a folder that already ends in '/') names the same
        // resource; only "." and ".." segments are refused, since they could leave the root.
        while (p.Contains("//", StringComparison.Ordinal))
        {
            p = p.Replace("//", "/", StringComparison.Ordinal);
        }

        foreach (var segment in p.Split('/'))
        {
            if (segment is "." or "..")
            {
                return null;
            }
        }

        return p;
    }

    private static bool TryFind(string path, Type type, out string? key, out object? found, out string? file, out Func<ResourceFile, object?>? loader, bool quiet = false)
    {
        found = null;
        file = null;
        loader = null;
        key = Normalize(path);
        if (key == null)
        {
            if (!quiet)
            {
                Log.Error($"Resource path \"{path}\" is not allowed (empty, absolute or leaving the resource folder).");
            }

            return false;
        }

        LoaderEntry[] loaders;
        string[] roots;
        lock (s_lock)
        {
            if (s_registered.TryGetValue(key, out var entries))
            {
                foreach (var e in entries)
                {
                    if (type.IsInstanceOfType(e))
                    {
                        found = e;
                        return true;
                    }
                }
            }

            if (s_cache.TryGetValue((key, type), out var cached))
            {
                found = cached;
                return true;
            }

            loaders = s_loaders.ToArray();
            roots = s_roots.ToArray();
        }

        int slash = key.LastIndexOf('/');
        string dirPart = slash < 0 ? string.Empty : key[..slash];
        string baseName = key[(slash + 1)..];
        foreach (var root in roots)
        {
            var dir = ResolveDirectory(root, dirPart);
            if (dir == null)
            {
                continue;
            }

            // A file named exactly as asked is taken before the folder is searched for the name in another case:
            // most lookups then cost one check per extension instead of a walk through the folder.
            foreach (var ignoreCase in s_caseModes)
            {
                foreach (var l in loaders)
                {
                    if (!type.IsAssignableFrom(l.AssetType))
                    {
                        continue;
                    }

                    var candidate = ignoreCase ? FindFileIgnoringCase(dir, baseName + l.Extension) : ExactFile(dir, baseName + l.Extension);
                    if (candidate != null)
                    {
                        file = candidate;
                        loader = l.Load;
                        return true;
                    }
                }
            }

            if (type == typeof(TextAsset) || type == typeof(object))
            {
                // Any other file is readable as raw bytes.
                var any = FindAnyWithBase(dir, baseName);
                if (any != null)
                {
                    file = any;
                    loader = static f => new TextAsset(f.Name, f.Bytes);
                    return true;
                }
            }
        }

        if (!quiet)
        {
            Log.Warning($"Resource not found: \"{key}\" ({type.Name}).");
        }

        return false;
    }

    private static object? Decode(string key, Type type, string file, Func<ResourceFile, object?> loader, byte[] bytes)
    {
        var name = Path.GetFileName(file);
        var ext = ExtensionOf(name, key);
        object? asset;
        try
        {
            asset = loader(new ResourceFile(key, file, ext, bytes));
        }
        catch (Exception e)
        {
            Log.Error($"Resource \"{key}\" ({file}) could not be loaded: {e.Message}");
            return null;
        }

        if (asset == null || !type.IsInstanceOfType(asset))
        {
            Log.Error($"Resource \"{key}\" ({file}) could not be loaded as {type.Name}.");
            return null;
        }

        lock (s_lock)
        {
            if (s_cache.TryGetValue((key, type), out var raced))
            {
                return raced;
            }

            s_cache[(key, type)] = asset;
        }

        return asset;
    }

    private static string ExtensionOf(string fileName, string key)
    {
        int slash = key.LastIndexOf('/');
        int baseLength = key.Length - slash - 1;
        return baseLength < fileName.Length ? fileName[baseLength..].ToLowerInvariant() : string.Empty;
    }

    private static string? ResolveDirectory(string root, string relative)
    {
        if (!Directory.Exists(root))
        {
            return null;
        }

        if (relative.Length == 0)
        {
            return root;
        }

        var exact = Path.Combine(root, relative);
        if (Directory.Exists(exact))
        {
            return exact;
        }

        // Authors write paths on case-insensitive systems; find the folders whatever their case.
        var dir = root;
        foreach (var segment in relative.Split('/'))
        {
            var next = Path.Combine(dir, segment);
            if (!Directory.Exists(next))
            {
                next = Directory.EnumerateDirectories(dir).FirstOrDefault(d => string.Equals(Path.GetFileName(d), segment, StringComparison.OrdinalIgnoreCase));
                if (next == null)
                {
                    return null;
                }
            }

            dir = next;
        }

        return dir;
    }

    private static readonly bool[] s_caseModes = [false, true];

    private static string? ExactFile(string dir, string fileName)
    {
        var exact = Path.Combine(dir, fileName);
        return File.Exists(exact) ? exact : null;
    }

    private static string? FindFileIgnoringCase(string dir, string fileName)
    {
        // Compared on the directory entries' own characters: a path string per file of a large folder (hundreds of
        // voice clips) for every lookup of a name in another case or with another extension was the most garbage a
        // played stage made.
        var matches = new FileSystemEnumerable<string>(dir, static (ref FileSystemEntry entry) => entry.ToFullPath(), s_findOptions)
        {
            ShouldIncludePredicate = (ref FileSystemEntry entry) => !entry.IsDirectory && entry.FileName.Equals(fileName, StringComparison.OrdinalIgnoreCase),
        };
        foreach (var f in matches)
        {
            return f;
        }

        return null;
    }

    private static readonly EnumerationOptions s_findOptions = new() { RecurseSubdirectories = false, AttributesToSkip = 0, IgnoreInaccessible = false };

    private static string? FindAnyWithBase(string dir, string baseName)
    {
        string? fallback = null;
        foreach (var f in Directory.EnumerateFiles(dir))
        {
            var name = Path.GetFileName(f);
            if (name.Length > baseName.Length && name[baseName.Length] == '.' && name.StartsWith(baseName, StringComparison.OrdinalIgnoreCase))
            {
                if (s_textExtensions.Contains(Path.GetExtension(name)))
                {
                    return f;
                }

                fallback ??= f;
            }
        }

        return fallback;
    }

    private static void RegisterDefaultLoaders()
    {
        RegisterLoader(".template.json", typeof(SceneObject), static f => TemplateReader.Read(f.Bytes, f.FilePath));
        foreach (var ext in s_textExtensions)
        {
            RegisterLoader(ext, typeof(TextAsset), static f => new TextAsset(f.Name, f.Bytes));
        }

        foreach (var ext in new[] { ".wav", ".ogg", ".mp3", ".flac" })
        {
            RegisterLoader(ext, typeof(AudioClip), static f => new AudioClip(f.Name, f.Extension == ".wav" ? AudioClip.ReadWavLength(f.Bytes) : 0f, f.Bytes, f.Extension));
        }

        foreach (var ext in new[] { ".png", ".jpg", ".jpeg", ".bmp", ".tga", ".gif", ".qoi" })
        {
            RegisterLoader(ext, typeof(Texture), static f =>
            {
                var (w, h) = Texture.ReadPngSize(f.Bytes);
                return new Texture(f.Name, w, h, f.Bytes, f.Extension);
            });
        }
    }
}
