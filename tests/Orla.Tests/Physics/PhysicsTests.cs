/*
 * Checks rigid bodies, collisions, triggers and raycasts by building small scenes and stepping the
 * engine at a fixed 0.02 s. Runner and Ground build the usual pieces, and the expected positions
 * follow from their sizes and speeds. Contact events are read from Journal, which Recorder
 * components fill, or from ContactProbe, which keeps the collision itself. Tests that read events
 * clear the journal after setup where earlier entries would mix in.
 */
using System.Numerics;
using Orla.Tests.TestSupport;

namespace Orla.Tests.Physics;

public sealed class PhysicsTests : EngineTest
{
    /// <summary>
    /// Expected distances depend on this value: 50 frames make one second.
    /// </summary>
    private const float Step = 0.02f;

    [Fact]
    public void A_runner_rests_on_the_ground_jumps_and_falls_back_faster_with_extra_downward_force()
    {
        Ground();
        var plain = Runner("Plain", new Vector3(0, 0.5f, 0), extraGravity: false);
        // The 3 units between the runners along Z keep them from touching, so each jump is
        // independent.
        var heavy = Runner("Heavy", new Vector3(0, 0.5f, 3), extraGravity: true);
        Engine.StepFrames(10, Step);
        Assert.Equal(0.5f, plain.Transform.Position.Y, 2);
        Assert.Equal(0.5f, heavy.Transform.Position.Y, 2);

        // The same impulse goes to both. The expected heights take it as a start speed of 8, which
        // means a mass of 1.
        plain.AddForce(new Vector3(0, 8, 0), ForceMode.Impulse);
        heavy.AddForce(new Vector3(0, 8, 0), ForceMode.Impulse);
        float plainPeak = 0, heavyPeak = 0;
        int heavyLanded = -1;
        for (int frame = 0; frame < 150; frame++)
        {
            Engine.Step(Step);
            plainPeak = MathF.Max(plainPeak, plain.Transform.Position.Y);
            heavyPeak = MathF.Max(heavyPeak, heavy.Transform.Position.Y);
            // Keeps only the first landing. The first frames are skipped so that the rest height
            // at take-off is not taken for one.
            if (heavyLanded < 0 && frame > 2 && heavy.Transform.Position.Y < 0.51f)
            {
                heavyLanded = frame;
            }
        }

        // v²/2g: 8²/(2·9.81) ≈ 3.26 up; with four times the pull ≈ 0.82.
        Assert.InRange(plainPeak - 0.5f, 3.0f, 3.4f);
        Assert.InRange(heavyPeak - 0.5f, 0.7f, 0.9f);
        // Time in the air is 2v/g: 16/39.24 is about 0.41 s, or 20 frames. The plain runner needs
        // about 1.63 s, or 82 frames, so 150 frames cover both landings.
        Assert.InRange(heavyLanded, 15, 25);
        Assert.Equal(0.5f, plain.Transform.Position.Y, 2);
        Assert.Equal(0.5f, heavy.Transform.Position.Y, 2);
        Assert.Equal(0f, heavy.Velocity.Y, 1);
    }

    [Fact]
    public void An_obstacle_box_stops_the_runner_and_both_objects_hear_the_collision()
    {
        Ground();
        var runner = Runner("Runner", new Vector3(0, 0.5f, 0), extraGravity: false);
        runner.SceneObject.AddComponent<Recorder>();
        var box = SceneObject.Create("Box");
        box.Transform.Position = new Vector3(3, 0.5f, 0);
        box.AddComponent<BoxCollider>();
        var contacts = box.AddComponent<ContactProbe>();
        box.AddComponent<Recorder>();
        // Two frames let the runner's first contact with the ground happen before the journal is
        // cleared, so only the hit on the box is left to find.
        Engine.StepFrames(2, Step);
        Journal.Clear();

        runner.Velocity = new Vector3(5, 0, 0);
        Engine.StepFrames(60, Step);

        // Unhindered, the runner would cover 6 units in 1.2 s. The box's near face is at 2.5 and
        // the runner is half a unit deep, so it stops at 2.
        Assert.Equal(2f, runner.Transform.Position.X, 2);
        Assert.Equal(0f, runner.Velocity.X, 2);
        var hits = Journal.Take().Where(e => e.Contains(".collision:")).ToList();
        // The two stay in touch after the hit, yet each side gets a single enter event, the
        // runner's first.
        Assert.Equal(new[] { "Runner.collision:Box", "Box.collision:Runner" }, hits);
        var contact = Assert.Single(contacts.Last!.Contacts);
        Assert.Equal(Vector3.UnitX, contact.Normal); // towards the box, which receives it
        Assert.Equal(2.5f, contact.Point.X, 2);
        Assert.Same(runner.SceneObject, contacts.Last.Other);
    }

    [Fact]
    public void Triggers_report_enter_on_both_objects_once_and_never_block()
    {
        var runner = Runner("Runner", Vector3.Zero, extraGravity: false);
        // This scene has no ground, so gravity is off to keep the runner level with the triggers.
        runner.UseGravity = false;
        runner.SceneObject.AddComponent<Recorder>();
        var trigger = SceneObject.Create("JumpTrigger");
        trigger.Transform.Position = new Vector3(2, 0, 0);
        trigger.AddComponent<SphereCollider>().IsTrigger = true;
        trigger.AddComponent<Recorder>();
        var staticBox = SceneObject.Create("Static");
        staticBox.AddComponent<BoxCollider>().IsTrigger = true; // trigger vs trigger without bodies: no contact
        staticBox.Transform.Position = new Vector3(2, 0, 0);
        Journal.Clear();

        runner.Velocity = new Vector3(2, 0, 0);
        // 100 frames at 2 units per second cover 4 units, enough to enter and leave the volumes at
        // 2. Ending at exactly 4 shows that they did not slow the runner.
        Engine.StepFrames(100, Step);

        var events = Journal.Take().Where(e => e.Contains("trigger")).ToList();
        // Static has no Recorder, so its meeting with the runner appears from the runner's side
        // only.
        Assert.Equal(
            new[]
            {
                "Runner.trigger:JumpTrigger", "JumpTrigger.trigger:Runner",
                "Runner.trigger:Static",
                "Runner.triggerExit:JumpTrigger", "JumpTrigger.triggerExit:Runner",
                "Runner.triggerExit:Static",
            },
            events.Where(e => !e.StartsWith("Static")).ToArray());
        Assert.Equal(4f, runner.Transform.Position.X, 2);
    }

