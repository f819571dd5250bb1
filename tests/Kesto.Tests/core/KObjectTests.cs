/*
 * Checks KObject, the component base class, through a small Listener subclass placed on real scene
 * objects. It covers ids and names, calls by method name, events that are removed with their
 * owner, movement, turning, delayed calls and parenting. The event tests share one pattern:
 * register through the object, change its active or destroyed state, then ask KEventHandler what
 * is left. Angles are in degrees around Y, with 0 facing +Z and 90 facing +X.
 */
using System.Numerics;
using Orla;

namespace Kesto.Tests.core;

public sealed class KObjectTests : FrameworkTest
{
    private sealed class Listener : KObject
    {
        /// <summary>
        /// One entry per call received, so the tests can tell a handler that was removed from one
        /// that ran twice.
        /// </summary>
        public readonly List<string> Heard = new();

        public void OnPing() => Heard.Add("ping");

        public int Twice(int value) => value * 2;
    }

    /// <summary>
    /// Has no members because the test needs just its class name, which is the default LogTag.
    /// </summary>
    private sealed class KWindow_MessageBox : KObject
    {
    }

    [Fact]
    public void Identity()
    {
        var first = SceneObject.Create("a").AddComponent<Listener>();
        var second = SceneObject.Create("b").AddComponent<Listener>();
        // Ids are handed out in sequence, so nothing else may take one between these two
        // AddComponent calls.
        Assert.Equal(first.Guid + 1, second.Guid);
        // Setting EntityGuid replaces the value that Guid returns.
        second.EntityGuid = 77;
        Assert.Equal(77, second.Guid);
        Assert.False(first.IsEntity);

        var box = SceneObject.Create("box").AddComponent<KWindow_MessageBox>();
        Assert.Equal("KWindow_MessageBox", box.LogTag);
        box.LogTag = "popup";
        Assert.Equal("popup", box.LogTag);
        box.Name = "renamed";
        Assert.Equal("renamed", box.SceneObject.Name);
    }

    [Fact]
    public void A_copy_of_a_live_object_has_its_own_id_and_no_removal_records()
    {
        var source = SceneObject.Create("source").AddComponent<Listener>();
        // No removal mode is passed, so the default, Disable, applies and the source gets a record
        // that the copy must not inherit.
        source.RegisterGlobalEvent("Ping", source.OnPing);
        source.LogTag = "tagged";

        var copy = SceneObject.Instantiate(source);
        Assert.NotEqual(source.Guid, copy.Guid);
        Assert.Null(copy.AutoRemoveEventNames);
        Assert.Equal("tagged", copy.LogTag);

        // The copy going inactive must not drop the name the source registered.
        copy.SceneObject.SetActive(false);
        Assert.NotNull(KEventHandler.GetDelegate("Ping"));
    }

    [Fact]
    public void Methods_by_name()
    {
        var listener = SceneObject.Create("a").AddComponent<Listener>();
        Assert.Equal(6, listener.InvokeMethod("Twice", 3));
        // The leading 123 does not reach Twice: the result is 4 * 2.
        Assert.Equal(8, listener.InvokeMethod(123L, "Twice", 4));
        Assert.True(listener.HasMethod("OnPing"));
        Assert.False(listener.HasMethod("Missing"));
        // An unknown name gives null rather than an exception.
        Assert.Null(listener.InvokeMethod("Missing"));
    }

    [Fact]
    public void Entity_events_share_the_scene_object_and_go_when_inactive()
    {
        var host = SceneObject.Create("host");
        var a = host.AddComponent<Listener>();
        var b = host.AddComponent<Listener>();
        a.RegisterEntityEvent("Ping", a.OnPing);
        // None leaves no removal record for b, so what happens to its handler below comes from a's
        // record alone.
        b.RegisterEntityEvent("Ping", b.OnPing, eEntityEventAutoRemove.None);

        KEventHandler.ExecuteEvent(host, "Ping");
        Assert.Equal(new[] { "ping" }, a.Heard);
        Assert.Equal(new[] { "ping" }, b.Heard);

        // A's Disable record removes the whole name on the object, B's handler with it.
        host.SetActive(false);
        host.SetActive(true);
        // Nothing is registered under the name any more, so both lists stay at one entry from the
        // first call.
        KEventHandler.ExecuteEvent(host, "Ping");
        Assert.Single(a.Heard);
        Assert.Single(b.Heard);
        // The used records are cleared but the list itself remains, unlike after destruction,
        // where it is null.
        Assert.Empty(a.AutoRemoveEventNames!);
    }

    [Fact]
    public void A_global_Disable_registration_removes_every_handler_of_the_name()
    {
        var owner = SceneObject.Create("owner").AddComponent<Listener>();
        var other = SceneObject.Create("other").AddComponent<Listener>();
        var kept = SceneObject.Create("kept").AddComponent<Listener>();
        owner.RegisterGlobalEvent("Ping", owner.OnPing);
        // Registered straight with KEventHandler and so without a removal record, yet it goes too,
        // because removal works on the name and not on the handler.
        KEventHandler.RegisterEvent("Ping", other.OnPing);
        kept.RegisterGlobalEvent("Keep", kept.OnPing, eEntityEventAutoRemove.None);

        owner.SceneObject.SetActive(false);
        kept.SceneObject.SetActive(false);
        KEventHandler.ExecuteEvent("Ping");
        // With None the handler outlives deactivation and is still called on an inactive object.
        KEventHandler.ExecuteEvent("Keep");

        Assert.Empty(owner.Heard);
        Assert.Empty(other.Heard);
        Assert.Equal(new[] { "ping" }, kept.Heard);
    }

