using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Orla.Raylib.Platform;

/// <summary>
/// Copies the devices' state into the engine's <see cref="Input"/> once per frame: keys, the
/// mouse as the pointer and as touch 0 (the desktop has no multi-touch), the wheel and the
/// characters typed. Main thread only; allocates only when text was typed.
/// A key pressed and released between two frames (a quick tap) is reported as a press followed by a release,
/// which the engine's input keeps as went-down and went-up for the next frame.
/// </summary>
public sealed class RaylibInput
{
    private static readonly (Key Key, KeyboardKey Native)[] s_keys = BuildKeyMap();
    private static readonly Dictionary<KeyboardKey, Key> s_byNative = s_keys.ToDictionary(k => k.Native, k => k.Key);
    private readonly HashSet<Key> _tapped = [];
    private readonly StringBuilder _typed = new();
    private readonly Touch[] _touch = new Touch[1];
    private bool _touchDown;
    private Vector2 _lastPointer;

    /// <summary>True when <paramref name="key"/> went down since the previous <see cref="Poll"/>, however briefly.</summary>
    public bool WasPressed(Key key) => _tapped.Contains(key);

    /// <summary>Reads the devices into <see cref="Input"/>.</summary>
    public void Poll()
    {
        _tapped.Clear();
        for (var native = (KeyboardKey)Raylib_cs.Raylib.GetKeyPressed(); native != KeyboardKey.Null; native = (KeyboardKey)Raylib_cs.Raylib.GetKeyPressed())
        {
            if (s_byNative.TryGetValue(native, out var key))
            {
                _tapped.Add(key);
            }
        }

        foreach (var (key, native) in s_keys)
        {
            // A tap is a press and then the release: the engine latches both edges.
            if (_tapped.Contains(key))
            {
                Input.SetKey(key, true);
            }

            Input.SetKey(key, Raylib_cs.Raylib.IsKeyDown(native));
        }

        var pointer = Raylib_cs.Raylib.GetMousePosition();
        Input.SetPointerPosition(pointer);
        // The native library keeps only the buttons' level, so a click shorter than one frame cannot be seen here.
        var primary = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
        Input.SetPointerButton(0, primary);
        Input.SetPointerButton(1, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Right));
        Input.SetPointerButton(2, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Middle));
        var wheel = Raylib_cs.Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            Input.AddScroll(wheel);
        }

        PollTouch(pointer, primary);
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
