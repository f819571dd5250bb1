using System.Text;

namespace Orla.UI;

/// <summary>
/// A one-line text field. Clicking it (or selecting it) starts editing; while editing it takes the frame's typed
/// text from <see cref="Input.TypedText"/> (control characters dropped, <see cref="CharacterLimit"/> respected) at
/// the caret, Backspace and Delete remove a character (held, they repeat), Left/Right/Home/End move the caret, Enter ends editing, and selecting anything
/// else ends it too. The shown text is <see cref="DisplayText"/>: the text itself, or one
/// <see cref="MaskCharacter"/> per character for <see cref="InputContentType.Password"/>; it is written into
/// <see cref="TextDisplay"/> (if set) whenever it changes. <see cref="Placeholder"/> is enabled only while the text
/// is empty. Main thread only.
/// </summary>
public sealed class TextInput : UiSelectable
{
    private string _text = string.Empty;
    private InputContentType _contentType;
    private char _maskCharacter = '*';
    private int _caret;
    private float _blinkClock;
    private Key _repeatKey;
    private float _repeatClock;

    /// <summary>Seconds a held editing key waits before it repeats.</summary>
    private const float RepeatDelay = 0.5f;

    /// <summary>Seconds between repeats of a held editing key.</summary>
    private const float RepeatInterval = 0.05f;

