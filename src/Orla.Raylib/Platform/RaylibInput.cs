using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Orla.Raylib.Platform;

/// <summary>
/// Copies the devices' state into the engine's <see cref="Input"/>: keys, the mouse as the pointer and as touch 0
/// (the desktop has no multi-touch), the wheel and the characters typed. Main thread only; allocates only when
/// text was typed.
/// Every key press the native library queued since the previous read is reported as its own press and release,
/// so three quick Backspaces inside one frame count three. The native library keeps only the mouse buttons'
/// level, so the host reads the devices more than once per frame (<see cref="Sample"/>): a click is lost only
/// when it is shorter than the gap between two reads.
/// </summary>
public sealed class RaylibInput
{
    private static readonly (Key Key, KeyboardKey Native)[] s_keys = BuildKeyMap();
    private static readonly Dictionary<KeyboardKey, Key> s_byNative = s_keys.ToDictionary(k => k.Native, k => k.Key);
    private readonly int[] _taps = new int[(int)Key.F12 + 1];
    private readonly HashSet<Key> _tapped = [];
    private readonly StringBuilder _typed = new();
    private readonly Touch[] _touch = new Touch[1];
    private bool _touchDown;
    private bool _primarySinceFrame;
    private Vector2 _lastPointer;
    private Vector2 _pointer;

    /// <summary>True when <paramref name="key"/> went down since the previous read (<see cref="Poll"/> or <see cref="Sample"/>), however briefly.</summary>
    public bool WasPressed(Key key) => _tapped.Contains(key);

    /// <summary>
    /// Reads the devices into <see cref="Input"/> once per frame, after the native library read its events; presses
    /// seen by <see cref="Sample"/> since the last call are kept.
    /// </summary>
    public void Poll()
    {
        Read();
        PollTouch(_pointer, _primarySinceFrame);
        _primarySinceFrame = false;
    }

    /// <summary>
    /// Reads the devices between two frames without ending the frame: the host calls it after asking the native
    /// library for the pending events, so a button pressed and released inside one frame is still seen as a click.
    /// <see cref="WasPressed"/> then covers this read only.
    /// </summary>
    public void Sample() => Read();

    /// <summary>
    /// Reports one key: each press the native queue held as a release (when it was held) and a press, then the
    /// level it has now. A press and release inside one read thus still give the engine both edges.
    /// </summary>
    internal static void ReportKey(Key key, int taps, bool heldNow)
    {
        for (int i = 0; i < taps; i++)
        {
            Input.SetKey(key, false);
            Input.SetKey(key, true);
        }

        Input.SetKey(key, heldNow);
    }

    private void Read()
    {
        _tapped.Clear();
        for (var native = (KeyboardKey)Raylib_cs.Raylib.GetKeyPressed(); native != KeyboardKey.Null; native = (KeyboardKey)Raylib_cs.Raylib.GetKeyPressed())
        {
            if (s_byNative.TryGetValue(native, out var key))
            {
                _tapped.Add(key);
                _taps[(int)key]++;
            }
        }

        foreach (var (key, native) in s_keys)
        {
            ReportKey(key, _taps[(int)key], Raylib_cs.Raylib.IsKeyDown(native));
            _taps[(int)key] = 0;
        }

        _pointer = Raylib_cs.Raylib.GetMousePosition();
        Input.SetPointerPosition(_pointer);
        var primary = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
        _primarySinceFrame |= primary;
        Input.SetPointerButton(0, primary);
        Input.SetPointerButton(1, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Right));
        Input.SetPointerButton(2, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Middle));
        var wheel = Raylib_cs.Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            Input.AddScroll(wheel);
        }

        PollText();
    }

    private void PollTouch(Vector2 pointer, bool down)
    {
        if (down)
        {
            var phase = !_touchDown ? TouchStage.Pressed : pointer != _lastPointer ? TouchStage.Moved : TouchStage.Held;
            _touch[0] = new Touch(0, pointer, phase);
            Input.SetTouches(_touch);
        }
        else if (_touchDown)
        {
            _touch[0] = new Touch(0, pointer, TouchStage.Released);
            Input.SetTouches(_touch);
        }
        else
        {
            Input.SetTouches([]);
        }

        _touchDown = down;
        _lastPointer = pointer;
    }

    private void PollText()
    {
        for (var codepoint = Raylib_cs.Raylib.GetCharPressed(); codepoint > 0; codepoint = Raylib_cs.Raylib.GetCharPressed())
        {
            if (Rune.TryCreate(codepoint, out var rune) && !Rune.IsControl(rune))
            {
                _typed.Append(rune.ToString());
            }
        }

        if (_typed.Length > 0)
        {
            Input.AddTypedText(_typed.ToString());
            _typed.Clear();
        }
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>
        {
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Space, KeyboardKey.Space), (Key.Tab, KeyboardKey.Tab), (Key.Enter, KeyboardKey.Enter),
            (Key.Escape, KeyboardKey.Escape), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        };
        for (var i = 0; i < 26; i++)
        {
            map.Add((Key.A + i, KeyboardKey.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        }

        for (var i = 0; i < 12; i++)
        {
            map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }

        return [.. map];
    }
}