    [Fact]
    public void Destruction_removes_Destroy_records_once_and_forgets_the_rest()
    {
        var host = SceneObject.Create("host");
        var listener = host.AddComponent<Listener>();
        listener.RegisterGlobalEvent("Gone", listener.OnPing, eEntityEventAutoRemove.Destroy);
        listener.RegisterGlobalEvent("Later", listener.OnPing, eEntityEventAutoRemove.Disable);

        // Called by hand ahead of the engine. Destroy records are carried out, while "Later", a
        // Disable record, is dropped without removing its handler.
        listener.NotifyDestroyed();
        Assert.Null(KEventHandler.GetDelegate("Gone"));
        Assert.NotNull(KEventHandler.GetDelegate("Later"));
        Assert.Null(listener.AutoRemoveEventNames);

        // The engine's own destruction notice comes second and does nothing more.
        KEventHandler.RegisterEvent("Gone", () => { });
        SceneObject.DestroyImmediate(host);
        Assert.NotNull(KEventHandler.GetDelegate("Gone"));
        Assert.True(listener.IsDestroyedHookDone);
    }

    [Fact]
    public void MoveTowards_lands_on_the_target_when_the_step_would_pass_it()
    {
        var mover = SceneObject.Create("mover").AddComponent<Listener>();
        var target = new Vector3(1f, 0f, 0f);

        // The first step covers 0.5 of the distance of 1 and returns false. The next could cover 2
        // with 0.5 left, so it stops exactly on the target and returns true.
        Assert.False(mover.MoveTowards(target, 0.5f, lookAt: true));
        Assert.Equal(new Vector3(0.5f, 0f, 0f), mover.LocalPosition);
        Assert.Equal(90f, mover.LocalRotationY, 3);
        Assert.True(mover.MoveTowards(target, 2f));
        Assert.Equal(target, mover.LocalPosition);
        // Already on the target, with no direction left to move in, still counts as arrived.
        Assert.True(mover.MoveTowards(target, 0.1f));
    }

    /// <summary>
    /// The last row starts 5 above the ground. Its direction (1, -5, 0) is about 5.1 long, so a
    /// step of 1.5 moves x by about 0.29 of the 1 needed and has not arrived, while the same step
    /// on level ground passes the destination.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 0.1f, true)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0.5f, false)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 1.5f, true)]
    [InlineData(0f, 5f, 0f, 1f, 0f, 0f, 1.5f, false)]
    public void Arrival_tests(float cx, float cy, float cz, float dx, float dy, float dz, float step, bool arrivedXZ)
    {
        var current = new Vector3(cx, cy, cz);
        var destination = new Vector3(dx, dy, dz);
        var next = current + KUtil.MakeDirection(current, destination) * step;
        Assert.Equal(arrivedXZ, KObject.IsArriveDestinationXZ(current, destination, next));
    }

    [Fact]
    public void Turning()
    {
        var turner = SceneObject.Create("turner").AddComponent<Listener>();
        var before = turner.Rotation;
        // Looking at its own position gives no direction, so the rotation must stay as it was.
        turner.LookAt(turner.Position);
        Assert.Equal(before, turner.Rotation);

        turner.LookAt(new Vector3(5f, 0f, 0f));
        Assert.Equal(90f, turner.RotationY, 3);
        // The angle is signed and measured from the current forward. Facing 90, +Z lies at 0 and
        // gives -90, while -Z lies at 180 and gives 90.
        Assert.Equal(-90f, turner.GetAngleFromForward(Vector3.UnitZ), 3);
        Assert.Equal(90f, turner.GetAngleFromForward(-Vector3.UnitZ), 3);

        // 450 reads back as 450 - 360 = 90.
        turner.RotationY = 450f;
        Assert.Equal(90f, turner.RotationY, 3);
        turner.LocalForwardDirection = -Vector3.UnitZ;
        Assert.Equal(-1f, turner.LocalForwardDirection.Z, 4);

        turner.RotationY = 0f;
        // The target lies at 90 degrees, so 0.5 turns halfway, to 45. Its height of 3 does not
        // affect the heading.
        turner.RotateTowards(new Vector3(10f, 3f, 0f), 0.5f);
        Assert.Equal(45f, turner.RotationY, 3);
    }

    [Fact]
    public void DelayRun_waits_scaled_game_time()
    {
        var listener = SceneObject.Create("a").AddComponent<Listener>();
        var calls = 0;
        listener.DelayRun(0.5f, () => calls++);
        // Four steps make 0.4 s, short of the delay, and two more make 0.6 s, past it.
        Step(4);
        Assert.Equal(0, calls);
        Step(2);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Placement_helpers()
    {
        var parent = SceneObject.Create("parent");
        var child = SceneObject.Create("child").AddComponent<Listener>();
        child.SetParent(parent);
        Assert.Same(parent.Transform, child.ParentTransform);
        child.LocalPosition = new Vector3(1, 2, 3);
        child.Transform.LocalScale = new Vector3(2f);
        // With scale excluded, the position returns to zero and the scale of 2 is kept.
        child.ResetTransform(scale: false);
        Assert.Equal(Vector3.Zero, child.LocalPosition);
        Assert.Equal(new Vector3(2f), child.Transform.LocalScale);
    }
}
