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
        Assert.Equal(new Vector2(0, 3), Orla.Input.ScrollDelta);
        Assert.Equal("가b", Orla.Input.TypedText);
        Assert.Equal(7, Assert.Single(Orla.Input.Touches).Id);

        Engine.Step(0.01f);
        Assert.Equal(Vector2.Zero, Orla.Input.ScrollDelta);
        Assert.Equal(string.Empty, Orla.Input.TypedText);
        Assert.False(Orla.Input.GetPointerButtonDown(0));
        Assert.False(Orla.Input.GetKey((Key)9999));
    }
}
