/*
 * Tests scene loading: a scene is a name registered with a function that builds its objects. Load
 * removes the current objects except kept ones, runs that function and raises SceneLoaded with the
 * name. The tests also cover an unknown name and the scene that Engine.Start loads by itself.
 */
using Orla.Tests.TestSupport;

namespace Orla.Tests.Scenes;

public sealed class EngineScenesTests : EngineTest
{
    [Fact]
    public void Loading_replaces_objects_except_those_kept_across_scenes()
    {
        EngineScenes.Register("Lobby", () => SceneObject.Create("LobbyRoot").AddComponent<Recorder>());
        EngineScenes.Register("Game", () => SceneObject.Create("GameRoot"));
        var names = new List<string>();
        EngineScenes.SceneLoaded += names.Add;
        var keeper = SceneObject.Create("Root");
        var kept = SceneObject.Create("Manager", keeper.Transform);
        // The kept object is a child, and keeping it must also save its root, since the check
        // below expects "Root" to survive.
        SceneObject.KeepAcrossScenes(kept);

        Assert.True(EngineScenes.Load("Lobby"));
        var lobby = SceneObject.Find("LobbyRoot")!;
        // Drops what the lobby's Recorder wrote while loading, so that only its removal is left to
        // compare.
        Journal.Clear();
        Assert.True(EngineScenes.Load("Game"));

        Assert.Equal(new[] { "LobbyRoot.deactivate", "LobbyRoot.destroyed" }, Journal.Take());
        Assert.True(lobby.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.True(kept.IsKeptAcrossScenes);
        Assert.Equal("Game", EngineScenes.ActiveSceneName);
        Assert.Equal(new[] { "Lobby", "Game" }, names);
        Assert.Equal(new[] { "Root", "GameRoot" }, SceneObject.GetRootObjects().Select(o => o.Name));
    }

    [Fact]
    public void Unknown_scenes_change_nothing_and_the_first_scene_loads_at_start()
    {
        var obj = SceneObject.Create("Stays");
        Assert.False(EngineScenes.Load("Nowhere"));
        Assert.False(obj.IsDestroyed);
        Assert.Contains(Errors, e => e.Contains("\"Nowhere\""));

        // Goes back to an engine without the objects above, so that Start is what creates
        // "Booted". The scene and FirstScene must be set before Start.
        Engine.Reset();
        EngineScenes.Register("Boot", () => SceneObject.Create("Booted"));
        EngineScenes.FirstScene = "Boot";
        Engine.Start();
        Assert.NotNull(SceneObject.Find("Booted"));
        Assert.Equal("Boot", EngineScenes.ActiveSceneName);
    }
}
