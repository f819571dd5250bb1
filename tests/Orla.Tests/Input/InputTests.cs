/*
 * Plays the part of an input backend: it reports keys, pointer, scroll, text and touches between
 * calls to Engine.Step, then checks what the next frame sees. Step turns the reports into that
 * frame's state. Held keys last until a release is reported, while edges, scroll, typed text and
 * press counts must be gone after one more Step.
 */
using System.Numerics;
using Orla.Tests.TestSupport;

namespace Orla.Tests.Input;

public sealed class InputTests : EngineTest
{
    [Fact]
    public void Down_and_up_edges_last_one_frame_while_held_lasts()
    {
        Orla.Input.SimulateKey(Key.Left, true);
        Engine.Step(0.01f);
        Assert.True(Orla.Input.GetKeyDown(Key.Left));
        Assert.True(Orla.Input.GetKey(Key.Left));

        Engine.Step(0.01f);
        Assert.False(Orla.Input.GetKeyDown(Key.Left));
        Assert.True(Orla.Input.GetKey(Key.Left));

        Orla.Input.SimulateKey(Key.Left, false);
        Engine.Step(0.01f);
        Assert.True(Orla.Input.GetKeyUp(Key.Left));
        Assert.False(Orla.Input.GetKey(Key.Left));
        Engine.Step(0.01f);
        Assert.False(Orla.Input.GetKeyUp(Key.Left));
    }

    [Fact]
    public void Pointer_scroll_text_and_touches_are_reported_for_the_frame()
    {
        Orla.Input.SimulatePointer(new Vector2(10, 20), primaryHeld: true);
        Orla.Input.AddScroll(new Vector2(0, 1));
        Orla.Input.AddScroll(new Vector2(0, 2));
        Orla.Input.AddTypedText("가");
        Orla.Input.AddTypedText("b");
        Orla.Input.SetTouches([new Touch(7, new Vector2(1, 2), TouchStage.Pressed)]);
        Engine.Step(0.01f);

        Assert.Equal(new Vector2(10, 20), Orla.Input.PointerPosition);
        Assert.True(Orla.Input.GetPointerButtonDown(0));
        // Scroll reports within a frame add up (1 + 2 = 3), and typed text is joined in the order
        // it arrived.
        Assert.Equal(new Vector2(0, 3), Orla.Input.ScrollDelta);
        Assert.Equal("가b", Orla.Input.TypedText);
        Assert.Equal(7, Assert.Single(Orla.Input.Touches).Id);

        Engine.Step(0.01f);
        Assert.Equal(Vector2.Zero, Orla.Input.ScrollDelta);
        Assert.Equal(string.Empty, Orla.Input.TypedText);
        Assert.False(Orla.Input.GetPointerButtonDown(0));
        // A key number this large must read as not held rather than throw.
        Assert.False(Orla.Input.GetKey((Key)9999));
    }

    // Each case: what the backend reports between two frames, then (held, went down, went up) of the next frame.
    // Held before the reports: the first flag.
    [Theory]
    [InlineData(false, "press release", false, true, true)]
    [InlineData(true, "release press", true, true, true)]
    [InlineData(false, "press release press", true, true, true)]
    [InlineData(false, "press press", true, true, false)]
    [InlineData(true, "press", true, false, false)]
    [InlineData(false, "release", false, false, false)]
    public void Reports_between_frames_are_latched_as_edges(bool heldBefore, string reports, bool held, bool down, bool up)
    {
        Orla.Input.SetKey(Key.Space, heldBefore);
        Orla.Input.SetPointerButton(0, heldBefore);
        // This frame uses up the press edge that setting the starting state may cause; without it,
        // that edge would be counted with the reports under test.
        Engine.Step(0.01f);

        foreach (var report in reports.Split(' '))
        {
            // For "press release" from an unheld key, the last report leaves it up, yet both edges
            // must show, so a tap shorter than a frame is not lost. A repeated "press" on a held
            // key changes nothing and gives no edge.
            Orla.Input.SetKey(Key.Space, report == "press");
            Orla.Input.SetPointerButton(0, report == "press");
        }

        Engine.Step(0.01f);
        Assert.Equal((held, down, up), (Orla.Input.GetKey(Key.Space), Orla.Input.GetKeyDown(Key.Space), Orla.Input.GetKeyUp(Key.Space)));
        Assert.Equal((held, down, up), (Orla.Input.GetPointerButton(0), Orla.Input.GetPointerButtonDown(0), Orla.Input.GetPointerButtonUp(0)));

        Engine.Step(0.01f);
        Assert.False(Orla.Input.GetKeyDown(Key.Space) || Orla.Input.GetKeyUp(Key.Space));
        Assert.False(Orla.Input.GetPointerButtonDown(0) || Orla.Input.GetPointerButtonUp(0));
    }

    [Fact]
    public void Release_all_reports_a_release_of_what_was_held_or_pressed()
    {
        Orla.Input.SetKey(Key.A, true);
        Engine.Step(0.01f);
        // D is pressed after the last Step, so no frame has seen it yet. ReleaseAll must keep that
        // pending press and add a release, which is why D shows both edges in one frame while A,
        // already held, shows its release.
        Orla.Input.SetKey(Key.D, true);
        Orla.Input.ReleaseAll();
        Engine.Step(0.01f);

        Assert.True(Orla.Input.GetKeyUp(Key.A));
        Assert.True(Orla.Input.GetKeyDown(Key.D) && Orla.Input.GetKeyUp(Key.D));
        Assert.False(Orla.Input.IsAnyKeyHeld);
    }

    // Each case: reports between two frames (P press, R release) and the presses counted for the next frame.
    [Theory]
    [InlineData("PRPRPR", 3)]
    [InlineData("PP", 1)]
    [InlineData("R", 0)]
    [InlineData("PRP", 2)]
    public void Every_press_between_two_frames_is_counted(string reports, int presses)
    {
        foreach (char report in reports)
        {
            // A press counts only when the key was up: in PP the second finds it held, giving 1,
            // while the release inside PRP makes room for a second press, giving 2.
            Orla.Input.SetKey(Key.Backspace, report == 'P');
            Orla.Input.SetPointerButton(0, report == 'P');
        }

        Engine.Step(0.01f);
        Assert.Equal(presses, Orla.Input.GetKeyPressCount(Key.Backspace));
        Assert.Equal(presses, Orla.Input.GetPointerButtonPressCount(0));
        // The edge and the count must agree: the key went down exactly when at least one press was
        // counted.
        Assert.Equal(presses > 0, Orla.Input.GetKeyDown(Key.Backspace));

        Engine.Step(0.01f);
        Assert.Equal(0, Orla.Input.GetKeyPressCount(Key.Backspace));
        Assert.Equal(0, Orla.Input.GetPointerButtonPressCount(0));
    }
}
