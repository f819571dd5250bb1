/*
 * Checks how the scene manager files its child scenes, switches between them and copes with
 * unknown, removed and throwing scenes. Build makes a manager with two child scenes, and most
 * tests then run one frame so that the start scene becomes KScene.Current. Changes are then
 * asserted straight after the call, without another frame, because a change is expected to finish
 * within it. Only destruction needs a further Step before it can be seen.
 */
using Orla;

namespace Kesto.Tests.presentation;

public class KSceneManagerTests : FrameworkEngineTest
{
    private sealed class VlScene_Lobby : KScene
    {
        /// <summary>
        /// Counts the runs of the activation hook, so a test can tell a real reactivation from a
        /// scene that merely stayed active.
        /// </summary>
        public int Activations;

        protected override void OnActivate()
        {
            base.OnActivate();
            Activations++;
        }
    }

    private sealed class VlScene_MainGame : KScene
    {
    }

    /// <summary>
    /// Returns the manager with its lobby and main scene after start-up has run. Scenes are filed
    /// under the names of their scene objects, which here equal their class names, so lookups by
    /// class and by name find the same scene.
    /// </summary>
    private static (KSceneManager Manager, VlScene_Lobby VlScene_Lobby, VlScene_MainGame Main) Build(bool withStart = true)
    {
        // The manager's object is built inactive so that its scenes exist when it is created.
        var root = SceneObject.Create("SceneManager");
        root.SetActive(false);
        var lobby = SceneObject.Create("VlScene_Lobby", root.Transform).AddComponent<VlScene_Lobby>();
        var main = SceneObject.Create("VlScene_MainGame", root.Transform).AddComponent<VlScene_MainGame>();
        var manager = root.AddComponent<KSceneManager>();
        if (withStart)
            manager._startScene = lobby;
        root.SetActive(true);
        return (manager, lobby, main);
    }

    [Fact]
    public void Creation_files_scenes_and_keeps_only_the_start_scene_active()
    {
        var (manager, lobby, main) = Build();

        Assert.Same(manager, KSceneManager.Instance);
        Assert.Equal(new[] { "VlScene_Lobby", "VlScene_MainGame" }, manager.Scenes.Keys.OrderBy(k => k));
        Assert.True(lobby.SceneObject.ActiveSelf);
        Assert.False(main.SceneObject.ActiveSelf);
        Assert.Same(lobby, manager.GetFirstScene());

        // The start scene is active right after creation, but KScene.Current is checked only once
        // a frame has run.
        Step();
        Assert.Same(lobby, KScene.Current);
    }

    [Fact]
    public void Change_by_class_switches_within_the_call_and_a_repeat_yields_false()
    {
        var (manager, lobby, main) = Build();
        Step();
        var calls = 0;

        var first = manager.ChangeScene<VlScene_MainGame>(() => calls++);
        Assert.True(Completed(first));
        Assert.False(lobby.SceneObject.ActiveSelf);
        Assert.True(main.SceneObject.ActiveSelf);
        Assert.Same(main, KScene.Current);

        // The main scene is already current, so this call yields false, leaves the scene active
        // and does not run its callback; calls therefore stays at 1.
        var second = manager.ChangeScene<VlScene_MainGame>(() => calls++);
        Assert.False(Completed(second));
        Assert.Equal(1, calls);
        Assert.True(main.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Retry_deactivates_and_reactivates_through_the_hooks()
    {
        var (manager, lobby, _) = Build();
        Step();
        // Taken after start-up, so activations from the set-up do not count and only the return to
        // the lobby adds one.
        var before = lobby.Activations;

        manager.ChangeScene("VlScene_MainGame");
        manager.ChangeScene("VlScene_Lobby");

        Assert.Equal(before + 1, lobby.Activations);
        Assert.Same(lobby, KScene.Current);
    }

    [Fact]
    public void Unknown_name_logs_null_scene_and_keeps_the_current_scene()
    {
        var (manager, lobby, _) = Build();
        Step();

        var result = manager.ChangeScene("Nowhere");

        Assert.False(Completed(result));
        Assert.Contains("NULL scene", Errors);
        Assert.True(lobby.SceneObject.ActiveSelf);
        Assert.Same(lobby, KScene.Current);
    }

    [Fact]
    public void Later_scene_of_the_same_name_replaces_the_earlier()
    {
        var root = SceneObject.Create("SceneManager");
        root.SetActive(false);
        // Both children share one name, and the manager files them in child order, so the second
        // takes the place of the first and a single entry is left.
        SceneObject.Create("Same", root.Transform).AddComponent<VlScene_Lobby>();
        var later = SceneObject.Create("Same", root.Transform).AddComponent<VlScene_MainGame>();
        var manager = root.AddComponent<KSceneManager>();
        root.SetActive(true);

        Assert.Single(manager.Scenes);
        Assert.Same(later, manager.FindScene("Same"));
    }

    [Fact]
    public void Removing_the_current_scene_leaves_none_and_the_next_change_only_activates()
    {
        var (manager, lobby, main) = Build();
        Step();

        manager.RemoveScene(lobby);
        Step();
        Assert.Null(KScene.Current);
        Assert.Null(manager.FindScene("VlScene_Lobby"));
        Assert.True(lobby.IsDestroyed);

        // With no current scene there is nothing to deactivate, yet the change still has to report
        // success.
        Assert.True(Completed(manager.ChangeScene<VlScene_MainGame>()));
        Assert.True(main.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_change_still_completes()
    {
        var (manager, _, _) = Build();
        Step();
        // The object is made after the manager has filed its children, so it must be added by hand
        // below. It is switched off first, so that the change is what activates it.
        var failing = SceneObject.Create("Failing", manager.Transform);
        failing.AddComponent<ThrowingScene>();
        failing.SetActive(false);
        manager.AddScene(failing.GetComponent<ThrowingScene>()!);

        var result = manager.ChangeScene("Failing");

        Assert.True(result.IsCompleted);
        Assert.NotEmpty(Errors);
    }

    private sealed class ThrowingScene : KScene
    {
        protected override void OnActivate()
        {
            base.OnActivate();
            // The throw waits until this scene is the current one, so activation during set-up
            // passes quietly and only the change made by the test fails.
            if (SceneObject.Transform.Parent != null && KScene.Current == this)
                throw new InvalidOperationException("scene set-up failed");
        }
    }

    [Fact]
    public void Groups_are_children_and_clearing_destroys_them()
    {
        var (_, lobby, _) = Build();
        var group = lobby.AddGroupSceneObject("Coins");
        var coin = SceneObject.Create("Coin");

        lobby.AttachToGroup("Coins", coin);
        Assert.Same(group.Transform, coin.Transform.Parent);
        Assert.Same(group, lobby.GetGroupSceneObject("Coins"));

        // Clearing drops the group from the lookup and destroys its object, and the Step lets that
        // destruction complete.
        lobby.ClearGroups();
        Step();
        Assert.True(group.IsDestroyed);
        Assert.Null(lobby.GetGroupSceneObject("Coins"));
    }
}
