using Orla;

namespace Kesto;

/// <summary>
/// A screen of the application: a scene object under the <see cref="KSceneManager"/>'s object whose
/// activation is the scene's start and whose deactivation is its stop. Scenes keep their state while
/// inactive. Derived scenes replace <see cref="OnActivate"/> and must keep setting <see cref="Current"/>.
/// </summary>
public class KScene : Component
{
    private readonly Dictionary<string, SceneObject> _groupSceneObjects = new(StringComparer.Ordinal);

    /// <summary>The current scene, or null. Changed by <see cref="KSceneManager.ChangeScene(KScene?, Action?)"/> and by scenes becoming active.</summary>
    public static KScene? Current { get; set; }

    /// <summary>The scene's name: the name of its own scene object (renaming it renames the object).</summary>
    public string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    /// <summary>Becoming active makes this the current scene.</summary>
    protected override void OnActivate() => Current = this;

    /// <summary>Becoming inactive does nothing by default.</summary>
    protected override void OnDeactivate()
    {
    }

    /// <summary>
    /// Creates an empty child scene object named <paramref name="groupName"/> and files it under that name.
    /// A group of the same name is replaced in the map, not destroyed.
    /// </summary>
    public SceneObject AddGroupSceneObject(string groupName)
    {
        var group = SceneObject.Create(groupName, Transform);
        _groupSceneObjects[groupName] = group;
        return group;
    }

    /// <summary>The group filed under <paramref name="groupName"/>, or null.</summary>
    public SceneObject? GetGroupSceneObject(string groupName) =>
        _groupSceneObjects.TryGetValue(groupName, out var group) && SceneObject.IsAlive(group) ? group : null;

    /// <summary>Makes <paramref name="sceneObject"/> a child of the group; a group never added logs an error and does nothing.</summary>
    public void AttachToGroup(string groupName, SceneObject sceneObject)
    {
        var group = GetGroupSceneObject(groupName);
        if (group is null)
        {
            KLogger.WriteError("[KScene] no group \"{0}\" in {1}", groupName, Name);
            return;
        }

        sceneObject.Transform.SetParent(group.Transform);
    }

    /// <summary>Destroys every group scene object, then empties the map.</summary>
    public void ClearGroups()
    {
        foreach (var group in _groupSceneObjects.Values)
            SceneObject.Destroy(group);
        _groupSceneObjects.Clear();
    }
}
