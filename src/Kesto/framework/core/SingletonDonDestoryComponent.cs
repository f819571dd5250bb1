using Orla;

namespace Kesto;

/// <summary>
/// A single-instance component that survives scene changes: the first <typeparamref name="T"/> created
/// becomes the instance, and a scene that brings another copy loses that copy's scene object when
/// the copy is created.
/// </summary>
public class SingletonDonDestoryComponent<T> : BaseComponent
    where T : SingletonDonDestoryComponent<T>
{
    private static readonly object sync = new();
    private static T? instance;

    /// <summary>The instance, created on a new scene object named after <typeparamref name="T"/> when there is none. Main thread.</summary>
    public static T Instance
    {
        get
        {
            var current = instance;
            if (SceneObject.IsAlive(current))
                return current!;
            lock (sync)
            {
                // Tested again under the lock so that two first uses do not make two.
                if (!SceneObject.IsAlive(instance))
                {
                    var host = SceneObject.Create(typeof(T).Name);
                    var component = host.AddComponent<T>();
                    instance = component;
                    SceneObject.KeepAcrossScenes(host);
                }

                return instance!;
            }
        }
    }

    /// <summary>Whether an instance exists.</summary>
    public static bool HasInstance => SceneObject.IsAlive(instance);

    /// <summary>
    /// When created: becomes the instance and survives scene changes, or, if another is the instance,
    /// destroys this copy's scene object at the end of the frame. Overrides call the base first.
    /// </summary>
    protected override void OnCreate()
    {
        lock (sync)
        {
            if (!SceneObject.IsAlive(instance))
            {
                instance = (T)this;
                SceneObject.KeepAcrossScenes(SceneObject);
                return;
            }
        }

        if (!ReferenceEquals(instance, this))
            SceneObject.Destroy(SceneObject);
    }

    /// <summary>Forgets the instance of <typeparamref name="T"/>. For tests only.</summary>
    public static void ResetForTests()
    {
        lock (sync)
            instance = null;
    }
}
