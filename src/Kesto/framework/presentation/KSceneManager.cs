using Orla;

namespace Kesto;

/// <summary>
/// Switches between the <see cref="KScene"/>s that are child scene objects of its own object: a change
/// deactivates the current scene's object and activates the next one's, completing inside the call.
/// Main thread only.
/// </summary>
public class KSceneManager : Component
{
    private readonly Dictionary<string, KScene> _scenes = new(StringComparer.Ordinal);

    // Filing order, for GetFirstScene (a dictionary does not promise one once names are replaced).
    private readonly List<string> _sceneOrder = new();

    /// <summary>The scene to show first, or null. Set in the scene's template, never by game code.</summary>
    public KScene? _startScene;

    /// <summary>The scene manager, set when the component is created (the last one created wins).</summary>
    public static KSceneManager? Instance { get; private set; }

    /// <summary>The filed scenes by name.</summary>
    public IReadOnlyDictionary<string, KScene> Scenes => _scenes;

    /// <summary>Reads and writes <see cref="KScene.Current"/>.</summary>
    public KScene? ActiveScene
    {
        get => KScene.Current;
        set => KScene.Current = value;
    }

    /// <summary>The start scene set in the template, or null.</summary>
    public KScene? StartScene => _startScene;

    /// <summary>Collects every scene among the descendants (inactive ones too) and hides all but the start scene.</summary>
    protected override void OnCreate()
    {
        Instance = this;
        foreach (var scene in SceneObject.GetComponentsInChildren<KScene>(includeInactive: true))
            AddScene(scene);

        foreach (var name in _sceneOrder)
        {
            var scene = _scenes[name];
            if (scene != _startScene)
                scene.SceneObject.SetActive(false);
        }
    }

    /// <summary>Changes to the start scene, when one is set, without waiting.</summary>
    protected override void OnFirstFrame()
    {
        if (_startScene != null)
            TaskRunner.Forget(ChangeScene(_startScene), "KSceneManager start scene");
    }

    /// <summary>
    /// Makes <paramref name="scene"/> the current scene: deactivates the current one, activates the new one,
    /// then calls <paramref name="onComplete"/>. Completes within the call. False (and "NULL scene" logged)
    /// for no scene; false without the callback when it is already current (its object is re-activated).
    /// An error raised by a scene's hooks or the callback ends the task with that error.
    /// </summary>
    public Task<bool> ChangeScene(KScene? scene, Action? onComplete = null)
    {
        if (scene is null || scene.IsDestroyed)
        {
            KLogger.WriteError("NULL scene");
            return Task.FromResult(false);
        }

        try
        {
            if (scene == KScene.Current)
            {
                scene.SceneObject.SetActive(true);
                return Task.FromResult(false);
            }

            var current = KScene.Current;
            if (current != null && !current.IsDestroyed)
                current.SceneObject.SetActive(false);

            KScene.Current = scene;
            scene.SceneObject.SetActive(true);
            onComplete?.Invoke();
            return Task.FromResult(true);
        }
        catch (Exception e)
        {
            return Task.FromException<bool>(e);
        }
    }

    /// <summary>As <see cref="ChangeScene(KScene?, Action?)"/> with the scene filed under <paramref name="sceneName"/>.</summary>
    public Task<bool> ChangeScene(string sceneName, Action? onComplete = null) =>
        ChangeScene(FindScene(sceneName), onComplete);

    /// <summary>As <see cref="ChangeScene(string, Action?)"/> with <typeparamref name="T"/>'s simple class name.</summary>
    public Task<bool> ChangeScene<T>(Action? onComplete = null) where T : KScene =>
        ChangeScene(typeof(T).Name, onComplete);

    /// <summary>Files <paramref name="scene"/> under its name, replacing a scene of the same name.</summary>
    public void AddScene(KScene scene)
    {
        var name = scene.Name;
        if (!_scenes.ContainsKey(name))
            _sceneOrder.Add(name);
        _scenes[name] = scene;
    }

    /// <summary>Unfiles <paramref name="scene"/> and destroys its scene object; if it was current, none is.</summary>
    public void RemoveScene(KScene? scene)
    {
        if (scene is null)
            return;

        var name = scene.Name;
        if (_scenes.Remove(name))
            _sceneOrder.Remove(name);

        if (KScene.Current == scene)
            KScene.Current = null;
        SceneObject.Destroy(scene.SceneObject);
    }

    /// <summary>The scene filed under <paramref name="sceneName"/>, or null.</summary>
    public KScene? FindScene(string? sceneName) =>
        sceneName != null && _scenes.TryGetValue(sceneName, out var scene) && !scene.IsDestroyed ? scene : null;

    /// <summary>The first filed scene in filing order, or null.</summary>
    public KScene? GetFirstScene() => _sceneOrder.Count > 0 ? _scenes[_sceneOrder[0]] : null;
}
