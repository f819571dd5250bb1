/*
 * Puts single obstacles, made from the shipped templates, in front of the runner and checks what
 * the meeting does to the clock, the speed, the effects and the obstacle itself. Ahead starts the
 * stage, clears the layout's obstacles and places the one under test; the test then steps the
 * stage until a hit, a return or a fixed time and compares the state with values read beforehand.
 * The harness belongs to one test case, since xUnit makes a new instance of the class for each.
 */
using System.Numerics;
using Kesto;
using Kesto.Vellora;
using Orla;

namespace Vellora.Tests.game.pickups;

/// <summary>Obstacles of the shipped single templates meeting the runner on a running stage.</summary>
[Collection(StageCollection.Name)]
public sealed class VlTrapObjectTests : IDisposable
{
    private readonly StageHarness _harness = new();

    private StageScene S => _harness.Scene;

    public void Dispose() => _harness.Dispose();

    // The stage running without its layout's obstacles, and one of kind in the runner's lane (the centre) ahead.
    private VlTrapObject Ahead(eTemplateType kind, float metres = 6f)
    {
        // The start comes first: the obstacles to clear and the distance read below belong to the
        // running stage.
        S.StartRunning();
        _harness.ClearObstacles();
        var template = KAssetManager.Load<SceneObject>(eAssetType.OrlaResources, VlStageLayout.KindTemplatePath(kind))!;
        var trap = SceneObject.Instantiate(template, S.Stage.TrapRoot).GetComponent<VlTrapObject>()!;
        // The trap root stands at the runner's start, so layout z is metres ahead of it.
        var along = S.Info.CurrentMoveDistance % VlStageLayout.Length + metres + VlLayoutKind.Of(kind).Length * 0.5f;
        // Half the kind's length is in along, so metres counts to the near end of a centred
        // obstacle, not to its middle. OriginPostion is set with the position because a knocked
        // obstacle is expected back there.
        trap.Transform.LocalPosition = trap.OriginPostion = new Vector3(0f, 0f, along);
        return trap;
    }

    private static float SecondsUntilHit(VlMainActor runner) => StageScene.StepUntil(() => runner.IsDamage, 5f);

    [Fact]
    public void A_train_hurts_the_runner_without_a_hit_effect_and_stays_where_the_layout_put_it()
    {
        var trap = Ahead(eTemplateType.Train01);
        var placed = trap.Transform.LocalPosition;
        var remain = S.Info.RemainTime;

        var seconds = SecondsUntilHit(S.Runner);

        // The clock may lose only the stepped seconds and the cost of one hit, compared to one
        // decimal.
        Assert.Equal(remain - seconds - VlMainActor.HitTimeCost, S.Info.RemainTime, 1);
        Assert.Equal(0, S.Effects.ActiveCount("TrapHitEffect"));
        StageScene.StepSeconds(0.3f);
        Assert.Equal(placed, trap.Transform.LocalPosition);
        Assert.True(trap.GetComponent<RigidBody>()!.IsKinematic);
    }

    [Fact]
    public void A_low_obstacle_shows_its_hit_effect_under_the_background_and_is_not_pushed_by_the_runner()
    {
        var trap = Ahead(eTemplateType.Trap02);
        var placed = trap.Transform.LocalPosition;

        SecondsUntilHit(S.Runner);

        Assert.Equal(1, S.Effects.ActiveCount("TrapHitEffect"));
        var effect = SceneObject.FindAll<VlEffectBase>().Single(e => e.SceneObject.Name == "TrapHitEffect");
        Assert.Same(S.Stage.Background!.Transform, effect.Transform.Parent);
        Assert.Equal(placed, trap.Transform.LocalPosition);
    }

    [Fact]
    public void A_boosted_runner_knocks_a_low_obstacle_away_and_it_is_back_in_place_a_second_later()
    {
        var trap = Ahead(eTemplateType.Trap01, metres: 12f);
        var remain = S.Info.RemainTime;
        // Started before any step, so the boost already holds when the runner has covered the 12
        // m.
        S.Runner.StartRoutine(S.Runner.UseCandyItem());

        StageScene.StepUntil(() => trap.IsReturning, 2f);
        var body = trap.GetComponent<RigidBody>()!;
        Assert.False(body.IsKinematic);
        Assert.False(trap.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(S.Runner.IsDamage);
        StageScene.StepSeconds(0.5f);
        Assert.True(Vector3.Distance(trap.OriginPostion, trap.Transform.LocalPosition) > 1f);

        // With the 0.5 s above, 1.05 s have passed since the knock, just over the second the
        // return takes.
        StageScene.StepSeconds(0.55f);
        Assert.False(trap.IsReturning);
        Assert.Equal(trap.OriginPostion, trap.Transform.LocalPosition);
        Assert.True(body.IsKinematic);
        Assert.False(body.UseGravity);
        Assert.True(trap.GetComponent<BoxCollider>()!.Enabled);
        // Not hurt: the clock lost only the time that passed.
        Assert.True(S.Info.RemainTime > remain - 3f);
    }

    /// <summary>
    /// 9.5 loses one and ends at 8.5; 7 is already the lower bound and stays, yet the speed event
    /// is still raised once.
    /// </summary>
    [Theory]
    [InlineData(7f, 7f)]
    [InlineData(9.5f, 8.5f)]
    public void A_slowing_zone_slows_by_one_but_not_below_seven_and_never_hurts(float speed, float after)
    {
        Ahead(eTemplateType.Trap04, metres: 3f);
        S.Stage.BGMoveSpeed = speed;

        var writes = 0;
        // Registered after the speed is set above, so that write is not counted and only the
        // zone's own remains.
        KEventHandler.RegisterEvent<float>(VlBase.OnChangeBackgroundSpeed, _ => writes++);

        StageScene.StepSeconds(1f);
        Assert.Equal(1, writes);
        Assert.Equal(after, S.Stage.BGMoveSpeed);
        StageScene.StepSeconds(1f);
        Assert.False(S.Runner.IsDamage);
        Assert.Equal(after, S.Stage.BGMoveSpeed);
    }
}
