/*
 * Checks which touch events the input component raises for a pointer sequence, and in which order.
 * The constructor subscribes to four event names and appends each raised name to one shared list,
 * which the tests compare as a whole. PointerFrame feeds one pointer state and runs one frame, so
 * a gesture is a row of such calls.
 */
using System.Numerics;
using Orla;

namespace Kesto.Tests.presentation;

public class KInputSystemTests : FrameworkEngineTest
{
    private readonly List<string> _events = new();

    public KInputSystemTests()
    {
        SceneObject.Create("Input").AddComponent<KInputSystem>();
        // The loop variable is new in each round, so each handler records its own event name.
        foreach (var name in new[] { KEvents.OnTouchDown, KEvents.OnTouchDrag, KEvents.OnTouchUp, KEvents.OnTouchClick })
            KEventHandler.RegisterEvent(name, () => _events.Add(name));
    }

    private void PointerFrame(float x, float y, bool held)
    {
        Input.SetPointerPosition(new Vector2(x, y));
        Input.SetPointerButton(0, held);
        Step();
    }

    [Fact]
    public void Press_and_release_on_one_pixel_is_a_click_without_drag()
    {
        PointerFrame(100, 100, true);
        PointerFrame(100, 100, true);
        PointerFrame(100, 100, false);

        Assert.Equal(new[] { KEvents.OnTouchDown, KEvents.OnTouchUp, KEvents.OnTouchClick }, _events);
        Assert.False(KInputSystem.IsMouseMoved);
    }

    [Fact]
    public void Press_and_release_between_two_frames_is_a_click()
    {
        // Both button changes arrive before a single Step, so the component has to notice a press
        // that is no longer held when the frame reads it.
        Input.SetPointerPosition(new Vector2(100, 100));
        Input.SetPointerButton(0, true);
        Input.SetPointerButton(0, false);
        Step();

        Assert.Equal(new[] { KEvents.OnTouchDown, KEvents.OnTouchUp, KEvents.OnTouchClick }, _events);
    }

    [Fact]
    public void A_one_pixel_move_drags_and_the_release_is_no_click()
    {
        PointerFrame(100, 100, true);
        PointerFrame(101, 100, true);
        // Movement is the difference between two frames: 101 - 100 = 1 on x. That single pixel is
        // enough to rule out the click.
        Assert.Equal(new Vector3(1, 0, 0), KInputSystem.MouseMovement);
        PointerFrame(101, 100, false);

        Assert.Equal(new[] { KEvents.OnTouchDown, KEvents.OnTouchDrag, KEvents.OnTouchUp }, _events);
    }

    [Fact]
    public void Outside_the_screen_nothing_is_raised_and_movement_is_zero()
    {
        PointerFrame(100, 100, true);
        // Drops the touch-down of the valid first frame, so the list shows only what happens
        // outside the screen.
        _events.Clear();
        PointerFrame(-5, 100, true);
        PointerFrame(-5, 100, false);

        Assert.Empty(_events);
        Assert.Equal(Vector3.Zero, KInputSystem.MouseMovement);
        Assert.Equal(new Vector3(-5, 100, 0), KInputSystem.MousePosition);
    }

    [Fact]
    public void Readings_follow_the_component_being_active()
    {
        Input.AddScroll(new Vector2(0, 2));
        Step();
        Assert.True(KInputSystem.IsActive);
        Assert.Equal(2f, KInputSystem.MouseScroll);

        KInputSystem.Instance!.SceneObject.SetActive(false);
        // No frame runs after the deactivation, so the readings must check the component's state
        // when they are read.
        Assert.False(KInputSystem.IsActive);
        Assert.Equal(0f, KInputSystem.MouseScroll);
    }
}
