/*
 * Checks that tweens, sequences and delays move with the engine's frames. Each test starts its
 * motion, steps a counted number of 0.1 s frames and reads the result back, so the expected values
 * follow from frame count times frame length. Where a test needs a motion to be over, it steps at
 * least one frame more than the duration, so rounding in the sum of 0.1 s steps cannot leave it
 * short.
 */
using System.Numerics;
using Orla.Tests.TestSupport;
using Orla.Tweens;
using Orla.UI;

namespace Orla.Tests.Tweens;

/// <summary>Tweens on scene objects, driven by the engine's frames and time scale.</summary>
public sealed class TweenExtensionsTests : EngineTest
{
    private const float Frame = 0.1f;

    [Fact]
    public void Engine_frames_drive_tweens_by_scaled_time()
    {
        var banner = SceneObject.Create("Banner");
        banner.Transform.LocalPosition = new Vector3(1500f, 0f, 0f);
        banner.Transform.TweenLocalMoveX(0f, 1f).WithEase(EaseCurve.Linear);
        banner.Transform.TweenScale(2f, 1f).WithEase(EaseCurve.Linear);

        // Five frames are 0.5 s of 1 s, so a linear move from 1500 to 0 stands at 750 and the
        // scale is halfway from 1 to 2.
        Engine.StepFrames(5, Frame);
        Assert.Equal(750f, banner.Transform.LocalPosition.X, 1);
        Assert.Equal(1.5f, banner.Transform.LocalScale.Y, 3);

        // At time scale zero the frames still run, but the tweens must gain no time from them.
        Time.TimeScale = 0f;
        Engine.StepFrames(5, Frame);
        Assert.Equal(750f, banner.Transform.LocalPosition.X, 1);

        Time.TimeScale = 1f;
        // 0.5 s is left and the sixth frame is spare; the end values are then compared exactly.
        Engine.StepFrames(6, Frame);
        Assert.Equal(0f, banner.Transform.LocalPosition.X);
        Assert.Equal(new Vector3(2f), banner.Transform.LocalScale);
    }

    [Fact]
    public void Start_sequence_of_the_stage_runs_its_steps_in_order()
    {
        // The stage's "GameStartAnimation": scale, wait, swap banners, move, scale, wait, finish.
        var ready = SceneObject.Create("Ready");
        var start = SceneObject.Create("Start");
        start.Transform.LocalPosition = new Vector3(1500f, 0f, 0f);
        bool finished = false;

        Sequence seq = Tweening.Sequence("GameStartAnimation");
        seq.Append(ready.Transform.TweenScale(1.5f, 1f).WithEase(EaseCurve.OutBack));
        seq.AppendInterval(1f);
        seq.AppendCallback(() =>
        {
            ready.Transform.LocalScale = Vector3.Zero;
            ready.SetActive(false);
        });
        seq.Append(start.Transform.TweenLocalMoveX(0f, 0.2f));
        seq.Append(start.Transform.TweenScale(1.5f, 0.6f).WithEase(EaseCurve.InOutBack));
        seq.AppendInterval(1f);
        seq.AppendCallback(() => finished = true);

        // 1 + 1 + 0.2 + 0.6 + 1 = 3.8 s; the callbacks add no length.
        Assert.Equal(3.8f, seq.Duration, 4);
        // About 3.7 s: past the swap at 2 s and the move that ends at 2.2 s, but short of the last
        // callback at 3.8 s.
        Engine.StepFrames(37, Frame);
        Assert.False(finished);
        Assert.False(ready.ActiveSelf);
        Assert.Equal(0f, start.Transform.LocalPosition.X);

        // Passes 3.8 s, after which the finished sequence can no longer be found by its name.
        Engine.StepFrames(2, Frame);
        Assert.True(finished);
        Assert.Null(Tweening.Find("GameStartAnimation"));
    }

    [Fact]
    public void Fade_with_in_circ_completes_and_calls_back()
    {
        var layer = SceneObject.Create("Fade").AddComponent<UiImage>();
        layer.Alpha = 0f;
        bool done = false;
        layer.TweenFade(1f, 1f).WithEase(EaseCurve.InCirc).WhenComplete(() => done = true);

        Engine.StepFrames(5, Frame);
        // 1 - sqrt(1 - 0.25) is about 0.134.
        Assert.InRange(layer.Alpha, 0.12f, 0.15f); // in-circ at 0.5
        Engine.StepFrames(6, Frame);
        Assert.Equal(1f, layer.Alpha);
        Assert.True(done);
    }

    [Fact]
    public void Text_tween_reveals_plain_characters_and_never_counts_markup()
    {
        var label = SceneObject.Create("Question").AddComponent<TextLabel>();
        label.Text = string.Empty;
        label.TweenText("<color=red>사과</color> ab", 1f);

        // The first frame already sets the whole text; only the visible count grows, here
        // floor(0.1 × 5) = 0.
        Engine.Step(Frame);
        Assert.Equal("<color=red>사과</color> ab", label.Text);
        Assert.Equal(5, label.CharacterCount);
        Assert.Equal(0, label.VisibleCharacters);

        Engine.StepFrames(4, Frame);
        Assert.Equal(2, label.VisibleCharacters); // floor(0.5 × 5)

        Engine.StepFrames(6, Frame);
        Assert.Equal(-1, label.VisibleCharacters);
    }

    [Fact]
    public void Tween_of_a_destroyed_object_leaves_it_alone_and_still_completes()
    {
        var copy = SceneObject.Create("CandyCopy");
        bool completed = false;
        copy.Transform.TweenMove(new Vector3(5f, 5f, 0f), 1f).WhenComplete(() => completed = true);
        Engine.StepFrames(3, Frame);

        SceneObject.DestroyImmediate(copy);
        Engine.StepFrames(10, Frame);

        Assert.True(completed);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Engine_reset_forgets_the_old_worlds_tweens()
    {
        int calls = 0;
        Tweening.Delay(0.5f, () => calls++);
        Engine.Reset();
        Engine.Start(new EngineOptions());

        // Ten frames cover both delays, so a surviving old one would make the total 11.
        Tweening.Delay(0.2f, () => calls += 10);
        Engine.StepFrames(10, Frame);

        Assert.Equal(10, calls);
    }
}
