/*
 * Checks KUtil and the scene object extensions against the running engine: destroying children,
 * resetting transforms, cached component look-ups, blocking waits, seeded random values and colour
 * conversion. Step advances the engine where an effect is only expected later, as with
 * destruction. The two private components serve as something to look up and as a counter of
 * activations, and LogCapture collects the warnings a test expects.
 */
using System.Collections;
using System.Numerics;
using Kesto.Tests.core;
using Orla;

namespace Kesto.Tests.util;

public sealed class KUtilEngineTests : FrameworkTest
{
    private sealed class Marker : Component
    {
    }

    private sealed class ActivationCounter : Component
    {
        public int Activations;

        protected override void OnActivate() => Activations++;
    }

    [Fact]
    public void DestroyAllChildren_destroys_and_detaches_every_child()
    {
        var parent = SceneObject.Create("parent");
        var children = Enumerable.Range(0, 3).Select(i => SceneObject.Create($"child {i}", parent.Transform)).ToList();

        KUtil.DestroyAllChildren(parent);
        // Children are detached at once, but their destruction is checked only after the next
        // step.
        Assert.Equal(0, parent.Transform.ChildCount);
        Step();
        Assert.All(children, child => Assert.True(child.IsDestroyed));

        // With no children left, the call must do nothing, and the parent itself must survive.
        KUtil.DestroyAllChildren(parent, immediate: true);
        Assert.False(parent.IsDestroyed);
    }

    [Fact]
    public void DestroyAllChildren_of_an_inactive_parent_does_not_wake_the_children()
    {
        var parent = SceneObject.Create("parent");
        var counter = SceneObject.Create("child", parent.Transform).AddComponent<ActivationCounter>();
        parent.SetActive(false);
        // Clears activations counted while the parent was still active, so that only those caused
        // by the call below remain.
        counter.Activations = 0;

        KUtil.DestroyAllChildren(parent);
        // The child's own active flag was not switched off by its parent, so merely detaching it
        // would make it active in the scene and run OnActivate before it is destroyed.
        Assert.False(counter.SceneObject.ActiveInHierarchy);
        Step();

        Assert.True(counter.SceneObject.IsDestroyed);
        Assert.Equal(0, counter.Activations);
    }

    [Fact]
    public void ResetTransform_keeps_the_scale_on_request()
    {
        var t = SceneObject.Create("t").Transform;
        t.LocalPosition = Vector3.One;
        t.LocalRotation = OrlaMath.Euler(0, 40, 0);
        t.LocalScale = new Vector3(3f);
        KUtil.ResetTransform(t, scale: false);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        Assert.Equal(Quaternion.Identity, t.LocalRotation);
        Assert.Equal(new Vector3(3f), t.LocalScale);
        KUtil.ResetTransform(t);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void Cached_component_look_ups_remember_found_components_only()
    {
        var parent = SceneObject.Create("parent");
        var child = SceneObject.Create("child", parent.Transform);
        // A miss must not be remembered: the look-ups after AddComponent have to find the new
        // component.
        Assert.Null(child.GetCachedComponent<Marker>());
        Assert.Empty(child.GetCachedComponents<Marker>());

        var marker = parent.AddComponent<Marker>();
        Assert.Same(marker, child.GetCachedParentComponent<Marker>());
        Assert.Same(marker, child.GetCachedInactiveComponentInParent<Marker>());
        Assert.Empty(child.GetCachedComponents<Marker>());

        // The marker on the parent does not count here, so a second one is added to the child, and
        // the earlier empty results do not hide it.
        var own = child.GetOrAddComponent<Marker>();
        Assert.Same(own, child.GetCachedComponent<Marker>());
        Assert.Same(own, child.GetOrAddComponent<Marker>());
        Assert.Same(marker, parent.GetOrAddComponent(typeof(Marker)));
        Assert.Same(own, KUtil.GetComponentForType(child, typeof(Marker)));
        Assert.False(KSceneObjectExtensions.IsDestroyed(null));
    }

    [Fact]
    public void WaitSync_returns_at_once_for_a_finished_operation()
    {
        var file = Path.GetTempFileName();
        try
        {
            using var request = WebRequest.Get(file);
            var operation = request.Send();
            KUtil.WaitSync(operation, null, 5);
            Assert.True(operation.IsDone);

            // A finished operation ends the wait before the predicate is ever asked.
            var asked = 0;
            KUtil.WaitSync(operation, () => ++asked > 0, 1000);
            Assert.Equal(0, asked);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void WaitStepper_drives_nested_routines_and_stops_at_a_timed_wait()
    {
        var steps = new List<string>();
        IEnumerator Inner()
        {
            steps.Add("inner");
            yield return null;
            steps.Add("inner end");
        }

        IEnumerator Outer()
        {
            steps.Add("outer");
            // The nested routine runs to its end before the outer one goes on, which gives the
            // order checked below.
            yield return Inner();
            steps.Add("after inner");
            // The stepper does not sit out a timed wait: it logs a warning and leaves the routine
            // here, so the last entry is not added.
            yield return new WaitSeconds(1f);
            steps.Add("never");
        }

        using var log = new LogCapture();
        KUtil.WaitStepper(Outer());

        Assert.Equal(new[] { "outer", "inner", "inner end", "after inner" }, steps);
        Assert.Contains(log.Lines, line => line.Level == LogLevel.Warning);
    }

    [Fact]
    public void Random_values_follow_the_engine_seed()
    {
        OrlaRandom.Seed(5);
        var first = Enumerable.Range(0, 10).Select(_ => KUtil.RandomRange(0, 3)).ToArray();
        // Seeding again with the same number must replay the same ten draws.
        OrlaRandom.Seed(5);
        var second = Enumerable.Range(0, 10).Select(_ => KUtil.RandomRange(0, 3)).ToArray();
        Assert.Equal(first, second);
        // The upper bound is exclusive: RandomRange(0, 3) gives 0, 1 or 2.
        Assert.All(first, value => Assert.InRange(value, 0, 2));
        // The rate works as a percentage: 0 must fail and 100 must succeed, whatever number is
        // drawn.
        Assert.False(KUtil.RandomRate(0));
        Assert.True(KUtil.RandomRate(100));
        Assert.Equal(1f, KUtil.RandomVectorXZ(normalize: true).Length(), 4);
    }

    [Fact]
    public void Colours_convert_both_ways()
    {
        // The int holds red, green and blue from the high byte down: FF gives 1 and 80 gives 128 /
        // 255. It carries no alpha, so the colour comes out opaque.
        var color = KUtil.IntToColor(0xFF8000);
        Assert.Equal(1f, color.R);
        Assert.Equal(128f / 255f, color.G, 5);
        Assert.Equal(1f, color.A);
        Assert.Equal(0xFF8000, KUtil.ColorToInt(color));
        Assert.Equal(0x102030, KUtil.ColorToInt(KUtil.IntToColor32(0x102030)));
    }
}
