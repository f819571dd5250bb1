using Kesto.Vellora;
using Orla;
using Orla.UI;

namespace Vellora.Tests.game.windows;

/// <summary>The splash: fade in, hold, fade out, next scene.</summary>
[Collection(DataInfoCollection.Name)]
public sealed class FadeInOutManagerTests : IDisposable
{
    private readonly ServerTestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void A_one_second_fade_with_a_two_second_hold_loads_the_next_scene_after_about_four_seconds()
    {
        int loads = 0;
        EngineScenes.Register("Next", () => loads++);
        var splash = SceneObject.Create("Splash");
        var fade = splash.AddComponent<FadeInOutManager>();
        fade.fadeGroup = splash.AddComponent<OpacityGroup>();
        fade.nextSceneName = "Next";

        var alpha = new Dictionary<int, float>();
        for (int frame = 1; frame <= 50 && loads == 0; frame++)
        {
            Engine.Step(0.1f);
            alpha[frame] = fade.fadeGroup.Alpha;
        }

        Assert.Equal(1, loads);
        Assert.InRange(alpha.Count, 40, 43);
        Assert.InRange(alpha[6], 0.4f, 0.6f);
        Assert.True(fade.isCompleteFade);
        Assert.Equal(1f, alpha[20]);
        Assert.InRange(alpha[36], 0.4f, 0.7f);
    }
}
