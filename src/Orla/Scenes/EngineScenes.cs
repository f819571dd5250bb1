namespace Orla;

/// <summary>
/// Engine scenes by name. A scene is a builder registered in code (or a template instantiated as a root).
/// <see cref="Load"/> replaces the loaded objects: every root not marked with <see cref="SceneObject.KeepAcrossScenes"/>
/// is destroyed at once (hooks run), then the builder runs, inside the call. Main thread.
/// </summary>
public static class EngineScenes
{
    private static readonly Dictionary<string, Action> s_scenes = new(StringComparer.Ordinal);

    /// <summary>Raised after a scene was loaded, with its name.</summary>
    public static event Action<string>? SceneLoaded;

    /// <summary>The scene <see cref="Engine.Start"/> loads when its options name none.</summary>
    public static string? FirstScene { get; set; }

    /// <summary>Name of the last scene loaded; null before the first.</summary>
    public static string? ActiveSceneName { get; private set; }

    /// <summary>The registered scene names.</summary>
    public static IReadOnlyCollection<string> Names => s_scenes.Keys;

    /// <summary>Registers (or replaces) the builder of a scene; the builder creates its objects.</summary>
    public static void Register(string name, Action build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        s_scenes[name] = build;
    }

    /// <summary>Registers a scene made of one template from <see cref="ResourceStore"/>, instantiated as a root.</summary>
    public static void RegisterTemplate(string name, string templatePath) =>
        Register(name, () =>
        {
            var template = ResourceStore.Load<SceneObject>(templatePath);
            if (template != null)
            {
                SceneObject.Instantiate(template);
            }
        });

    /// <summary>True when a scene of that name is registered.</summary>
    public static bool IsRegistered(string name) => s_scenes.ContainsKey(name);

    /// <summary>Loads a scene (see the class summary). An unknown name is logged as an error and changes nothing.</summary>
    /// <returns>False when the scene is not registered.</returns>
    public static bool Load(string name)
    {
        if (name == null || !s_scenes.TryGetValue(name, out var build))
        {
            Log.Error($"Scene \"{name}\" is not registered.");
            return false;
        }

        var roots = SceneObject.GetRootObjects();
        foreach (var root in roots)
        {
            if (!root._keptAcrossScenes)
            {
                SceneObject.DestroyImmediate(root);
            }
        }

        ActiveSceneName = name;
        try
        {
            build();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Building scene \"{name}\" failed");
        }

        try
        {
            SceneLoaded?.Invoke(name);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"A handler of scene \"{name}\" loading failed");
        }

        return true;
    }

    internal static void Reset()
    {
        s_scenes.Clear();
        SceneLoaded = null;
        FirstScene = null;
        ActiveSceneName = null;
    }
}
