/*
 * Drives the game stage frame by frame and checks how the runner steers, is hit, jumps, falls,
 * animates and uses candies. Each test first calls Scene.StartRunning, then sets up keys, speeds
 * or obstacles, steps the engine for a time or until a condition holds, and compares state before
 * and after. The runner keeps its x while the world scrolls towards it at BGMoveSpeed, so an
 * obstacle placed at a positive x arrives by itself; z is the sideways axis. Values read before a
 * step are the baseline, so the order of reading and stepping is part of each check.
 */
using System.Numerics;
using Kesto;
using Kesto.Vellora;
using Orla;
using Orla.UI;

namespace Vellora.Tests.game.runner;

public class VlMainActorTests : StageTest
{
    /// <summary>
    /// About 0.1167 units, the sideways distance of a single frame.
    /// </summary>
    private const float Step = 7f / 60f;

    /// <summary>
    /// Presses the stick at a point offset from its centre by a share of half its shorter side: in
    /// a 200 by 100 rect, 1 lands 50 to the right. The pointer is not lifted, so the deflection
    /// lasts through the frames that follow.
    /// </summary>
    private static void Deflect(Joystick joystick, float horizontal)
    {
        var rect = joystick.GetComponent<LayoutRect>()!;
        var r = rect.Rect;
        var local = r.Center + new Vector2(horizontal * MathF.Min(r.Width, r.Height) * 0.5f, 0f);
        var screen = rect.LocalToScreen(local);
        joystick.OnPointerDown(new PointerEvent(screen, Vector2.Zero, screen));
    }

