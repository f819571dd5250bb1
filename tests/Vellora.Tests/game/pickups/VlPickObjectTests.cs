/*
 * Checks that touching a gold pickup gives its bonus once and hides it, that it returns after a
 * time, and that its animation follows the running state. Most tests call StartEmpty, add their
 * own coins and bring them to the runner with Touch. Time passes only when frames are stepped, so
 * respawn times can be checked closely.
 */
using System.Numerics;
using Kesto;
using Kesto.Vellora;
using Orla;

namespace Vellora.Tests.game.pickups;

/// <summary>Gold pickups of the shipped single template on a running stage.</summary>
[Collection(StageCollection.Name)]
public sealed class VlPickObjectTests : IDisposable
{
    private readonly StageHarness _harness = new();

    private StageScene S => _harness.Scene;

    public void Dispose() => _harness.Dispose();

    // A coin of the packaged template under the stage's coin root, far from the runner.
    private VlPickObject Coin()
    {
        var template = KAssetManager.Load<SceneObject>(eAssetType.OrlaResources, VlStageLayout.CoinKindTemplatePath)!;
        var coin = SceneObject.Instantiate(template, S.Stage.CoinRoot).GetComponent<VlPickObject>()!;
        coin.Transform.LocalPosition = new Vector3(0f, VlLayoutKind.CoinHeight, 60f);
        return coin;
    }

    private void StartEmpty()
    {
        // The running stage brings its own obstacles and coins, so they are removed after the
        // start. Inactive coins are included, and immediate destruction leaves none for the next
        // frame.
        S.StartRunning();
        _harness.ClearObstacles();
        foreach (var coin in SceneObject.FindAll<VlPickObject>(includeInactive: true))
            SceneObject.DestroyImmediate(coin.SceneObject);
    }

    /// <summary>
    /// Puts the coin on the runner for one frame, then moves it 60 units on and steps again so the
    /// contact ends. A second call is thus a new touch, not a continued one.
    /// </summary>
    private void Touch(VlPickObject coin)
    {
        coin.Transform.Position = S.Runner.Transform.Position + new Vector3(0f, 0.8f, 0f);
        Engine.Step(StageScene.Frame);
        coin.Transform.LocalPosition += new Vector3(0f, 0f, 60f);
        Engine.Step(StageScene.Frame);
    }

    [Fact]
    public void A_taken_coin_adds_its_bonus_once_sparkles_and_hides_and_a_hidden_coin_adds_nothing()
    {
        StartEmpty();
        var first = Coin();
        var second = Coin();
        var score = S.Info.Score;

        Touch(first);
        Touch(first);
        Touch(second);

        // Each coin is worth 10. The second touch of the first coin finds it hidden and adds
        // nothing, so three touches give 20.
        Assert.Equal(20, S.Info.BonusScore);
        Assert.False(first.IsShown);
        // The whole look hides, shadow and every part of the coin.
        Assert.False(first.Model!.ActiveSelf);
        Assert.Equal(2, S.Effects.ActiveCount("CoinEffect"));
        Engine.Step(StageScene.Frame);
        Assert.True(S.Info.Score >= score + 20);
    }

    [Fact]
    public void A_taken_coin_shows_again_after_its_respawn_time_of_running_time_and_a_pause_does_not_count()
    {
        StartEmpty();
        var coin = Coin();
        Touch(coin);

        StageScene.StepSeconds(10f);
        VlScene_MainGame.SetTimeScale(0f);
        StageScene.StepSeconds(20f);
        Assert.False(coin.IsShown);
        VlScene_MainGame.SetTimeScale(1f);
        // Running time is now 14.8 s and the coin is still hidden; at 15.1 s it shows. The 20 s
        // spent at time scale 0 would have brought it back long before if they counted.
        StageScene.StepSeconds(4.8f);
        Assert.False(coin.IsShown);
        StageScene.StepSeconds(0.3f);
        Assert.True(coin.IsShown);
        Assert.Equal(0f, coin.Delay);
    }

    [Fact]
    public void The_idle_animation_runs_only_while_the_stage_runs()
    {
        S.Start();
        // Loaded with the layout while the stage waits for its start sequence.
        var coins = SceneObject.FindAll<VlPickObject>();
        Assert.NotEmpty(coins);
        Assert.All(coins, c => Assert.False(c.Animation!.Enabled));

        StageScene.StepUntil(() => StageScene.Running, 10f);
        Assert.All(SceneObject.FindAll<VlPickObject>(), c => Assert.True(c.Animation!.Enabled));
        VlScene_MainGame.SetTimeScale(0f);
        // No frame is stepped after the pause, so setting the time scale must itself switch the
        // animations off.
        Assert.All(SceneObject.FindAll<VlPickObject>(), c => Assert.False(c.Animation!.Enabled));
    }
}
