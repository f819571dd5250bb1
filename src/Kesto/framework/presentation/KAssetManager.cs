using System.Numerics;
using Orla;

namespace Kesto;

/// <summary>
/// The single front for loading assets by path and instantiating templates, with an optional cache of
/// handles by path. Forms without a kind use <see cref="DefaultAssetType"/>. Main thread only; asynchronous
/// loads continue on the main thread.
/// </summary>
public static class KAssetManager
{
    private static readonly Dictionary<string, KAsset> _cachingAssets = new(StringComparer.Ordinal);

    /// <summary>Kind used by the forms that take none. The desktop build sets <see cref="eAssetType.OrlaResources"/> at start-up.</summary>
    public static eAssetType DefaultAssetType { get; set; } = eAssetType.AddressableAsset;

    /// <summary>
    /// A handle for the path: with caching, the cached handle when there is one (whatever kind it was made with),
    /// else a new one added to the cache; without caching always a new, unloaded handle.
    /// </summary>
    public static KAsset GetAsset(eAssetType assetType, string path, bool caching = false)
    {
        if (caching && _cachingAssets.TryGetValue(path, out var cached))
            return cached;

        var asset = new KAsset(assetType, path);
        if (caching)
            _cachingAssets[path] = asset;
        return asset;
    }

    public static KAsset GetAsset(string path, bool caching = false) => GetAsset(DefaultAssetType, path, caching);

    /// <summary>
    /// The loaded object as <typeparamref name="T"/>; null when the path holds nothing (or the kind loads nothing).
    /// A path that holds an asset of another type throws <see cref="InvalidCastException"/>.
    /// </summary>
    public static T? Load<T>(eAssetType assetType, string path, bool caching = false) where T : class
    {
        var asset = GetAsset(assetType, path, caching);
        return asset.IsLoaded && asset.LoadedAsset is T loaded ? loaded : asset.Load<T>();
    }

    public static T? Load<T>(string path, bool caching = false) where T : class => Load<T>(DefaultAssetType, path, caching);

    /// <summary>As <see cref="Load{T}(eAssetType, string, bool)"/> without blocking.</summary>
    public static async Task<T?> LoadAsync<T>(eAssetType assetType, string path, bool caching = false) where T : class
    {
        var asset = GetAsset(assetType, path, caching);
        return asset.IsLoaded && asset.LoadedAsset is T loaded ? loaded : await asset.LoadAsync<T>();
    }

    public static Task<T?> LoadAsync<T>(string path, bool caching = false) where T : class => LoadAsync<T>(DefaultAssetType, path, caching);

    /// <summary>A new instance of the template at <paramref name="path"/>, or null (also for an empty path).</summary>
    public static SceneObject? Instantiate(eAssetType assetType, string path, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (string.IsNullOrEmpty(path))
            return null;

        var asset = GetAsset(assetType, path);
        if (!asset.IsLoaded)
            asset.Load<SceneObject>();
        return asset.Instantiate(position, rotation, parent);
    }

    /// <summary>The <typeparamref name="T"/> of a new instance (the object itself when <typeparamref name="T"/> is <see cref="SceneObject"/>), or null.</summary>
    public static T? Instantiate<T>(eAssetType assetType, string path, Vector3 position, Quaternion rotation, Transform? parent = null) where T : class =>
        Pick<T>(Instantiate(assetType, path, position, rotation, parent));

    public static T? Instantiate<T>(eAssetType assetType, string path) where T : class =>
        Instantiate<T>(assetType, path, Vector3.Zero, Quaternion.Identity);

    public static T? Instantiate<T>(string path, Vector3 position, Quaternion rotation, Transform? parent = null) where T : class =>
        Instantiate<T>(DefaultAssetType, path, position, rotation, parent);

    public static T? Instantiate<T>(string path) where T : class =>
        Instantiate<T>(DefaultAssetType, path, Vector3.Zero, Quaternion.Identity);

    /// <summary>Loads the template when the handle holds nothing yet, then instantiates it; null for an empty path.</summary>
    public static async Task<SceneObject?> InstantiateAsync(eAssetType assetType, string path, Vector3 position, Quaternion rotation, Transform? parent = null, bool caching = false)
    {
        if (string.IsNullOrEmpty(path))
            return null;

        var asset = GetAsset(assetType, path, caching);
        if (!asset.IsLoaded)
            await asset.LoadAsync<SceneObject>();
        return await asset.InstantiateAsync(position, rotation, parent);
    }

    public static Task<SceneObject?> InstantiateAsync(eAssetType assetType, string path) =>
        InstantiateAsync(assetType, path, Vector3.Zero, Quaternion.Identity);

    public static Task<SceneObject?> InstantiateAsync(string path, Vector3 position, Quaternion rotation, Transform? parent = null, bool caching = false) =>
        InstantiateAsync(DefaultAssetType, path, position, rotation, parent, caching);

    public static Task<SceneObject?> InstantiateAsync(string path) =>
        InstantiateAsync(DefaultAssetType, path, Vector3.Zero, Quaternion.Identity);

    /// <summary>The new scene object when <typeparamref name="T"/> is the scene-object type, otherwise its <typeparamref name="T"/> component; or null.</summary>
    public static async Task<T?> InstantiateAsync<T>(eAssetType assetType, string path, Vector3 position, Quaternion rotation, Transform? parent = null, bool caching = false) where T : class =>
        Pick<T>(await InstantiateAsync(assetType, path, position, rotation, parent, caching));

    public static Task<T?> InstantiateAsync<T>(eAssetType assetType, string path) where T : class =>
        InstantiateAsync<T>(assetType, path, Vector3.Zero, Quaternion.Identity);

    public static Task<T?> InstantiateAsync<T>(string path, Vector3 position, Quaternion rotation, Transform? parent = null, bool caching = false) where T : class =>
        InstantiateAsync<T>(DefaultAssetType, path, position, rotation, parent, caching);

    public static Task<T?> InstantiateAsync<T>(string path) where T : class =>
        InstantiateAsync<T>(DefaultAssetType, path, Vector3.Zero, Quaternion.Identity);

    /// <summary>No effect: packaged resources are released by the engine.</summary>
    public static void ReleaseAsset(string path)
    {
    }

    /// <summary>Empties the cache and lets the engine forget assets nothing uses any more.</summary>
    public static void ReleaseCachingAssets()
    {
        _cachingAssets.Clear();
        ResourceStore.ClearCache();
    }

    /// <summary>Completes at once: there is nothing to download.</summary>
    public static Task DownloadAllAssets(IEnumerable<string> keys) => Task.CompletedTask;

    /// <summary>Always 0.</summary>
    public static float GetDownloadPercent() => 0f;

    private static T? Pick<T>(SceneObject? instance) where T : class
    {
        if (instance is null)
            return null;
        if (instance is T itself)
            return itself;
        return instance.GetComponent<T>();
    }
}
