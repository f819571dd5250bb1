using System.Numerics;

namespace Orla;

/// <summary>
/// This frame's keyboard, pointer and touch state. A backend (or a test) writes the devices' current state
/// with the Set... members at any time before a frame; <see cref="Engine.Step"/> then publishes it. A press or
/// release reported between two frames is latched: the next frame sees it as "went down" / "went up" even when
/// the state flipped back before that frame (a quick tap gives both a down and an up edge in one frame, while
/// the held state shows the latest report). Scroll and typed text gathered since the last frame are reported for
/// one frame. Screen positions are in pixels, origin top-left. Main thread only.
/// </summary>
public static class Input
{
    private const int KeyCount = (int)Key.F12 + 1;
    private const int ButtonCount = 3;
    private static readonly bool[] s_pendingKeys = new bool[KeyCount];
    private static readonly bool[] s_keys = new bool[KeyCount];
    private static readonly bool[] s_pendingKeyDown = new bool[KeyCount];
    private static readonly bool[] s_pendingKeyUp = new bool[KeyCount];
    private static readonly bool[] s_keyDown = new bool[KeyCount];
    private static readonly bool[] s_keyUp = new bool[KeyCount];
    private static readonly int[] s_pendingKeyPresses = new int[KeyCount];
    private static readonly int[] s_keyPresses = new int[KeyCount];
    private static readonly int[] s_pendingButtonPresses = new int[ButtonCount];
    private static readonly int[] s_buttonPresses = new int[ButtonCount];
    private static readonly bool[] s_pendingButtons = new bool[ButtonCount];
    private static readonly bool[] s_pendingButtonDown = new bool[ButtonCount];
    private static readonly bool[] s_pendingButtonUp = new bool[ButtonCount];
    private static readonly bool[] s_buttons = new bool[ButtonCount];
    private static readonly bool[] s_buttonDown = new bool[ButtonCount];
    private static readonly bool[] s_buttonUp = new bool[ButtonCount];
    private static readonly List<Touch> s_pendingTouches = new();
    private static readonly List<Touch> s_touches = new();
    private static Vector2 s_pendingPointer;
    private static Vector2 s_pendingScroll;
    private static string s_pendingText = string.Empty;

    /// <summary>Pointer (mouse) position this frame.</summary>
    public static Vector2 PointerPosition { get; private set; }

    /// <summary>Scroll wheel movement gathered since the last frame (y: positive away from the user).</summary>
    public static Vector2 ScrollDelta { get; private set; }

    /// <summary>Characters typed since the last frame, in order.</summary>
    public static string TypedText { get; private set; } = string.Empty;

    /// <summary>The touches of this frame.</summary>
    public static IReadOnlyList<Touch> Touches => s_touches;

