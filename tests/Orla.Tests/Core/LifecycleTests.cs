/*
 * Fixes the order and timing of component hooks: creation, activation, frames, destruction and
 * quitting. Most tests attach a Recorder, which writes entries such as "Box.frame" to the shared
 * Journal, then act on the object or step the engine and compare the list. Journal.Take also
 * empties the journal, so each comparison covers only what happened since the last one. Step sizes
 * matter, because a fixed entry appears only once 0.02 s of time has built up. Small private
 * components at the end provoke the awkward cases from inside a hook.
 */
using Orla.Tests.TestSupport;

namespace Orla.Tests.Core;

public sealed class LifecycleTests : EngineTest
{
    [Fact]
    public void Hooks_run_in_the_documented_order_over_a_components_life()
    {
        var obj = SceneObject.Create("Box");
        obj.AddComponent<Recorder>();
        Assert.Equal(new[] { "Box.create", "Box.activate" }, Journal.Take());

        // Exactly one physics step, so fixed appears once, after the one-time first hook and
        // before the frame hook.
        Engine.Step(0.02f);
        Assert.Equal(new[] { "Box.first", "Box.fixed", "Box.frame", "Box.after" }, Journal.Take());

        Engine.Step(0.01f); // not enough for a physics step
        Assert.Equal(new[] { "Box.frame", "Box.after" }, Journal.Take());

        // Destroy only marks the object. It still gets its hooks in the next frame, including a
        // fixed one as 0.01 + 0.01 makes 0.02, and is taken down at the end of that frame.
        SceneObject.Destroy(obj);
        Assert.False(obj.IsDestroyed);
        Engine.Step(0.01f);
        Assert.Equal(new[] { "Box.fixed", "Box.frame", "Box.after", "Box.deactivate", "Box.destroyed" }, Journal.Take());
        Assert.True(obj.IsDestroyed);
        Assert.False(SceneObject.IsAlive(obj));
        Assert.Null(obj.GetComponent<Recorder>());

        Engine.Step(0.02f);
        Assert.Empty(Journal.Take());
    }

    [Fact]
    public void Activation_runs_hooks_of_the_object_and_its_descendants_inside_the_call()
    {
        var root = SceneObject.Create("Root");
        var child = SceneObject.Create("Child", root.Transform);
        var grandchild = SceneObject.Create("Grand", child.Transform);
        var hidden = SceneObject.Create("Hidden", root.Transform);
        // Hidden is switched off before its Recorder is added, so that component has not had its
        // create hook yet.
        hidden.SetActive(false);
        foreach (var o in new[] { root, child, grandchild, hidden })
        {
            o.AddComponent<Recorder>();
        }

        Journal.Clear();
        root.SetActive(false);
        // Parents come before children, and Hidden is absent because it was already inactive.
        // Grand keeps ActiveSelf, which is how it knows to return with its root.
        Assert.Equal(new[] { "Root.deactivate", "Child.deactivate", "Grand.deactivate" }, Journal.Take());
        Assert.False(grandchild.ActiveInHierarchy);
        Assert.True(grandchild.ActiveSelf);

        root.SetActive(true);
        // No create entries this time: that hook runs once in a component's life. Hidden stays off
        // through its own flag.
        Assert.Equal(new[] { "Root.activate", "Child.activate", "Grand.activate" }, Journal.Take());
        Assert.False(hidden.ActiveInHierarchy);

        hidden.SetActive(true);
        Assert.Equal(new[] { "Hidden.create", "Hidden.activate" }, Journal.Take());
    }

    [Fact]
    public void Creation_waits_for_the_first_activation_and_disabled_components_get_no_frame_hooks()
    {
        var parent = SceneObject.Create("Parent");
        parent.SetActive(false);
        var child = SceneObject.Create("Child", parent.Transform);
        var recorder = child.AddComponent<Recorder>();
        Assert.Empty(Journal.Take());

        // Create depends on the object being active, activate also on the component being enabled.
        // Activating the parent therefore brings only the create entry, and activate follows
        // later, inside the Enabled setter.
        recorder.Enabled = false;
        parent.SetActive(true);
        Assert.Equal(new[] { "Child.create" }, Journal.Take());

        Engine.Step(0.02f);
        Assert.Empty(Journal.Take());

        recorder.Enabled = true;
        Assert.Equal(new[] { "Child.activate" }, Journal.Take());
        Engine.Step(0.02f);
        // The first hook is put off until the component's first frame while enabled. The physics
        // step that passed while it was disabled is not made up for.
        Assert.Equal(new[] { "Child.first", "Child.fixed", "Child.frame", "Child.after" }, Journal.Take());
    }

    /// <summary>
    /// A failure in OnCreate neither escapes from AddComponent nor keeps the component from getting
    /// OnFrame, so one frame error is logged per step, naming the hook, the type and the object.
    /// </summary>
    [Fact]
    public void A_throwing_hook_is_logged_by_name_and_the_other_components_keep_running()
    {
        var bad = SceneObject.Create("Bad");
        bad.AddComponent<Thrower>();
        var good = SceneObject.Create("Good").AddComponent<Recorder>();

        Engine.Step(0.1f);
        Engine.Step(0.1f);

        Assert.Equal(2, good.Frames);
        var errors = Errors;
        Assert.Equal(2, errors.Count(e => e.Contains("OnFrame") && e.Contains(typeof(Thrower).FullName!) && e.Contains("'Bad'")));
        Assert.Contains(errors, e => e.Contains("OnCreate") && e.Contains("boom"));
    }

