/*
 * Checks the life of a pooled effect: handed out by Add, ended by time or by Destroy, returned to
 * the pool under its template's name, and reused. The constructor opens the lobby, and the tests
 * then use that scene's effect manager and its templates. PoolCount tells how many effects wait
 * for reuse, while ActiveCount counts those handed out and does not fall when one returns.
 * DestroyAll is what brings that count back to zero.
 */
using System.Numerics;
using Kesto.Vellora;
using Orla;
using Orla.Rendering;

namespace Vellora.Tests.game.effects;

public class VlEffectManagerTests : StageTest
{
    public VlEffectManagerTests()
    {
        Scene.Start(startScene: nameof(VlScene_Lobby));
    }

    private VlEffectManager Effects => Scene.Effects;

    /// <summary>
    /// This is the template that Add copies, not a live effect, so changing it affects copies made
    /// later.
    /// </summary>
    private SceneObject Coin => Effects.Templates.CoinEffect!;

    [Fact]
    public void An_effect_with_a_duration_returns_to_its_pool_once_its_last_particles_died()
    {
        // Duration 1 s, particles live 2.5 s: stopped at 1 s, then looked at every second.
        var effect = Effects.Add<VlEffectBase>(Coin, (Transform?)null)!;
        Assert.Same(Effects.Transform, effect.Transform.Parent);
        Assert.Equal("CoinEffect", effect.SceneObject.Name);

        var stopped = StageScene.StepUntil(() => effect.IsEnding, 2f);
        Assert.InRange(stopped, 1f, 1.05f);
        var returned = stopped + StageScene.StepUntil(() => Effects.PoolCount("CoinEffect") == 1, 5f);

        // Emission stops at about 1 s, so the last particle is dead by 3.5 s at the latest. As the
        // manager looks once a second, the return falls at the 3 s or the 4 s look.
        Assert.InRange(returned, 3f, 4.05f);
        Assert.False(effect.SceneObject.ActiveSelf);
        // The returned effect is still counted, because the count follows hand-outs and not what
        // is playing.
        Assert.Equal(1, Effects.ActiveCount("CoinEffect"));
    }

    [Fact]
    public void Effects_out_at_the_same_time_are_separate_copies_and_come_back_from_the_pool_playing()
    {
        var template = Effects.Templates.SpeedEffect!;
        // The trail is added to the template before the first Add, so that both copies get one of
        // their own.
        var trail = SceneObject.Create("Trail", template.Transform).AddComponent<TrailRenderer>();
        var first = Effects.Add<VlEffectBase>(template, (Transform?)null)!;
        var second = Effects.Add<VlEffectBase>(template, (Transform?)null)!;
        Assert.NotSame(first, second);

        first.Destroy(true);
        second.Destroy(true);
        Assert.Equal(2, Effects.PoolCount("SpeedEffect"));
        // The argument true includes inactive objects. It is needed because a pooled effect is
        // inactive.
        Assert.False(first.GetComponentInChildren<TrailRenderer>(true)!.Emitting);

        var holder = SceneObject.Create("Holder");
        var again = new[] { Effects.Add<VlEffectBase>(template, holder.Transform)!, Effects.Add<VlEffectBase>(template, holder.Transform)! };
        // The pool works first in, first out: the effect returned first is handed out first.
        Assert.Equal(new[] { first, second }, again);
        Assert.All(again, e => Assert.Same(holder.Transform, e.Transform.Parent));
        Assert.All(again, e => Assert.True(e.SceneObject.ActiveSelf && !e.IsPaused && !e.IsEnding));
        Assert.All(again, e => Assert.True(e.GetComponentInChildren<TrailRenderer>()!.Emitting));
        // Two fresh copies and two reuses make four hand-outs, although only two objects exist.
        Assert.Equal(4, Effects.ActiveCount("SpeedEffect"));
        Assert.False(trail.IsDestroyed);
    }

    [Fact]
    public void Effects_placed_at_a_position_are_new_roots_or_keep_their_pooled_parent()
    {
        var hit = Effects.Templates.TrapHitEffect!;
        var effect = Effects.Add<VlEffectBase>(hit, new Vector3(3f, 1f, 2f))!;
        Assert.Null(effect.Transform.Parent);
        Assert.Equal(new Vector3(3f, 1f, 2f), effect.Transform.Position);

        effect.Destroy(true);
        var again = Effects.Add<VlEffectBase>(hit, new Vector3(-1f, 0f, 0f))!;
        Assert.Same(effect, again);
        // Returning to the pool put the effect under the manager, and placing it at a position
        // sets only the position. A reused effect therefore has a parent where a new one has none.
        Assert.Same(Effects.Transform, again.Transform.Parent);
        Assert.Equal(new Vector3(-1f, 0f, 0f), again.Transform.Position);
    }

    [Fact]
    public void An_effect_without_a_pool_is_not_taken_back()
    {
        var loose = SceneObject.Create("Loose").AddComponent<VlEffectBase>();
        // Remove reports false and leaves the effect active, so the caller still owns it.
        Assert.False(Effects.Remove(loose));
        Assert.True(loose.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_effect_of_a_short_lived_parent_survives_with_reset_parent_and_a_dead_one_is_dropped(bool resetParent)
    {
        // The flag is set on the template before Add, so the copy carries it. With true, the
        // returned effect leaves the answer and outlives it; with false, it stays a child and is
        // destroyed too.
        Coin.GetComponent<VlEffectBase>()!.ResetParent = resetParent;
        var answer = SceneObject.Create("Answer");
        var effect = Effects.Add<VlEffectBase>(Coin, answer.Transform)!;
        effect.Destroy(true);
        SceneObject.DestroyImmediate(answer);

        Assert.Equal(resetParent, SceneObject.IsAlive(effect));
        var next = Effects.Add<VlEffectBase>(Coin, (Transform?)null)!;
        Assert.True(SceneObject.IsAlive(next));
        Assert.True(next.SceneObject.ActiveSelf);
        Assert.Equal(resetParent, ReferenceEquals(effect, next));
        // The pool is empty either way: the living effect was handed out again, or the dead entry
        // was dropped and a new copy made.
        Assert.Equal(0, Effects.PoolCount("CoinEffect"));
    }

    [Fact]
    public void Destroying_all_ends_every_handed_out_effect_and_forgets_them()
    {
        var a = Effects.Add<VlEffectBase>(Coin, (Transform?)null)!;
        var b = Effects.Add<VlEffectBase>(Effects.Templates.SpeedEffect!, (Transform?)null)!;
        // One handed-out effect is destroyed behind the manager's back, so DestroyAll has to pass
        // over a dead entry and still end the other.
        SceneObject.DestroyImmediate(a.SceneObject);

        Effects.DestroyAll(true);

        Assert.False(b.SceneObject.ActiveSelf);
        Assert.Equal(1, Effects.PoolCount("SpeedEffect"));
        Assert.Equal(0, Effects.ActiveCount("SpeedEffect") + Effects.ActiveCount("CoinEffect"));
    }
}
