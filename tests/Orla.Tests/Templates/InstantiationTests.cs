/*
 * Tests what SceneObject.Instantiate copies and what it shares. The tests build a template, copy
 * it and compare references: those to objects inside the copied hierarchy must point to the copy's
 * own objects, while those to outside objects stay as they are. Linker and Filer supply the kinds
 * of fields to check, and Recorder writes life-cycle and trigger events to the shared Journal.
 * Further tests cover placement under a parent, inactive copies and physics.
 */
using System.Numerics;
using Orla.Animation;
using Orla.Tests.TestSupport;

namespace Orla.Tests.Templates;

public sealed class InstantiationTests : EngineTest
{
    [Fact]
    public void Copies_remap_references_inside_the_hierarchy_and_keep_outside_ones()
    {
        var outside = SceneObject.Create("Outside");
        var template = SceneObject.CreateTemplate("Coin");
        var model = SceneObject.Create("Model", template.Transform);
        model.Transform.LocalPosition = new Vector3(0, 1, 0);
        var link = template.AddComponent<Linker>();
        var target = model.AddComponent<Recorder>();
        link.Model = model;
        link.ModelTransform = model.Transform;
        link.Target = target;
        link.Outside = outside;
        link.Targets = new List<Recorder> { target };
        link.Points = new[] { new Vector3(1, 2, 3) };
        link.Settings = new Linker.Tuning { Speed = 3f, Follow = model };
        // A delegate is the one field here that is not carried over: the copy's Handlers must be
        // null.
        link.Handlers = () => { };
        // Building the template may have written entries, so the journal is cleared to leave those
        // of the copy.
        Journal.Clear();

        var copy = SceneObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var copyLink = copy.GetComponent<Linker>()!;
        var copyModel = copy.Transform.GetChild(0).SceneObject;

        Assert.NotSame(template, copy);
        Assert.False(copy.IsTemplate);
        Assert.Same(copyModel, copyLink.Model);
        Assert.Same(copyModel.Transform, copyLink.ModelTransform);
        Assert.Same(copyModel.GetComponent<Recorder>(), copyLink.Target);
        Assert.Same(copyModel.GetComponent<Recorder>(), Assert.Single(copyLink.Targets!));
        // Lists, arrays and settings objects must be new instances, or a change in one copy would
        // show in the template.
        Assert.NotSame(link.Targets, copyLink.Targets);
        Assert.NotSame(link.Points, copyLink.Points);
        Assert.Equal(link.Points, copyLink.Points);
        Assert.Same(outside, copyLink.Outside);
        Assert.NotSame(link.Settings, copyLink.Settings);
        Assert.Same(copyModel, copyLink.Settings!.Follow);
        Assert.Null(copyLink.Handlers);
        // The root is placed at (5, 0, 0) and the model keeps its local offset (0, 1, 0), which
        // together give (5, 1, 0).
        Assert.Equal(new Vector3(5, 1, 0), copyModel.Transform.Position);
        Assert.Equal(new[] { "Model.create", "Model.activate" }, Journal.Take());
    }

    [Fact]
    public void Copies_get_their_own_maps_and_sets_with_the_same_comparer_and_remapped_entries()
    {
        var template = SceneObject.CreateTemplate("Runner");
        var model = SceneObject.Create("Model", template.Transform);
        var machine = model.AddComponent<AnimationStateMachine>();
        machine.UseRunnerLayout();
        var filer = template.AddComponent<Filer>();
        filer.Filed["model"] = model;

        var first = SceneObject.Instantiate(template);
        var second = SceneObject.Instantiate(template);
        // Changes the state of the first copy alone. If the trigger storage were shared, the
        // second copy or the template would see it too.
        first.GetComponentInChildren<AnimationStateMachine>()!.SetTrigger("Damage");
        first.GetComponent<Filer>()!.Filed["extra"] = first;

        Assert.False(second.GetComponentInChildren<AnimationStateMachine>()!.IsTriggerSet("Damage"));
        Assert.False(machine.IsTriggerSet("Damage"));
        var copied = second.GetComponent<Filer>()!.Filed;
        Assert.Equal(new[] { "model" }, copied.Keys);
        // The entry was filed as "model", so finding it as "MODEL" shows that the copy kept the
        // case-insensitive comparer. The value is the second copy's own child, not the template's.
        Assert.Same(second.Transform.GetChild(0).SceneObject, copied["MODEL"]);
        Assert.Single(filer.Filed);
    }

