/*
 * Sends simulated pointer input to canvas elements and checks which one receives it, which state
 * it ends in, and how opacity and draw order are worked out. Elements are often stacked on one
 * shared centre point, so that only sibling order, canvas order or a flag can decide the outcome.
 * Pointer and ClickAt feed the input through the engine, the event system picks the topmost hit,
 * and listeners record the clicks.
 */
using System.Numerics;
using Orla.UI;

namespace Orla.Tests.UI;

public sealed class EventSystemTests : UiTest
{
    private static readonly Vector2 Center = new(640, 360);

    [Fact]
    public void A_click_goes_to_the_topmost_element_only_and_sibling_order_decides()
    {
        var clicks = new List<string>();
        Button back = PlaceWithImage<Button>("Back", Center, new Vector2(200, 200));
        Button front = PlaceWithImage<Button>("Front", Center, new Vector2(100, 100));
        back.AddClickListener(() => clicks.Add("back"));
        front.AddClickListener(() => clicks.Add("front"));

        ClickAt(Center);
        // At x 720 the point is inside the back button (540 to 740) but past the front one (590 to
        // 690).
        ClickAt(Center + new Vector2(80, 0)); // outside the front button
        // Later siblings lie on top, so moving this one to the start puts the back button over it.
        front.Transform.MoveToStart();
        ClickAt(Center);

        Assert.Equal(new[] { "front", "back", "back" }, clicks);
    }

    [Fact]
    public void Raycast_lists_every_element_under_the_point_topmost_first_skipping_pass_through_ones()
    {
        UiImage panel = Place<UiImage>("Panel", Center, new Vector2(400, 400));
        // The position is relative to the panel: (200, 200) is the middle of its 400 by 400 area,
        // so the label is also under the tested point. As a child, it counts as above its parent.
        UiImage label = Place<UiImage>("Label", new Vector2(200, 200), new Vector2(100, 100), panel.Transform);
        // This and the next two are placed after the panel and would be listed before it if they
        // counted. Each is skipped for a different reason: its own flag, its opacity group, or
        // being inactive.
        UiImage ghost = Place<UiImage>("Ghost", Center, new Vector2(100, 100));
        ghost.RaycastTarget = false;
        UiImage faded = Place<UiImage>("Faded", Center, new Vector2(100, 100));
        faded.SceneObject.AddComponent<OpacityGroup>().BlocksRaycasts = false;
        UiImage hidden = Place<UiImage>("Hidden", Center, new Vector2(100, 100));
        hidden.SceneObject.SetActive(false);

        var hits = new List<UiRaycastHit>();
        EventSystem.RaycastAll(Center, hits);

        Assert.Equal(new[] { "Label", "Panel" }, hits.Select(h => h.SceneObject.Name));
        Assert.True(Events.IsPointerOverUI(Center));
        Assert.False(Events.IsPointerOverUI(new Vector2(5, 5)));
    }