    /// <summary>True when any key is held this frame.</summary>
    public static bool IsAnyKeyHeld
    {
        get
        {
            for (int i = 1; i < KeyCount; i++)
            {
                if (s_keys[i])
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>True while the key is held.</summary>
    public static bool GetKey(Key key) => Valid(key) && s_keys[(int)key];

    /// <summary>True in the frame after the key was pressed (also when it was released again before that frame).</summary>
    public static bool GetKeyDown(Key key) => Valid(key) && s_keyDown[(int)key];

    /// <summary>True in the frame after the key was released (also when it was pressed again before that frame).</summary>
    public static bool GetKeyUp(Key key) => Valid(key) && s_keyUp[(int)key];

    /// <summary>
    /// How many times the key went down between the last two frames (0 when it did not): three quick taps of
    /// Backspace inside one frame count three, where <see cref="GetKeyDown"/> only says "at least once".
    /// </summary>
    public static int GetKeyPressCount(Key key) => Valid(key) ? s_keyPresses[(int)key] : 0;

    /// <summary>How many times the pointer button went down between the last two frames (0 when it did not).</summary>
    public static int GetPointerButtonPressCount(int button) => ValidButton(button) ? s_buttonPresses[button] : 0;

    /// <summary>True while pointer button <paramref name="button"/> is held (0 primary, 1 secondary, 2 middle).</summary>
    public static bool GetPointerButton(int button) => ValidButton(button) && s_buttons[button];

    /// <summary>True in the frame after the pointer button was pressed (also when released again before that frame).</summary>
    public static bool GetPointerButtonDown(int button) => ValidButton(button) && s_buttonDown[button];

    /// <summary>True in the frame after the pointer button was released (also when pressed again before that frame).</summary>
    public static bool GetPointerButtonUp(int button) => ValidButton(button) && s_buttonUp[button];

    /// <summary>
    /// Sets whether a key is held (backend or test); seen from the next frame on. A change from the last reported
    /// state is latched as a press or release for the next frame, so a backend reports every press and release
    /// event it receives, in order, rather than only the state it polls at frame time.
    /// </summary>
    public static void SetKey(Key key, bool held)
    {
        if (Valid(key))
        {
            Report(s_pendingKeys, s_pendingKeyDown, s_pendingKeyUp, s_pendingKeyPresses, (int)key, held);
        }
    }

    /// <summary>Releases every key and button (e.g. when the window loses focus); held ones report a release.</summary>
    public static void ReleaseAll()
    {
        for (int i = 0; i < KeyCount; i++)
        {
            Report(s_pendingKeys, s_pendingKeyDown, s_pendingKeyUp, s_pendingKeyPresses, i, false);
        }

        for (int i = 0; i < ButtonCount; i++)
        {
            Report(s_pendingButtons, s_pendingButtonDown, s_pendingButtonUp, s_pendingButtonPresses, i, false);
        }
    }

    /// <summary>Sets the pointer position (pixels, origin top-left).</summary>
    public static void SetPointerPosition(Vector2 position) => s_pendingPointer = position;

    /// <summary>Sets whether a pointer button is held; a change is latched as for <see cref="SetKey"/>.</summary>
    public static void SetPointerButton(int button, bool held)
    {
        if (ValidButton(button))
        {
            Report(s_pendingButtons, s_pendingButtonDown, s_pendingButtonUp, s_pendingButtonPresses, button, held);
        }
    }

    /// <summary>Adds scroll movement for the next frame.</summary>
    public static void AddScroll(Vector2 delta) => s_pendingScroll += delta;

    /// <summary>Adds typed characters for the next frame.</summary>
    public static void AddTypedText(string text)
    {
        if (!string.IsNullOrEmpty(text))
        {
            s_pendingText += text;
        }
    }

    /// <summary>Replaces the touches reported from the next frame on.</summary>
    public static void SetTouches(ReadOnlySpan<Touch> touches)
    {
        s_pendingTouches.Clear();
        for (int i = 0; i < touches.Length; i++)
        {
            s_pendingTouches.Add(touches[i]);
        }
    }

    /// <summary>Test helper: holds or releases a key, as a backend would.</summary>
    public static void SimulateKey(Key key, bool held) => SetKey(key, held);

    /// <summary>Test helper: a click of the primary button at a position, held for the next frame (release it with <see cref="SetPointerButton"/>).</summary>
    public static void SimulatePointer(Vector2 position, bool primaryHeld)
    {
        SetPointerPosition(position);
        SetPointerButton(0, primaryHeld);
    }

    internal static void BeginFrame()
    {
        Publish(s_pendingKeys, s_pendingKeyDown, s_pendingKeyUp, s_keys, s_keyDown, s_keyUp);
        Publish(s_pendingButtons, s_pendingButtonDown, s_pendingButtonUp, s_buttons, s_buttonDown, s_buttonUp);
        PublishCounts(s_pendingKeyPresses, s_keyPresses);
        PublishCounts(s_pendingButtonPresses, s_buttonPresses);
        PointerPosition = s_pendingPointer;
        ScrollDelta = s_pendingScroll;
        s_pendingScroll = Vector2.Zero;
        TypedText = s_pendingText;
        s_pendingText = string.Empty;
        s_touches.Clear();
        for (int i = 0; i < s_pendingTouches.Count; i++)
        {
            s_touches.Add(s_pendingTouches[i]);
        }
    }

    internal static void Reset()
    {
        Array.Clear(s_pendingKeys);
        Array.Clear(s_keys);
        Array.Clear(s_pendingKeyDown);
        Array.Clear(s_pendingKeyUp);
        Array.Clear(s_keyDown);
        Array.Clear(s_keyUp);
        Array.Clear(s_pendingButtons);
        Array.Clear(s_pendingButtonDown);
        Array.Clear(s_pendingButtonUp);
        Array.Clear(s_buttons);
        Array.Clear(s_buttonDown);
        Array.Clear(s_buttonUp);
        Array.Clear(s_pendingKeyPresses);
        Array.Clear(s_keyPresses);
        Array.Clear(s_pendingButtonPresses);
        Array.Clear(s_buttonPresses);
        s_pendingTouches.Clear();
        s_touches.Clear();
        s_pendingPointer = Vector2.Zero;
        s_pendingScroll = Vector2.Zero;
        s_pendingText = string.Empty;
        PointerPosition = Vector2.Zero;
        ScrollDelta = Vector2.Zero;
        TypedText = string.Empty;
    }

    private static void Report(bool[] state, bool[] down, bool[] up, int[] presses, int index, bool held)
    {
        if (state[index] == held)
        {
            return;
        }

        state[index] = held;
        (held ? down : up)[index] = true;
        if (held)
        {
            presses[index]++;
        }
    }

    private static void PublishCounts(int[] pending, int[] published)
    {
        Array.Copy(pending, published, published.Length);
        Array.Clear(pending);
    }

    private static void Publish(bool[] pendingState, bool[] pendingDown, bool[] pendingUp, bool[] state, bool[] down, bool[] up)
    {
        Array.Copy(pendingState, state, state.Length);
        Array.Copy(pendingDown, down, down.Length);
        Array.Copy(pendingUp, up, up.Length);
        Array.Clear(pendingDown);
        Array.Clear(pendingUp);
    }

    private static bool Valid(Key key) => key > Key.None && (int)key < KeyCount;

    private static bool ValidButton(int button) => (uint)button < ButtonCount;
}
