/*
 * Starts a stage and checks that running begins after about 3.8 seconds and then covers about 70
 * units in ten seconds.
 */
using Kesto.Vellora;
using Orla;

namespace Vellora.Tests.game;

public class VlScene_MainGameTests : StageTest
{
    [Fact]
    public void Smoke()
    {
        Scene.Start();
        var waited = StageScene.StepUntil(() => StageScene.Running, 10f);
        Assert.InRange(waited, 3.7f, 3.9f);
        StageScene.StepSeconds(10f);
        Assert.InRange(Scene.Info.CurrentMoveDistance, 69f, 71f);
    }
}
