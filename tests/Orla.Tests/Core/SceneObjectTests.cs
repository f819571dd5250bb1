/*
 * Checks how scene objects are found, ordered, reparented and activated. Each test builds a small
 * tree with SceneObject.Create, changes active flags or parents, and reads the outcome back
 * through lookups or through Journal, where Recorder components leave their entries. Journal.Clear
 * and Journal.Take set which entries belong to the action under test, so their place in a test
 * matters.
 */
using Orla.Tests.TestSupport;

namespace Orla.Tests.Core;

public sealed class SceneObjectTests : EngineTest
{
    [Fact]
    public void Component_lookups_respect_hierarchy_order_and_inactive_objects()
    {
        var root = SceneObject.Create("Root");
        var a = SceneObject.Create("A", root.Transform);
        var b = SceneObject.Create("B", root.Transform);
        var deep = SceneObject.Create("Deep", a.Transform);
        var inB = b.AddComponent<Marker>();
        var inDeep = deep.AddComponent<Marker>();
        // Deep keeps its own active flag but becomes inactive through A, so lookups that skip
        // inactive objects can reach only inB.
        a.SetActive(false);

        Assert.Same(inB, root.GetComponentInChildren<Marker>());
        // The search is depth-first in sibling order: A's subtree is finished before B is visited,
        // so inDeep at depth two wins over inB at depth one.
        Assert.Same(inDeep, root.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Equal(new[] { inB }, root.GetComponentsInChildren<Marker>());
        Assert.Equal(new[] { inDeep, inB }, root.GetComponentsInChildren<Marker>(true));
        // The upward search starts at the object itself. Deep carries the only Marker on its way
        // to the root, so skipping inactive objects leaves nothing.
        Assert.Null(deep.GetComponentInParent<Marker>(includeInactive: false));
        Assert.Same(inDeep, deep.GetComponentInParent<Marker>(includeInactive: true));
        Assert.Equal(new[] { inB }, SceneObject.FindAll<Marker>());
        Assert.Equal(2, SceneObject.FindAll<Marker>(includeInactive: true).Count);
        Assert.Same(inB, b.GetComponent<IMarker>());
    }

    [Fact]
    public void Find_by_name_or_path_sees_active_loaded_objects_only()
    {
        var canvas = SceneObject.Create("Canvas");
        var popup = SceneObject.Create("Popup", canvas.Transform);
        var title = SceneObject.Create("Title", popup.Transform);
        // This template shares the name on purpose: Find must pass it over and return the live
        // title.
        SceneObject.CreateTemplate("Title");

        Assert.Same(title, SceneObject.Find("Title"));
        Assert.Same(title, SceneObject.Find("Canvas/Popup/Title"));
        // A path has to name each level, so leaving out Popup finds nothing even though Title lies
        // deeper under Canvas.
        Assert.Null(SceneObject.Find("Canvas/Title"));
        popup.SetActive(false);
        Assert.Null(SceneObject.Find("Title"));
    }

    [Fact]
    public void Sibling_order_and_reparenting()
    {
        var parent = SceneObject.Create("P");
        var c1 = SceneObject.Create("1", parent.Transform);
        var c2 = SceneObject.Create("2", parent.Transform);
        var c3 = SceneObject.Create("3", parent.Transform);

        c3.Transform.SiblingIndex = 0;
        Assert.Equal(new[] { "3", "1", "2" }, Children(parent));
        c3.Transform.MoveToEnd();
        Assert.Equal(new[] { "1", "2", "3" }, Children(parent));

        c1.Transform.SetParent(c2.Transform);
        Assert.Equal(new[] { "2", "3" }, Children(parent));
        Assert.Same(c2.Transform, c1.Transform.Parent);
        // c1 already sits under c2, so this move would close a loop in the tree and has to be
        // refused.
        Assert.Throws<InvalidOperationException>(() => c2.Transform.SetParent(c1.Transform));
        Assert.Throws<InvalidOperationException>(() => c1.Transform.SetParent(SceneObject.CreateTemplate("T").Transform));
    }

    [Fact]
    public void Moving_under_an_inactive_parent_deactivates_at_once()
    {
        var off = SceneObject.Create("Off");
        off.SetActive(false);
        var obj = SceneObject.Create("Obj");
        obj.AddComponent<Recorder>();
        // Drops whatever adding the Recorder journaled, so the next Take shows only the effect of
        // the move.
        Journal.Clear();

        obj.Transform.SetParent(off.Transform);
        // No Engine.Step runs between the move and this check, so the hook has to be called inside
        // SetParent itself.
        Assert.Equal(new[] { "Obj.deactivate" }, Journal.Take());
        obj.Transform.SetParent(null);
        Assert.Equal(new[] { "Obj.activate" }, Journal.Take());
    }

    [Fact]
    public void Templates_are_never_active_and_get_no_hooks()
    {
        var template = SceneObject.CreateTemplate("T");
        SceneObject.Create("Child", template.Transform).AddComponent<Recorder>();
        template.AddComponent<Recorder>();
        // Stepping a frame gives hooks that are put off until the next frame a chance to show up
        // before the journal is checked.
        Engine.Step(0.02f);

        Assert.Empty(Journal.Take());
        Assert.False(template.ActiveInHierarchy);
        // The object's own flag stays true; only the state in the hierarchy is false for a
        // template.
        Assert.True(template.ActiveSelf);
        Assert.DoesNotContain(template, SceneObject.GetRootObjects());
    }

    [Fact]
    public void A_second_rigid_body_is_refused()
    {
        var obj = SceneObject.Create("Body");
        var first = obj.AddComponent<RigidBody>();
        // Adding a second body hands back the existing one instead of throwing, while a type that
        // is no component throws.
        Assert.Same(first, obj.AddComponent<RigidBody>());
        Assert.Single(obj.GetComponents<RigidBody>());
        Assert.Throws<ArgumentException>(() => obj.AddComponent(typeof(string)));
    }

    private static string[] Children(SceneObject parent) =>
        Enumerable.Range(0, parent.Transform.ChildCount).Select(i => parent.Transform.GetChild(i).SceneObject.Name).ToArray();

    private interface IMarker
    {
    }

    private sealed class Marker : Component, IMarker
    {
    }
}
