using System.Numerics;
using Orla;

namespace Kesto;

/// <summary>
/// A handle to one asset: its kind, its path and, once loaded, the loaded object. Only the packaged-resources
/// kind loads; the binary kind instantiates a template that is already loaded; other kinds yield nothing.
/// Main thread only.
/// </summary>
public class KAsset
{
    private readonly eAssetType _assetType;
    private readonly string _assetName;
    private object? _implAsset;

    public KAsset(eAssetType assetType, string assetName)
    {
        _assetType = assetType;
        _assetName = assetName ?? string.Empty;
    }

    public string AssetName => _assetName;

    public eAssetType AssetType => _assetType;

    /// <summary>True once something was loaded into the handle.</summary>
    public bool IsLoaded => _implAsset != null;

    /// <summary>The loaded object, or null.</summary>
    public object? LoadedAsset => _implAsset;

    /// <summary>
    /// Loads the packaged resource at the path (other kinds give null and store nothing). A loaded object that is
    /// not exactly a <typeparamref name="T"/> is an <see cref="InvalidCastException"/> for the caller. When a scene
    /// object fits in <typeparamref name="T"/>, "OnSceneObjectAssetLoaded" is executed globally with the result,
    /// also when it is null.
    /// </summary>
    public T? Load<T>() where T : class
    {
        T? result = null;
        if (_assetType == eAssetType.OrlaResources)
        {
            _implAsset = LoadPackaged<T>();
            result = Convert<T>(_implAsset);
        }

        NotifySceneObjectLoaded(result);
        return result;
    }

    /// <summary>As <see cref="Load{T}"/>, reading the resource without blocking.</summary>
    public async Task<T?> LoadAsync<T>() where T : class
    {
        T? result = null;
        if (_assetType == eAssetType.OrlaResources)
        {
            _implAsset = await LoadPackagedAsync<T>();
            result = Convert<T>(_implAsset);
        }

        NotifySceneObjectLoaded(result);
        return result;
    }

    /// <summary>
    /// A new instance of the loaded template at the placement under <paramref name="parent"/>; the binary kind
    /// also activates it. Null when nothing is loaded, the loaded object is no template, or for other kinds.
    /// </summary>
    public SceneObject? Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (_implAsset is not SceneObject template)
            return null;

        switch (_assetType)
        {
            case eAssetType.OrlaResources:
                return SceneObject.Instantiate(template, position, rotation, parent);
            case eAssetType.KBinary:
                var instance = SceneObject.Instantiate(template, position, rotation, parent);
                instance.SetActive(true);
                return instance;
            default:
                return null;
        }
    }

    /// <summary>
    /// <see cref="Instantiate"/> at once for the packaged and binary kinds (nothing is awaited); null for others.
    /// An error while instantiating is logged as "[KAsset][path]message" and gives null.
    /// </summary>
    public Task<SceneObject?> InstantiateAsync(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (_assetType != eAssetType.OrlaResources && _assetType != eAssetType.KBinary)
            return Task.FromResult<SceneObject?>(null);

        try
        {
            return Task.FromResult(Instantiate(position, rotation, parent));
        }
        catch (Exception e)
        {
            KLogger.WriteError("[KAsset][{0}]{1}", _assetName, e.Message);
            return Task.FromResult<SceneObject?>(null);
        }
    }

    /// <summary>Always 0: loads complete in one step here.</summary>
    public float GetLoadProgress() => 0f;

    /// <summary>Always false: nothing reports progress here.</summary>
    public bool IsLoadDone() => false;

    /// <summary>No effect: packaged resources stay loaded.</summary>
    public void Release()
    {
    }

    /// <summary>Always false: there is no remote catalogue.</summary>
    public bool AddressableResourceExists(string key) => false;

    /// <summary>Completes at once: there is nothing to download.</summary>
    public static Task DownloadAllAssets(IEnumerable<string> keys) => Task.CompletedTask;

    /// <summary>Always 0.</summary>
    public static float GetDownloadPercent() => 0f;

    // Packaged resources are addressed without extension; a key that names a template file with its
    // extension (as window templates are named) finds the same resource.
    private string ResourceKey => _assetName.EndsWith(KWindowManager.TemplateExtension, StringComparison.OrdinalIgnoreCase)
        ? _assetName[..^KWindowManager.TemplateExtension.Length]
        : _assetName;

    private object? LoadPackaged<T>() where T : class
    {
        if (AsksForTemplate<T>())
        {
            if (ResourceStore.Exists<SceneObject>(ResourceKey))
                return ResourceStore.Load<SceneObject>(ResourceKey);
        }
        else if (ResourceStore.Exists<T>(ResourceKey))
        {
            return ResourceStore.Load<T>(ResourceKey);
        }

        // Something of another type at the path is loaded all the same, so that the caller gets the cast error
        // rather than the "none" that only a missing path gives.
        return ResourceStore.Exists<object>(ResourceKey) ? ResourceStore.Load<object>(ResourceKey) : null;
    }

    private async Task<object?> LoadPackagedAsync<T>() where T : class
    {
        if (AsksForTemplate<T>())
        {
            if (ResourceStore.Exists<SceneObject>(ResourceKey))
                return await ResourceStore.LoadAsync<SceneObject>(ResourceKey);
        }
        else if (ResourceStore.Exists<T>(ResourceKey))
        {
            return await ResourceStore.LoadAsync<T>(ResourceKey);
        }

        return ResourceStore.Exists<object>(ResourceKey) ? await ResourceStore.LoadAsync<object>(ResourceKey) : null;
    }

    // A request for a base of SceneObject (object included) means a template, not any file at the path.
    private static bool AsksForTemplate<T>() => typeof(T).IsAssignableFrom(typeof(SceneObject));

    private static T? Convert<T>(object? loaded) where T : class
    {
        if (loaded is null)
            return null;
        if (loaded.GetType() != typeof(T) && !(AsksForTemplate<T>() && loaded is SceneObject))
            throw new InvalidCastException($"Asset is a {loaded.GetType().Name}, not a {typeof(T).Name}.");
        return (T)loaded;
    }

    private static void NotifySceneObjectLoaded<T>(T? result) where T : class
    {
        if (AsksForTemplate<T>())
            KEventHandler.ExecuteEvent<SceneObject?>(KEvents.OnSceneObjectAssetLoaded, result as SceneObject);
    }
}