    [Fact]
    public void Instantiating_a_loaded_object_or_an_inactive_template_under_a_parent()
    {
        var parent = SceneObject.Create("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var template = SceneObject.CreateTemplate("Hidden");
        template.Transform.LocalPosition = new Vector3(1, 0, 0);
        template.SetActive(false);
        template.AddComponent<Recorder>().Enabled = false;

        var copy = SceneObject.Instantiate(template, parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The template's local position is kept under the new parent: 10 + 1 = 11.
        Assert.Equal(new Vector3(11, 0, 0), copy.Transform.Position);
        Assert.False(copy.ActiveSelf);
        Assert.False(copy.GetComponent<Recorder>()!.Enabled);
        // Recorder writes nothing yet, because an inactive copy has not been through its create
        // step.
        Assert.Empty(Journal.Take());

        copy.SetActive(true);
        // Activating the object runs create even though the component is disabled, but no activate
        // entry follows.
        Assert.Equal(new[] { "Hidden.create" }, Journal.Take());

        // The source is now an ordinary active object under a parent. The copy gets no parent, so
        // its local position (1, 0, 0) becomes its world position.
        var again = SceneObject.Instantiate(copy);
        Assert.Null(again.Transform.Parent);
        Assert.Equal(new Vector3(1, 0, 0), again.Transform.Position);
        Assert.Equal(new[] { "Hidden.create" }, Journal.Take());
    }

    [Fact]
    public void Copied_colliders_take_part_in_physics_on_their_own()
    {
        var template = SceneObject.CreateTemplate("Trap");
        template.AddComponent<BoxCollider>().IsTrigger = true;
        var a = SceneObject.Instantiate(template, new Vector3(0, 0, 0), Quaternion.Identity);
        var b = SceneObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);

        var runner = SceneObject.Create("Runner");
        runner.AddComponent<SphereCollider>();
        runner.AddComponent<RigidBody>().UseGravity = false;
        runner.AddComponent<Recorder>();
        // The runner starts at the origin and so overlaps the first trap but not the second, 5
        // units away.
        Engine.Step(0.02f);
        runner.Transform.Position = new Vector3(5, 0, 0);
        Engine.Step(0.02f);

        // Both copies are named "Trap", so the order has to tell them apart: enter the first,
        // leave it, enter the second. The filter leaves out Recorder's other entries.
        Assert.Equal(new[] { "Runner.trigger:Trap", "Runner.triggerExit:Trap", "Runner.trigger:Trap" }, Journal.Entries.Where(e => e.Contains("rigger")).ToArray());
        Assert.True(a.GetComponent<BoxCollider>()!.IsTrigger && b.GetComponent<BoxCollider>()!.IsTrigger);
    }

    private sealed class Filer : Component
    {
        /// <summary>
        /// The comparer is not the default one, so a copy that built a plain dictionary would fail
        /// the lookup in other letter case.
        /// </summary>
        public readonly Dictionary<string, SceneObject> Filed = new(StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Offers one field for each case the copy has to handle: direct references inside and outside
    /// the hierarchy, a list, an array, a nested settings object and a delegate.
    /// </summary>
    private sealed class Linker : Component
    {
        public SceneObject? Model;
        public Transform? ModelTransform;
        public Recorder? Target;
        public SceneObject? Outside;
        public List<Recorder>? Targets;
        public Vector3[]? Points;
        public Tuning? Settings;
        public Action? Handlers;

        [Serializable]
        public sealed class Tuning
        {
            public float Speed;
            public SceneObject? Follow;
        }
    }
}
