/*
 * Runs the splash in steps of 0.1 s and checks its opacities, its length and how it ends. Splash
 * builds the object, and the tests set their timings before the first step. Dispose releases held
 * keys before it ends the engine, so no key is carried into another test.
 */
using Kesto.Vellora;
using Orla;
using Orla.UI;

namespace Vellora.Tests.game.windows;

/// <summary>The splash: fade in, hold, fade out, then the next scene or the scene beneath.</summary>
[Collection(DataInfoCollection.Name)]
public sealed class FadeInOutManagerTests : IDisposable
{
    private readonly ServerTestEngine _engine = new();

    public void Dispose()
    {
        Input.ReleaseAll();
        _engine.Dispose();
    }

    private static FadeInOutManager Splash(string nextScene, out OpacityGroup cover)
    {
        var splash = SceneObject.Create("Splash");
        cover = SceneObject.Create("Cover", splash.Transform).AddComponent<OpacityGroup>();
        var fade = splash.AddComponent<FadeInOutManager>();
        fade.fadeGroup = SceneObject.Create("Title", splash.Transform).AddComponent<OpacityGroup>();
        fade.cover = cover;
        fade.nextSceneName = nextScene;
        return fade;
    }

    [Fact]
    public void A_one_second_fade_with_a_two_second_hold_loads_the_next_scene_after_about_four_seconds()
    {
        int loads = 0;
        EngineScenes.Register("Next", () => loads++);
        var fade = Splash("Next", out var cover);

        // The loop stops at the load, so the count of entries is the length in frames: 1 + 2 + 1 s
        // make 40. Frame 6 is about halfway in, 20 lies in the hold and 36 is about halfway out,
        // where title and cover fade together.
        var alpha = new Dictionary<int, (float Images, float Cover)>();
        for (int frame = 1; frame <= 50 && loads == 0; frame++)
        {
            Engine.Step(0.1f);
            alpha[frame] = (fade.fadeGroup!.Alpha, cover.Alpha);
        }

        Assert.Equal(1, loads);
        Assert.InRange(alpha.Count, 40, 43);
        Assert.InRange(alpha[6].Images, 0.4f, 0.6f);
        Assert.Equal(1f, alpha[6].Cover);
        Assert.True(fade.isCompleteFade);
        Assert.Equal((1f, 1f), alpha[20]);
        Assert.InRange(alpha[36].Images, 0.4f, 0.7f);
        Assert.Equal(alpha[36].Images, alpha[36].Cover);
    }

    [Fact]
    public void Without_a_next_scene_the_splash_fades_into_the_scene_beneath_and_hides_itself()
    {
        // The empty name selects the fade into the scene beneath. 0.5 + 1 + 0.5 s take about 20 of
        // the 40 frames allowed.
        var fade = Splash(string.Empty, out var cover);
        fade.duration = 0.5f;
        fade.showImageTIme = 1f;
        Engine.Step(0.1f);
        Assert.True(FadeInOutManager.IsShowing);

        for (int frame = 0; frame < 40 && fade.SceneObject.ActiveSelf; frame++)
            Engine.Step(0.1f);

        Assert.False(fade.SceneObject.ActiveSelf);
        Assert.False(FadeInOutManager.IsShowing);
        Assert.Equal(0f, cover.Alpha);
    }

    [Fact]
    public void A_key_during_the_fade_in_skips_to_the_fade_out()
    {
        var fade = Splash(string.Empty, out _);
        fade.duration = 1f;
        // With a hold of 60 s, nothing but the skip can hide the splash within the 100 frames
        // below.
        fade.showImageTIme = 60f;
        Engine.Step(0.1f);
        Input.SetKey(Key.Space, true);
        Engine.Step(0.1f);
        Input.SetKey(Key.Space, false);

        int frames = 0;
        while (fade.SceneObject.ActiveSelf && frames++ < 100)
            Engine.Step(0.1f);

        // The one-second fade-out, not the minute's hold.
        Assert.InRange(frames, 9, 13);
    }
}