    [Fact]
    public void Kinematic_bodies_and_frozen_axes_are_not_moved_by_physics()
    {
        var kinematic = Runner("K", new Vector3(0, 5, 0), extraGravity: false);
        // Gravity stays on for this body, so only the kinematic flag holds it at its height; the
        // position is compared exactly.
        kinematic.IsKinematic = true;
        var frozen = Runner("F", new Vector3(10, 5, 0), extraGravity: false);
        frozen.Locks = BodyLocks.LockPositionY;
        // The push has an X and a Y part. The lock cancels the Y part and gravity too, while X
        // moves from 10 to 11 in one second.
        frozen.AddForce(new Vector3(1, 1, 0), ForceMode.VelocityChange);
        Engine.StepFrames(50, Step);

        Assert.Equal(new Vector3(0, 5, 0), kinematic.Transform.Position);
        Assert.Equal(5f, frozen.Transform.Position.Y, 4);
        Assert.Equal(11f, frozen.Transform.Position.X, 2);
    }

    [Fact]
    public void A_throwing_contact_hook_is_logged_and_the_other_side_still_hears_it()
    {
        Ground();
        var runner = Runner("Runner", new Vector3(0, 2, 0), extraGravity: false);
        // Both components sit on the runner, so the journal entry shows that an exception in one
        // hook does not keep the Recorder beside it from being called. The log must name the hook
        // and the throwing type.
        runner.SceneObject.AddComponent<ThrowingProbe>();
        runner.SceneObject.AddComponent<Recorder>();
        // Falling 1.5 units takes about 0.55 s, or 28 frames, so 60 frames are enough to reach the
        // ground.
        Engine.StepFrames(60, Step);

        Assert.Contains("Runner.collision:Ground", Journal.Entries);
        Assert.Contains(Errors, e => e.Contains("CollisionEnter") && e.Contains(typeof(ThrowingProbe).FullName!));
    }

    /// <summary>
    /// The first ray falls from 10 to the box's top at 0.5, a distance of 9.5, and must ignore the
    /// sphere further down. The second passes high above. The third runs exactly level with the top
    /// face, which counts as a hit, from -10 to -0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f, 0f, -1f, 0f, true, 9.5f)]
    [InlineData(0f, 10f, 0f, 1f, 0f, 0f, false, 0f)]
    [InlineData(-10f, 0.5f, 0f, 1f, 0f, 0f, true, 9.5f)]
    public void Raycasts_find_the_nearest_solid_collider(float ox, float oy, float oz, float dx, float dy, float dz, bool hits, float distance)
    {
        var box = SceneObject.Create("Box");
        box.AddComponent<BoxCollider>();
        var far = SceneObject.Create("Far");
        far.Transform.Position = new Vector3(0, -5, 0);
        far.AddComponent<SphereCollider>();

        // No frame is stepped before the cast, so new colliders and their positions have to be
        // visible to it at once.
        bool hit = Orla.Physics.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out var info);
        Assert.Equal(hits, hit);
        if (hits)
        {
            Assert.Equal(distance, info.Distance, 3);
            Assert.Same(box, info.SceneObject);
        }
    }

    /// <summary>
    /// Builds a box with a body whose rotation is locked, so it cannot tip and its centre rests
    /// half a unit above the ground. ExtraGravity must be added after the body, because it looks
    /// the body up when it is created.
    /// </summary>
    private static RigidBody Runner(string name, Vector3 position, bool extraGravity)
    {
        var obj = SceneObject.Create(name);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>();
        var body = obj.AddComponent<RigidBody>();
        body.Locks = BodyLocks.LockRotation;
        if (extraGravity)
        {
            obj.AddComponent<ExtraGravity>();
        }

        return body;
    }

    private static void Ground()
    {
        var ground = SceneObject.Create("Ground");
        // With a thickness of 1, the centre at -0.5 puts the top face at height 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
    }

    /// <summary>
    /// Adds three times gravity to the normal pull, four times in all. Multiplying by the mass
    /// makes the acceleration the same for any mass, and pushing in the fixed step keeps the force
    /// in time with the physics.
    /// </summary>
    private sealed class ExtraGravity : Component
    {
        private RigidBody? _body;

        protected override void OnCreate() => _body = GetComponent<RigidBody>();

        protected override void OnFixedStep() => _body!.AddForce(Orla.Physics.Gravity * 3f * _body.Mass);
    }

    private sealed class ContactProbe : Component
    {
        /// <summary>
        /// Holds only the latest collision and stays null until one is reported.
        /// </summary>
        public Collision? Last { get; private set; }

        protected override void OnCollisionEnter(Collision collision) => Last = collision;
    }

    private sealed class ThrowingProbe : Component
    {
        /// <summary>
        /// Throws on every contact so the test can see how the engine handles a failing hook.
        /// </summary>
        protected override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("contact hook failed");
    }
}
