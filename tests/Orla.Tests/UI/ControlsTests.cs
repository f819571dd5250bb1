/*
 * Drives text inputs, a slider and a joystick the way a user would: a test queues simulated keys,
 * text or pointer moves, steps the engine so that they are processed, then reads the control's
 * state and the events it raised. Type and Press each include their own steps, while tests about
 * timing call SimulateKey and step the engine themselves. Screen y grows downwards, so a control
 * with a larger y is below.
 */
using System.Numerics;
using Orla.UI;

namespace Orla.Tests.UI;

/// <summary>Text inputs, focus moves, sliders and the joystick.</summary>
public sealed class ControlsTests : UiTest
{
    private TextInput Field(string name, float y)
    {
        TextInput input = PlaceWithImage<TextInput>(name, new Vector2(640, y), new Vector2(300, 40));
        input.TextDisplay = Place<TextLabel>(name + "Text", Vector2.Zero, new Vector2(300, 40), input.Transform);
        // The labels lie inside the input, so they must let raycasts through for a click to reach
        // the input itself.
        input.TextDisplay.RaycastTarget = false;
        input.Placeholder = Place<TextLabel>("PlaceHolder", Vector2.Zero, new Vector2(300, 40), input.Transform);
        input.Placeholder.RaycastTarget = false;
        input.Placeholder.Text = "ID";
        // The labels are attached after the input was created, so the shown text and placeholder
        // are brought up to date by hand.
        input.RefreshShownText();
        return input;
    }

    private static void Type(string text)
    {
        Orla.Input.AddTypedText(text);
        Engine.Step(Frame);
    }

    /// <summary>
    /// Down and up get a frame each, so the key is released again on return and a held-key repeat
    /// cannot run on into the next step of the test.
    /// </summary>
    private static void Press(Key key)
    {
        Orla.Input.SimulateKey(key, true);
        Engine.Step(Frame);
        Orla.Input.SimulateKey(key, false);
        Engine.Step(Frame);
    }

    [Fact]
    public void Clicking_a_text_input_starts_editing_and_typing_goes_in_at_the_caret()
    {
        TextInput id = Field("Id", 300);
        var changes = new List<string>();
        id.ValueChanged += changes.Add;
        // Nothing is focused yet, so this text must be dropped, not kept for the input that gets
        // focus later.
        Type("ignored");
        Assert.Equal(string.Empty, id.Text);

        ClickAt(new Vector2(640, 300));
        Assert.True(id.IsFocused);
        Assert.Same(id.SceneObject, Events.CurrentSelected);

        // The control character must be filtered out, leaving "kim". Left then puts the caret
        // before the "m", "!" gives "ki!m", Backspace removes it again, and "ü" gives "kiüm".
        Type("kim\u0001");
        Press(Key.Left);
        Type("!");
        Press(Key.Backspace);
        Type("ü");

        Assert.Equal("kiüm", id.Text);
        Assert.Equal("kiüm", id.TextDisplay!.Text);
        Assert.False(id.Placeholder!.Enabled);
        // Moving the caret with Left changes no text, so it adds no entry here.
        Assert.Equal(new[] { "kim", "ki!m", "kim", "kiüm" }, changes);
    }

    [Fact]
    public void Quick_taps_inside_one_frame_each_edit_once()
    {
        TextInput id = Field("Id", 300);
        id.ActivateInput();
        Type("abcdef");

        // Down and up arrive before any step, so looking only at the key's state in the frame
        // would miss all three taps.
        for (int i = 0; i < 3; i++)
        {
            Orla.Input.SimulateKey(Key.Backspace, true);
            Orla.Input.SimulateKey(Key.Backspace, false);
        }

        // These share the frame with the backspaces, and order matters: "abcdef" is first cut to
        // "abc", then the caret moves from 3 to 1, so "!" gives "a!bc". Moving first would leave
        // "a!ef".
        Orla.Input.SimulateKey(Key.Left, true);
        Orla.Input.SimulateKey(Key.Left, false);
        Orla.Input.SimulateKey(Key.Left, true);
        Orla.Input.SimulateKey(Key.Left, false);
        Engine.Step(Frame);
        Type("!");

        Assert.Equal("a!bc", id.Text);
    }

    [Fact]
    public void A_held_backspace_repeats_after_a_pause_and_delete_home_end_edit_at_the_caret()
    {
        TextInput id = Field("Id", 300);
        id.ActivateInput();
        Type("abcdefghij");

        Orla.Input.SimulateKey(Key.Backspace, true);
        Engine.Step(Frame); // goes down: one character
        Assert.Equal("abcdefghi", id.Text);
        Engine.StepFrames(24, Frame); // 0.4 s held: still waiting
        Assert.Equal("abcdefghi", id.Text);
        Engine.StepFrames(12, Frame); // 0.2 s more: repeating every 0.05 s
        // Starting from 9 characters, 0.2 s at one per 0.05 s removes about four at most. The
        // range allows for the pause ending somewhere inside these frames.
        Assert.InRange(id.Text.Length, 5, 7);
        // The release must be processed before the next text is set, or the repeat would go on
        // deleting from it.
        Orla.Input.SimulateKey(Key.Backspace, false);
        Engine.Step(Frame);

        id.Text = "abc";
        Press(Key.Home);
        Press(Key.Delete);
        Assert.Equal("bc", id.Text);
        Press(Key.End);
        Type("!");
        Assert.Equal("bc!", id.Text);
    }