    /// <summary>
    /// Puts the trap in the lane the runner is in at the time of the call, by copying its z;
    /// steering afterwards can take the runner out of its way. It hangs under TrapRoot, so the
    /// world's movement carries it along.
    /// </summary>
    private VlTrapObject PlaceTrap(float worldX)
    {
        var trap = SceneObject.Create("Trap", Scene.Stage.TrapRoot);
        trap.Transform.Position = new Vector3(worldX, 0.5f, Scene.Runner.Transform.Position.Z);
        trap.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1f, 1f);
        return trap.AddComponent<VlTrapObject>();
    }

    /// <summary>
    /// Right is negative z. The mixed rows fix the priorities: the joystick wins over a key pulling
    /// the other way, A wins over D when both are held, and a time scale of 0 stops all steering.
    /// </summary>
    public static TheoryData<float, Key[], float, float> SteeringCases => new()
    {
        // joystick, keys held, time scale, expected change of z in one frame at speed 7 and 60 fps
        { 1f, [], 1f, -Step },
        { -1f, [], 1f, Step },
        { 0f, [Key.A], 1f, Step },
        { 0f, [Key.Left], 1f, Step },
        { 0f, [Key.D], 1f, -Step },
        { 0f, [Key.Right], 1f, -Step },
        { 1f, [Key.A], 1f, -Step },
        { 0f, [Key.A, Key.D], 1f, Step },
        { 0f, [], 1f, 0f },
        { 1f, [Key.A], 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(SteeringCases))]
    public void Steering_moves_sideways_at_the_running_speed(float joystick, Key[] keys, float timeScale, float expected)
    {
        Scene.StartRunning();
        VlScene_MainGame.SetTimeScale(timeScale);
        if (joystick != 0f)
            Deflect(Scene.Window.InputSetting.Joystick!, joystick);
        foreach (var key in keys)
            Input.SetKey(key, true);
        // One frame runs with the input already in place, so the measured frame is one of steady
        // steering.
        Engine.Step(StageScene.Frame);
        var before = Scene.Runner.Transform.Position;

        Engine.Step(StageScene.Frame);

        var after = Scene.Runner.Transform.Position;
        Assert.Equal(expected, after.Z - before.Z, 4);
        Assert.Equal(before.X, after.X);
    }

    /// <summary>
    /// The track is 3.95 wide in z, from -1.5 to 2.45. One second at 7 units per second is longer
    /// than that, so the edge is reached from any starting place and the rest of the time presses
    /// against it.
    /// </summary>
    [Theory]
    [InlineData(Key.A, 2.45f)]
    [InlineData(Key.D, -1.5f)]
    public void Steering_stops_at_the_track_edges(Key key, float edge)
    {
        Scene.StartRunning();
        Input.SetKey(key, true);
        StageScene.StepSeconds(1f);
        Assert.Equal(edge, Scene.Runner.Transform.Position.Z, 4);
    }

    [Fact]
    public void A_hit_stops_the_world_pushes_the_runner_back_for_half_a_second_then_runs_at_7()
    {
        Scene.StartRunning();
        // Differs from the speed expected at the end, which proves that a hit resets the speed
        // instead of giving back the one from before.
        Scene.Stage.BGMoveSpeed = 12f;
        PlaceTrap(3f);
        var heard = new List<float>();
        KEventHandler.RegisterEvent<float>(VlBase.OnChangeBackgroundSpeed, heard.Add);
        float remain, before;
        var frames = 0;
        do
        {
            // Cleared and read again before each step, so that after the loop the three values
            // describe the contact frame alone.
            heard.Clear();
            remain = Scene.Info.RemainTime;
            before = Scene.Info.CurrentMoveDistance;
            Engine.Step(StageScene.Frame);
            Assert.True(++frames < 60, "no hit");
        }
        while (!Scene.Runner.IsDamage);

        // The contact frame: speed 0, so the world did not move (the push-back speed is set after the background's
        // step); 10 s lost; the damage animation.
        Assert.Equal(new[] { 0f, VlMainActor.PushBackSpeed }, heard);
        Assert.Equal(before, Scene.Info.CurrentMoveDistance, 3);
        // The 10 s cost plus the frame's own time, 1/60 or about 0.017 s.
        Assert.InRange(remain - Scene.Info.RemainTime, 10f, 10.02f);
        Engine.Step(StageScene.Frame);
        Assert.Equal("Damage", Scene.Runner.Animator!.CurrentState);

        var speeds = new List<float>();
        var pushed = StageScene.StepUntil(() =>
        {
            // The last call of the condition comes when the hit is already over and the speed is
            // reset, so that sample must be left out.
            if (Scene.Runner.IsDamage)
                speeds.Add(Scene.Stage.BGMoveSpeed);
            return !Scene.Runner.IsDamage;
        }, 1f);
        Assert.All(speeds, s => Assert.Equal(VlMainActor.PushBackSpeed, s));
        Assert.InRange(pushed, 0.45f, 0.52f);
        // PushBackSpeed is negative, so the distance shrinks: about 7 units per second for half a
        // second is 3.5.
        Assert.InRange(before - Scene.Info.CurrentMoveDistance, 3.3f, 3.6f);
        Assert.Equal(VlScene_MainGame.InitBackgroundMoveSpeed, Scene.Stage.BGMoveSpeed);
    }

    [Fact]
    public void Obstacles_touched_while_hit_or_boosting_change_nothing_and_other_objects_never_hit()
    {
        Scene.StartRunning();
        // Has a collider and a VlBaseObject but no VlTrapObject, so touching it must not count as
        // a hit.
        var plain = SceneObject.Create("Box", Scene.Stage.TrapRoot);
        plain.Transform.Position = new Vector3(1f, 0.5f, Scene.Runner.Transform.Position.Z);
        plain.AddComponent<BoxCollider>();
        plain.AddComponent<VlBaseObject>();
        StageScene.StepSeconds(0.5f);
        Assert.False(Scene.Runner.IsDamage);
        SceneObject.DestroyImmediate(plain);

        PlaceTrap(1f);
        StageScene.StepUntil(() => Scene.Runner.IsDamage, 1f);
        var remain = Scene.Info.RemainTime;
        PlaceTrap(Scene.Runner.Transform.Position.X);
        // Shorter than the half second of push-back, so the runner is still in its first hit. A
        // second hit would take another 10 s from the time left.
        StageScene.StepSeconds(0.2f);
        Assert.Equal(remain - 0.2f, Scene.Info.RemainTime, 2);

        // The children are copied to a list first, because destroying them while walking the
        // indexes would change ChildCount and skip some.
        foreach (Transform child in Enumerable.Range(0, Scene.Stage.TrapRoot!.ChildCount).Select(i => Scene.Stage.TrapRoot.GetChild(i)).ToList())
            SceneObject.DestroyImmediate(child.SceneObject);
        StageScene.StepUntil(() => !Scene.Runner.IsDamage, 1f);
        Scene.Info.CandyItemCount = 1;
        Assert.True(Scene.Runner.TryUseCandy());
        PlaceTrap(1f);
        remain = Scene.Info.RemainTime;
        StageScene.StepSeconds(0.5f);
        Assert.False(Scene.Runner.IsDamage);
        Assert.Equal(remain - 0.5f, Scene.Info.RemainTime, 2);
    }

    [Fact]
    public void After_a_hit_obstacles_do_not_hit_for_the_grace_while_the_runner_blinks_then_they_hit_again()
    {
        Scene.StartRunning();
        var costs = new List<float>();
        KEventHandler.RegisterEvent<float>(VlBase.OnRunnerHit, costs.Add);
        PlaceTrap(1f);
        StageScene.StepUntil(() => Scene.Runner.IsDamage, 1f);
        Assert.Equal(new[] { VlMainActor.HitTimeCost }, costs);
        StageScene.StepUntil(() => !Scene.Runner.IsDamage, 1f);

        // Within the grace: a new obstacle right at the runner costs nothing, the runner passes through it where it
        // is (the physics does not shove it aside, into the next lane), and the picture goes off and on.
        var remain = Scene.Info.RemainTime;
        var place = Scene.Runner.Transform.Position;
        var inTheWay = PlaceTrap(Scene.Runner.Transform.Position.X + 0.5f);
        // The trap is 1 deep in z, so at 0.4 off centre it still overlaps the runner but lies to
        // one side, where a physical push would show up as a change of z.
        inTheWay.Transform.Position += new Vector3(0f, 0f, 0.4f);
        var blinkedOut = false;
        var recovering = StageScene.StepUntil(() =>
        {
            // Collected over all frames, since the picture alternates and a single look could fall
            // in a visible moment.
            blinkedOut |= Scene.Runner.IsBlinkedOut;
            return !Scene.Runner.IsRecovering;
        }, 3f);
        Assert.InRange(recovering, VlMainActor.HitGraceSeconds - 0.05f, VlMainActor.HitGraceSeconds + 0.05f);
        Assert.True(blinkedOut);
        Assert.False(Scene.Runner.IsBlinkedOut);
        Assert.Equal((place.X, place.Z), (Scene.Runner.Transform.Position.X, Scene.Runner.Transform.Position.Z));
        Assert.Single(costs);
        Assert.Equal(remain - recovering, Scene.Info.RemainTime, 1);

        // After it, the next obstacle hits as before.
        PlaceTrap(Scene.Runner.Transform.Position.X + 1f);
        StageScene.StepUntil(() => Scene.Runner.IsDamage, 1f);
        Assert.Equal(2, costs.Count);
    }

    /// <summary>
    /// The sideways speed during a push-back is the size of PushBackSpeed, without its sign. Two
    /// frames are stepped with the key held, hence the factor 2: roughly 2 * 7 / 60 = 0.233 units.
    /// </summary>
    [Theory]
    [InlineData(Key.A, 1f)]
    [InlineData(Key.D, -1f)]
    public void Steering_works_while_the_runner_is_pushed_back(Key key, float direction)
    {
        Scene.StartRunning();
        PlaceTrap(1f);
        StageScene.StepUntil(() => Scene.Runner.IsDamage, 1f);
        Engine.Step(StageScene.Frame);
        var before = Scene.Runner.Transform.Position.Z;
        Input.SetKey(key, true);
        Engine.Step(StageScene.Frame);
        Engine.Step(StageScene.Frame);

        Assert.True(Scene.Runner.IsDamage);
        Assert.Equal(direction * 2f * -VlMainActor.PushBackSpeed * StageScene.Frame, Scene.Runner.Transform.Position.Z - before, 3);
    }

    /// <summary>
    /// Both rows use the same trigger box in the same place, so the object's name alone decides
    /// whether the runner jumps.
    /// </summary>
    [Theory]
    [InlineData("JumpTrigger", true)]
    [InlineData("Fence", false)]
    public void Only_a_jump_trigger_makes_the_runner_jump(string name, bool jumps)
    {
        Scene.StartRunning();
        var trigger = SceneObject.Create(name, Scene.Stage.CoinRoot);
        trigger.Transform.Position = new Vector3(1f, 0.5f, Scene.Runner.Transform.Position.Z);
        trigger.AddComponent<BoxCollider>().IsTrigger = true;

        var rose = 0f;
        for (var i = 0; i < 60; i++)
        {
            Engine.Step(StageScene.Frame);
            // Keeps the highest point, because the runner may have landed again before the second
            // is over.
            rose = Math.Max(rose, Scene.Runner.Transform.Position.Y);
        }

        Assert.Equal(jumps, rose > 0.5f);
        Assert.Equal(jumps, Lines.Contains("Player Jump!!!!!!"));
    }

    [Fact]
    public void The_runner_falls_with_four_times_gravity()
    {
        Scene.StartRunning();
        var body = Scene.Runner.GetComponent<RigidBody>()!;
        // High enough that the runner is still in the air after half a second: at 4 * 9.81 it
        // falls about 4.9 units and reaches about -19.6 units per second.
        Scene.Runner.Transform.Position += new Vector3(0f, 20f, 0f);
        body.Velocity = Vector3.Zero;
        StageScene.StepSeconds(0.5f);
        Assert.Equal(4f * Physics.Gravity.Y * 0.5f, body.Velocity.Y, 0);
    }

    /// <summary>
    /// Below 5 the animation runs at speed * 0.25, from 5 on at (speed - 5) * 0.1 + 1.25. Both give
    /// 1.25 at 5, so there is no jump between them; 8.5 gives 0.35 + 1.25 = 1.6.
    /// </summary>
    [Theory]
    [InlineData(4f, 1f, 1f)]
    [InlineData(5f, 1f, 1.25f)]
    [InlineData(7f, 1f, 1.45f)]
    [InlineData(8.5f, 1f, 1.6f)]
    [InlineData(15f, 1f, 2.25f)]
    [InlineData(16f, 1f, 2.35f)]
    [InlineData(16f, 0f, 0f)]
    public void The_run_animation_follows_the_speed_and_the_time_scale(float speed, float timeScale, float animationSpeed)
    {
        Scene.StartRunning();
        VlScene_MainGame.SetTimeScale(timeScale);
        Scene.Stage.BGMoveSpeed = speed;
        Assert.Equal(animationSpeed, Scene.Runner.Animator!.Speed, 4);
        // Back at a time scale of 1 the animation must match the speed that was set while paused,
        // so a pause may not lose it.
        VlScene_MainGame.SetTimeScale(1f);
        Assert.Equal(speed < 5f ? speed * 0.25f : (speed - 5f) * 0.1f + 1.25f, Scene.Runner.Animator.Speed, 4);
    }

    [Fact]
    public void A_candy_gives_two_seconds_at_15_then_the_speed_from_before()
    {
        Scene.StartRunning();
        // Neither the starting speed nor the boost's 15, so the check after the boost shows that
        // this very value comes back.
        Scene.Stage.BGMoveSpeed = 8.5f;
        Scene.Info.CandyItemCount = 2;
        Input.SetKey(Key.Space, true);
        Engine.Step(StageScene.Frame);
        Input.SetKey(Key.Space, false);

        Assert.True(Scene.Runner.IsInvincibility);
        Assert.Equal((1, 15f), (Scene.Info.CandyItemCount, Scene.Stage.BGMoveSpeed));
        Assert.Equal("x 1", Scene.Window.ItemInfo.CandyCountText!.Text);
        var effect = Scene.Effects.ActiveCount("SpeedEffect");
        Assert.Equal(1, effect);
        // Refused while a boost is running, and a refused candy is not spent.
        Assert.False(Scene.Runner.TryUseCandy());
        Assert.Equal(1, Scene.Info.CandyItemCount);

        var boost = StageScene.StepUntil(() => !Scene.Runner.IsInvincibility, 3f);
        Assert.InRange(boost, 1.98f, 2.02f);
        Assert.Equal(8.5f, Scene.Stage.BGMoveSpeed);

        // A click on the icon starts the next one; the effect is played again, not made again.
        Scene.Window.ItemInfo.CandyButton!.Click();
        Assert.Equal((0, 15f), (Scene.Info.CandyItemCount, Scene.Stage.BGMoveSpeed));
        Assert.Equal(1, Scene.Effects.ActiveCount("SpeedEffect"));
        Assert.False(Scene.Runner.TryUseCandy());
    }

    [Fact]
    public void A_candy_is_refused_while_hit_paused_or_without_candies()
    {
        Scene.StartRunning();
        Assert.False(Scene.Runner.TryUseCandy());

        Scene.Info.CandyItemCount = 3;
        VlScene_MainGame.SetTimeScale(0f);
        Assert.False(Scene.Runner.TryUseCandy());
        VlScene_MainGame.SetTimeScale(1f);

        // A boost ends by returning to the speed it began with, so one started here would have the
        // backward push speed to return to. The key and the direct call are both tried, and the
        // count must stay at 3.
        PlaceTrap(1f);
        StageScene.StepUntil(() => Scene.Runner.IsDamage, 1f);
        Input.SetKey(Key.Space, true);
        Engine.Step(StageScene.Frame);
        Input.SetKey(Key.Space, false);
        Assert.False(Scene.Runner.TryUseCandy());
        Assert.Equal(3, Scene.Info.CandyItemCount);
        Assert.False(Scene.Runner.IsInvincibility);

        // Once the hit is over the world runs forwards again and a candy works.
        StageScene.StepUntil(() => !Scene.Runner.IsDamage, 1f);
        Assert.Equal(VlScene_MainGame.InitBackgroundMoveSpeed, Scene.Stage.BGMoveSpeed);
        Assert.True(Scene.Runner.TryUseCandy());
        // Just longer than the 2 s boost, so the speed read next is the one it leaves behind.
        StageScene.StepSeconds(2.1f);
        Assert.Equal(VlScene_MainGame.InitBackgroundMoveSpeed, Scene.Stage.BGMoveSpeed);
    }
}
