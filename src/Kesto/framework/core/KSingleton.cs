using Orla;

namespace Kesto;

/// <summary>
/// A single-instance component found among the loaded scene objects or created on demand (on a
/// scene object named after <typeparamref name="T"/>'s full class name, kept across scene
/// changes). After the application has begun to quit, <see cref="Instance"/> is none.
/// </summary>
public class KSingleton<T> : KObject
    where T : Component
{
    private static readonly object _syncobj = new();
    private static T? _instance;
    private static bool _appIsClosing;

    /// <summary>
    /// The instance: the one already found or made, else the first <typeparamref name="T"/> among the
    /// loaded objects (logging an error when there are several), else a new one. None while quitting.
    /// Look-ups and creation belong to the main thread; the lock only keeps two first uses from making two.
    /// </summary>
    public static T? Instance
    {
        get
        {
            if (_appIsClosing)
                return null;
            lock (_syncobj)
            {
                if (SceneObject.IsAlive(_instance))
                    return _instance;

                var found = SceneObject.FindAll<T>(includeInactive: true);
                _instance = found.Count > 0 ? found[0] : null;
                if (found.Count > 1)
                    Log.Error("There is more than one " + typeof(T).Name + " in the scene.");

                if (_instance is null)
                {
                    var name = typeof(T).FullName ?? typeof(T).Name;
                    var host = SceneObject.Find(name) ?? SceneObject.Create(name);
                    SceneObject.KeepAcrossScenes(host);
                    _instance = host.AddComponent<T>();
                }

                return _instance;
            }
        }
    }

    /// <summary>When the application quits: from now on <see cref="Instance"/> is none, so that nothing is made while the scene is torn down.</summary>
    protected override void OnQuit() => _appIsClosing = true;

    /// <summary>Forgets the instance and the quitting mark of <typeparamref name="T"/>. For tests only.</summary>
    public static void ResetForTests()
    {
        lock (_syncobj)
        {
            _instance = null;
            _appIsClosing = false;
        }
    }
}