    [Fact]
    public void Password_display_is_masked_and_switching_to_plain_refreshes_at_once()
    {
        TextInput password = Field("Password", 300);
        password.ContentType = InputContentType.Password;
        password.Text = "secret";
        Assert.Equal("******", password.TextDisplay!.Text);

        // No frame is stepped in this test: setting the content type or the text must itself
        // update the label.
        password.ContentType = InputContentType.Standard;
        Assert.Equal("secret", password.DisplayText);
        Assert.Equal("secret", password.TextDisplay.Text);

        password.ContentType = InputContentType.Password;
        Assert.Equal("******", password.TextDisplay.Text);

        password.Text = string.Empty;
        Assert.True(password.Placeholder!.Enabled);
    }

    [Fact]
    public void Enter_ends_editing_and_clicking_elsewhere_deselects()
    {
        TextInput id = Field("Id", 300);
        string? submitted = null;
        int ended = 0;
        id.Submitted += t => submitted = t;
        id.EditEnded += _ => ended++;

        ClickAt(new Vector2(640, 300));
        Type("a");
        Press(Key.Enter);
        Assert.Equal("a", submitted);
        Assert.False(id.IsFocused);

        ClickAt(new Vector2(640, 300));
        ClickAt(new Vector2(10, 700));
        Assert.False(id.IsFocused);
        Assert.Null(Events.CurrentSelected);
        // Enter ended the first edit and the click on empty space ended the second.
        Assert.Equal(2, ended);
    }

    [Fact]
    public void Character_limit_cuts_typing_and_setting()
    {
        TextInput id = Field("Id", 300);
        id.CharacterLimit = 4;
        id.ActivateInput();
        // The whole string arrives as one batch; the part that fits is kept and only the rest is
        // cut.
        Type("abcdef");
        Assert.Equal("abcd", id.Text);
        id.Text = "123456";
        Assert.Equal("1234", id.Text);
    }

    [Fact]
    public void Tab_moves_focus_to_the_text_input_below_then_wraps_to_the_first()
    {
        TextInput id = Field("Id", 200);
        TextInput password = Field("Password", 300);
        PlaceWithImage<Button>("Login", new Vector2(640, 400), new Vector2(100, 40));
        Events.TabMovesFocus = true;

        Press(Key.Tab);
        Assert.Null(Events.CurrentSelected); // nothing selected: nothing happens

        ClickAt(new Vector2(640, 200));
        Press(Key.Tab);
        Assert.True(password.IsFocused);
        Assert.False(id.IsFocused);

        Press(Key.Tab); // below the password is a button, not a text input
        Assert.True(id.IsFocused);
        Assert.Same(id.SceneObject, Events.CurrentSelected);
    }

    [Fact]
    public void Neighbour_below_prefers_the_closest_control_straight_below()
    {
        TextInput top = Field("Top", 100);
        TextInput farBelow = Field("Far", 400);
        // Side is only 100 lower than Top but 460 across, while Below is 150 straight down.
        // Comparing vertical distance alone would pick Side.
        TextInput offToTheSide = PlaceWithImage<TextInput>("Side", new Vector2(1100, 200), new Vector2(100, 40));
        TextInput below = Field("Below", 250);

        Assert.Same(below, top.FindNeighbourBelow());
        top.NeighbourBelowOverride = farBelow;
        Assert.Same(farBelow, top.FindNeighbourBelow());
        // The lowest input has no neighbour; the wrap to the first one belongs to Tab, not to this
        // search.
        Assert.Null(farBelow.FindNeighbourBelow());
        _ = offToTheSide;
    }

    [Fact]
    public void Slider_follows_press_and_drag_across_its_width()
    {
        Slider slider = PlaceWithImage<Slider>("Volume", new Vector2(640, 360), new Vector2(200, 20));
        slider.MinValue = 0f;
        slider.MaxValue = 10f;
        slider.WholeNumbers = true;
        var values = new List<float>();
        // Subscribed after the range is set, so changes caused by the setup stay out of the list.
        slider.ValueChanged += values.Add;

        Pointer(new Vector2(590, 360), false);
        Pointer(new Vector2(590, 360), true);
        // The slider spans x 540 to 740, so the press at 590 was a quarter of the way. 800 lies
        // past the end and clamps to 10, and the release there changes nothing, so no third value
        // is raised.
        Pointer(new Vector2(800, 360), true);
        Pointer(new Vector2(800, 360), false);

        Assert.Equal(new[] { 3f, 10f }, values); // a quarter of 0..10 is 2.5, rounded half up
        Assert.Equal(1f, slider.NormalizedValue);
    }

    [Fact]
    public void Joystick_axis_follows_the_drag_clamped_to_one_and_resets_on_release()
    {
        // Half the width is 100 pixels, so a drag 50 to the right of the centre at 200 reads 0.5.
        Joystick stick = PlaceWithImage<Joystick>("Stick", new Vector2(200, 500), new Vector2(200, 200));

        Pointer(new Vector2(200, 500), true);
        Assert.True(stick.IsDragging);
        Assert.Equal(0f, stick.Horizontal);

        Pointer(new Vector2(250, 500), true);
        Assert.Equal(0.5f, stick.Horizontal, 3);

        Pointer(new Vector2(500, 500), true); // far outside: still dragging, clamped
        Assert.Equal(1f, stick.Horizontal, 3);

        Pointer(new Vector2(0, 500), true);
        Assert.Equal(-1f, stick.Horizontal, 3);

        // The offset is (5, -100): 0.05 across reads as exactly 0, and a smaller screen y counts
        // as positive. The offset is slightly longer than 100, and scaling it to length one would
        // give 0.9988, which two digits accept.
        Pointer(new Vector2(205, 400), true); // straight up: dead zone on x
        Assert.Equal(0f, stick.Horizontal);
        Assert.Equal(1f, stick.Vertical, 2);

        Pointer(new Vector2(205, 400), false);
        Assert.Equal(0f, stick.Horizontal);
        Assert.Equal(0f, stick.Vertical);
        Assert.False(stick.IsDragging);
    }
}