    [Fact]
    public void Higher_sort_order_canvases_are_on_top()
    {
        var overlay = SceneObject.Create("Overlay").AddComponent<Canvas>();
        overlay.SortOrder = 10;
        Button covered = PlaceWithImage<Button>("Covered", Center, new Vector2(100, 100));
        int clicks = 0;
        covered.AddClickListener(() => clicks++);
        // The blocker has no click listener, yet it must stop the click: the topmost hit takes it,
        // and nothing falls through to the button on the lower canvas.
        var blocker = SceneObject.Create("Blocker", overlay.Transform).AddComponent<UiImage>();
        blocker.Rect.FillParent();

        ClickAt(Center);
        Assert.Equal(0, clicks);

        blocker.SceneObject.SetActive(false);
        ClickAt(Center);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_press_and_release_queued_between_two_frames_is_a_click()
    {
        Button button = PlaceWithImage<Button>("Ok", Center, new Vector2(100, 100));
        int clicks = 0;
        button.AddClickListener(() => clicks++);
        Pointer(Center, false);

        Orla.Input.SimulatePointer(Center, primaryHeld: true);
        // The pointer ends the frame as it began, not held, so the click is seen only if the
        // queued changes are handled one by one.
        Orla.Input.SimulatePointer(Center, primaryHeld: false);
        Engine.Step(Frame);

        Assert.Equal(1, clicks);
        // A further frame without input must not raise the click again.
        Engine.Step(Frame);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Button_states_follow_hover_and_press_and_a_release_elsewhere_is_no_click()
    {
        Button button = PlaceWithImage<Button>("Ok", Center, new Vector2(100, 100));
        int clicks = 0;
        button.AddClickListener(() => clicks++);

        // Starts away from the button, so the first state is not already a hover.
        Pointer(new Vector2(10, 10), false);
        Assert.Equal(SelectableState.Normal, button.State);
        Pointer(Center, false);
        Assert.Equal(SelectableState.Highlighted, button.State);
        Pointer(Center, true);
        Assert.Equal(SelectableState.Pressed, button.State);
        Assert.Equal(button.Tints.Pressed, button.CurrentTint);
        Pointer(new Vector2(10, 10), true);
        Pointer(new Vector2(10, 10), false);

        Assert.Equal(0, clicks);
        // The press had already selected the button. Releasing elsewhere cancels the click but not
        // the selection, so the state is Selected, not Normal.
        Assert.Equal(SelectableState.Selected, button.State);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Non_interactable_buttons_and_groups_swallow_clicks(bool buttonInteractable, bool groupInteractable)
    {
        Button button = PlaceWithImage<Button>("Ok", Center, new Vector2(100, 100));
        button.Interactable = buttonInteractable;
        // The group sits on the canvas object, above the button, so its flag has to reach down the
        // tree. Either flag alone is enough to disable the button.
        CanvasObject.AddComponent<OpacityGroup>().Interactable = groupInteractable;
        int clicks = 0;
        button.AddClickListener(() => clicks++);

        ClickAt(Center);

        Assert.Equal(0, clicks);
        Assert.Equal(SelectableState.Disabled, button.State);
        // A click made from code is refused as well, and the return value reports it.
        Assert.False(button.Click());
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        Button button = PlaceWithImage<Button>("Ok", Center, new Vector2(100, 100));
        int clicks = 0;
        // The throwing listener is added first, so the counter goes up only if the exception is
        // caught before the next listener is called.
        button.AddClickListener(() => throw new InvalidOperationException("broken handler"));
        button.AddClickListener(() => clicks++);

        ClickAt(Center);

        Assert.Equal(1, clicks);
        Assert.Contains(Errors, e => e.Contains("broken handler"));
    }

    [Fact]
    public void Opacity_groups_multiply_down_the_tree_until_one_ignores_its_parents()
    {
        CanvasObject.AddComponent<OpacityGroup>().Alpha = 0.5f;
        UiImage panel = Place<UiImage>("Panel", Center, new Vector2(10, 10));
        panel.SceneObject.AddComponent<OpacityGroup>().Alpha = 0.5f;
        panel.Color = new Color(1, 1, 1, 0.8f);
        UiImage own = Place<UiImage>("Own", Center, new Vector2(10, 10), panel.Transform);
        var group = own.SceneObject.AddComponent<OpacityGroup>();
        group.IgnoreParentGroups = true;

        // Both groups and the panel's own colour multiply: 0.5 * 0.5 * 0.8 = 0.2.
        Assert.Equal(0.2f, panel.DrawColor.A, 4);
        Assert.Equal(1f, own.DrawColor.A, 4);
        // A disabled group no longer shields its object from the parents, so the two halves apply
        // again: 0.5 * 0.5 = 0.25. The panel's colour alpha of 0.8 is not inherited, only the
        // group values are.
        group.Enabled = false;
        Assert.Equal(0.25f, own.DrawColor.A, 4);
    }

    [Fact]
    public void Draw_order_is_canvas_then_depth_first_in_sibling_order()
    {
        UiImage a = Place<UiImage>("A", Center, new Vector2(10, 10));
        Place<UiImage>("A1", Center, new Vector2(10, 10), a.Transform);
        Place<UiImage>("B", Center, new Vector2(10, 10));

        var order = new List<LayoutRect>();
        Canvas.CollectDrawOrder(order);

        // The canvas has a rectangle of its own and comes first; A1 follows its parent before the
        // sibling B, so children are drawn over their parent but under later siblings.
        Assert.Equal(new[] { "Canvas", "A", "A1", "B" }, order.Select(r => r.SceneObject.Name));
    }

    [Fact]
    public void A_canvas_without_an_event_system_gets_one_so_clicks_still_work()
    {
        // Switches off the event system set up for the test, so the click below can work only if
        // another one takes its place by the time it is processed.
        Events.SceneObject.SetActive(false);
        Button button = PlaceWithImage<Button>("Ok", Center, new Vector2(100, 100));
        int clicks = 0;
        button.AddClickListener(() => clicks++);

        ClickAt(Center);

        Assert.NotNull(EventSystem.Current);
        Assert.NotSame(Events, EventSystem.Current);
        Assert.Equal(1, clicks);
    }
}