    /// <summary>The text; setting it (also to null, which gives empty) moves the caret to the end and refreshes the display.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value ?? string.Empty, notify: true);
    }

    /// <summary>Display kind; changing it refreshes the shown text at once.</summary>
    public InputContentType ContentType
    {
        get => _contentType;
        set
        {
            _contentType = value;
            RefreshShownText();
        }
    }

    /// <summary>Character shown for each hidden character. Default '*'.</summary>
    public char MaskCharacter
    {
        get => _maskCharacter;
        set
        {
            _maskCharacter = value;
            RefreshShownText();
        }
    }

    /// <summary>Most characters accepted; 0 (default) for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Refuse typing (the text can still be set by code).</summary>
    public bool ReadOnly { get; set; }

    /// <summary>The label that shows <see cref="DisplayText"/>; its rich text is turned off.</summary>
    public TextLabel? TextDisplay { get; set; }

    /// <summary>The hint label shown while the text is empty.</summary>
    public TextLabel? Placeholder { get; set; }

    /// <summary>What is shown: the text, or masked.</summary>
    public string DisplayText { get; private set; } = string.Empty;

    /// <summary>True while editing.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>Caret index in <see cref="Text"/> (0 to its length).</summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    /// <summary>Whether the caret is drawn this frame (blinks twice a second while editing).</summary>
    public bool CaretVisible => IsFocused && _blinkClock % 1f < 0.5f;

    /// <summary>Raised with the new text whenever typing or code changes it.</summary>
    public event Action<string>? ValueChanged;

    /// <summary>Raised with the text when editing ends (Enter, focus lost).</summary>
    public event Action<string>? EditEnded;

    /// <summary>Raised with the text when Enter ends editing.</summary>
    public event Action<string>? Submitted;

    /// <summary>Recomputes <see cref="DisplayText"/> and writes it to the display label and placeholder at once.</summary>
    public void RefreshShownText()
    {
        DisplayText = _contentType == InputContentType.Password ? new string(_maskCharacter, _text.Length) : _text;
        if (TextDisplay != null && SceneObject.IsAlive(TextDisplay))
        {
            TextDisplay.RichText = false;
            TextDisplay.Text = DisplayText;
        }

        if (Placeholder != null && SceneObject.IsAlive(Placeholder))
        {
            Placeholder.Enabled = _text.Length == 0;
        }
    }

    /// <summary>Starts editing (when interactable) and becomes the selection.</summary>
    public void ActivateInput()
    {
        if (!IsInteractable)
        {
            return;
        }

        if (!IsFocused)
        {
            IsFocused = true;
            _caret = _text.Length;
            _blinkClock = 0f;
        }

        if (!IsSelected)
        {
            Select();
        }
    }

    /// <summary>Ends editing (raises <see cref="EditEnded"/> if it was editing).</summary>
    public void DeactivateInput()
    {
        if (!IsFocused)
        {
            return;
        }

        IsFocused = false;
        EditEnded?.Invoke(_text);
    }

    /// <summary>Types <paramref name="typed"/> at the caret as if from the keyboard (control characters are dropped).</summary>
    public void Type(string typed)
    {
        if (string.IsNullOrEmpty(typed) || ReadOnly)
        {
            return;
        }

        var accepted = new StringBuilder(typed.Length);
        foreach (char c in typed)
        {
            if (!char.IsControl(c))
            {
                accepted.Append(c);
            }
        }

        if (CharacterLimit > 0)
        {
            int room = CharacterLimit - _text.Length;
            if (room <= 0)
            {
                return;
            }

            if (accepted.Length > room)
            {
                accepted.Length = room;
            }
        }

        if (accepted.Length == 0)
        {
            return;
        }

        int caret = Math.Clamp(_caret, 0, _text.Length);
        string next = _text.Insert(caret, accepted.ToString());
        SetText(next, notify: true, caret + accepted.Length);
    }

    /// <summary>Deletes the character before the caret, as Backspace does.</summary>
    public void Backspace()
    {
        int caret = Math.Clamp(_caret, 0, _text.Length);
        if (caret == 0 || ReadOnly)
        {
            return;
        }

        // Do not split a surrogate pair.
        int remove = caret >= 2 && char.IsLowSurrogate(_text[caret - 1]) && char.IsHighSurrogate(_text[caret - 2]) ? 2 : 1;
        SetText(_text.Remove(caret - remove, remove), notify: true, caret - remove);
    }

    /// <summary>Deletes the character after the caret, as Delete does.</summary>
    public void Delete()
    {
        int caret = Math.Clamp(_caret, 0, _text.Length);
        if (caret >= _text.Length || ReadOnly)
        {
            return;
        }

        int remove = caret + 1 < _text.Length && char.IsHighSurrogate(_text[caret]) && char.IsLowSurrogate(_text[caret + 1]) ? 2 : 1;
        SetText(_text.Remove(caret, remove), notify: true, caret);
    }

    /// <inheritdoc />
    public override void OnPointerClick(PointerEvent pointer) => ActivateInput();

    /// <inheritdoc />
    public override void OnSelect() => ActivateInput();

    /// <inheritdoc />
    public override void OnDeselect() => DeactivateInput();

    protected internal override void OnCreate()
    {
        RefreshShownText();
    }

    protected internal override void OnFrame()
    {
        if (!IsFocused)
        {
            return;
        }

        if (!IsInteractable)
        {
            DeactivateInput();
            return;
        }

        _blinkClock += Orla.Time.UnscaledDeltaTime;
        string typed = Input.TypedText;
        if (!string.IsNullOrEmpty(typed))
        {
            Type(typed);
        }

        for (int i = Presses(Key.Backspace); i > 0; i--)
        {
            Backspace();
        }

        for (int i = Presses(Key.Delete); i > 0; i--)
        {
            Delete();
        }

        int left = Presses(Key.Left);
        int right = Presses(Key.Right);
        if (left + right > 0)
        {
            CaretPosition = _caret - left + right;
            _blinkClock = 0f;
        }

        if (Input.GetKeyDown(Key.Home))
        {
            CaretPosition = 0;
        }

        if (Input.GetKeyDown(Key.End))
        {
            CaretPosition = _text.Length;
        }

        if (Input.GetKeyDown(Key.Enter))
        {
            DeactivateInput();
            Submitted?.Invoke(_text);
        }
    }

    protected internal override void OnDeactivate()
    {
        DeactivateInput();
        base.OnDeactivate();
    }

    /// <summary>
    /// How often an editing key acts this frame: once per press since the last frame (quick taps inside one frame
    /// each count), then once per repeat while it is held.
    /// </summary>
    private int Presses(Key key)
    {
        int presses = Input.GetKeyPressCount(key);
        if (presses > 0)
        {
            _repeatKey = key;
            _repeatClock = -RepeatDelay;
            return presses;
        }

        if (_repeatKey != key || !Input.GetKey(key))
        {
            return 0;
        }

        _repeatClock += Orla.Time.UnscaledDeltaTime;
        if (_repeatClock < RepeatInterval)
        {
            return 0;
        }

        _repeatClock -= RepeatInterval;
        return 1;
    }

    private void SetText(string value, bool notify, int caret = -1)
    {
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            value = value[..CharacterLimit];
        }

        bool changed = value != _text;
        _text = value;
        _caret = caret < 0 ? value.Length : Math.Clamp(caret, 0, value.Length);
        _blinkClock = 0f;
        RefreshShownText();
        if (changed && notify)
        {
            ValueChanged?.Invoke(_text);
        }
    }
}