    [Fact]
    public void Components_added_during_a_frame_start_in_the_next_frame()
    {
        var spawner = SceneObject.Create("Spawner").AddComponent<Spawner>();
        // The spawned object gets create and activate inside the AddComponent call, but no after
        // entry, although that phase of the frame is still to come. Its frame hooks begin with the
        // next step.
        Engine.Step(0.005f);
        Assert.NotNull(spawner.Spawned);
        Assert.Equal(new[] { "Spawned.create", "Spawned.activate" }, Journal.Take());

        Engine.Step(0.005f);
        Assert.Equal(new[] { "Spawned.first", "Spawned.frame", "Spawned.after" }, Journal.Take());
    }

    [Fact]
    public void Destroy_now_and_with_delay()
    {
        var now = SceneObject.Create("Now");
        var child = SceneObject.Create("NowChild", now.Transform);
        child.AddComponent<Recorder>();
        Journal.Clear();

        // Unlike Destroy, this takes effect within the call and includes the children, so no step
        // is needed before the checks.
        SceneObject.DestroyImmediate(now);
        Assert.Equal(new[] { "NowChild.deactivate", "NowChild.destroyed" }, Journal.Take());
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(now, SceneObject.GetRootObjects());
        SceneObject.DestroyImmediate(now); // a second time is harmless
        SceneObject.Destroy(null);
        Assert.False(SceneObject.IsAlive((SceneObject?)null));

        var later = SceneObject.Create("Later");
        SceneObject.Destroy(later, 1f);
        // Nine steps make 0.9 s, short of the 1 s delay; the tenth reaches it.
        Engine.StepFrames(9, 0.1f);
        Assert.False(later.IsDestroyed);
        Engine.Step(0.1f);
        Assert.True(later.IsDestroyed);
    }

    [Fact]
    public void Removing_a_component_runs_its_last_hooks_and_stops_its_frames()
    {
        var obj = SceneObject.Create("Obj");
        var recorder = obj.AddComponent<Recorder>();
        Engine.Step(0.01f);
        Journal.Clear();

        // The last hooks run inside the call, although the object itself lives on.
        obj.RemoveComponent(recorder);
        Assert.Equal(new[] { "Obj.deactivate", "Obj.destroyed" }, Journal.Take());
        Assert.True(recorder.IsDestroyed);
        Engine.Step(0.01f);
        Assert.Empty(Journal.Take());
        Assert.Null(obj.GetComponent<Recorder>());
    }

    [Fact]
    public void Quit_runs_every_quit_hook_once_at_the_end_of_the_frame()
    {
        SceneObject.Create("A").AddComponent<Recorder>();
        int raised = 0;
        Engine.Quitting += () => raised++;
        Journal.Clear();

        // Called between frames, so the quit hook has already run when the call returns. The step
        // afterwards must not run it a second time or raise Quitting again.
        Application.Quit();
        Assert.True(Engine.IsQuitting);
        Assert.Equal(new[] { "A.quit" }, Journal.Take());
        Engine.Step(0.01f);
        Assert.DoesNotContain("A.quit", Journal.Take());
        Assert.Equal(1, raised);
    }

    [Fact]
    public void An_object_destroyed_by_an_earlier_hook_gets_no_later_hooks_in_that_frame()
    {
        var victim = SceneObject.Create("Victim");
        // Killer is added before the victim's Recorder, so its OnFrame comes first in the frame.
        SceneObject.Create("Killer").AddComponent<Killer>().Target = victim;
        victim.AddComponent<Recorder>();
        // Gets the victim's first frame out of the way. Killer counts to 2 and strikes in the next
        // step, before the victim's own frame hook.
        Engine.Step(0.005f);
        Journal.Clear();

        Engine.Step(0.005f);
        Assert.Equal(new[] { "Victim.deactivate", "Victim.destroyed" }, Journal.Take());
    }

    [Fact]
    public void Deactivating_inside_an_activation_hook_leaves_a_consistent_state()
    {
        var parent = SceneObject.Create("Parent");
        parent.SetActive(false);
        var child = SceneObject.Create("Child", parent.Transform);
        child.AddComponent<Recorder>();
        // The parent switches itself off while its own activation is still under way, so the walk
        // must not go on to activate the child.
        parent.AddComponent<ShyOnActivate>();

        parent.SetActive(true);

        Assert.False(parent.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        // Only the activate entry is ruled out; whether the child was created is left open.
        Assert.DoesNotContain("Child.activate", Journal.Take());
        Engine.Step(0.02f);
        Assert.Empty(Journal.Take());
    }

    private sealed class Killer : Component
    {
        public SceneObject? Target { get; set; }

        private int _frames;

        protected override void OnFrame()
        {
            if (++_frames == 2)
            {
                SceneObject.DestroyImmediate(Target);
            }
        }
    }

    private sealed class ShyOnActivate : Component
    {
        /// <summary>
        /// SceneObject is the component's own object here, not the type, as SetActive is an
        /// instance method.
        /// </summary>
        protected override void OnActivate() => SceneObject.SetActive(false);
    }

    private sealed class Thrower : Component
    {
        protected override void OnCreate() => throw new InvalidOperationException("boom");

        protected override void OnFrame() => throw new InvalidOperationException("boom");
    }

    private sealed class Spawner : Component
    {
        public SceneObject? Spawned { get; private set; }

        protected override void OnFrame()
        {
            // The check limits it to one spawn, so later frames record only that object's hooks.
            if (Spawned == null)
            {
                Spawned = SceneObject.Create("Spawned");
                Spawned.AddComponent<Recorder>();
            }
        }
    }
}
