namespace Orla.UI;

/// <summary>
/// A horizontal value control from <see cref="MinValue"/> (left) to <see cref="MaxValue"/> (right). Pressing or
/// dragging sets the value from the pointer's position across the rectangle; Left/Right keys step it by a tenth
/// of the range (one with <see cref="WholeNumbers"/>) while it is selected. The backend draws a track, a fill up to
/// <see cref="NormalizedValue"/> and a handle there.
/// </summary>
public sealed class Slider : UiSelectable
{
    private float _min;
    private float _max = 1f;
    private float _value;

    /// <summary>Value at the left end. Default 0.</summary>
    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            SetValue(_value, notify: true);
        }
    }

    /// <summary>Value at the right end. Default 1.</summary>
    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            SetValue(_value, notify: true);
        }
    }

    /// <summary>Round values to whole numbers. Default false.</summary>
    public bool WholeNumbers { get; set; }

    /// <summary>The value, kept between the ends (rounded when <see cref="WholeNumbers"/>).</summary>
    public float Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1 (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Raised with the new value when it changes.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>Sets the value without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => SetValue(value, notify: false);

    /// <inheritdoc />
    public override void OnPointerDown(PointerEvent pointer)
    {
        base.OnPointerDown(pointer);
        if (IsInteractable)
        {
            Select();
            SetFromPointer(pointer);
        }
    }

    /// <inheritdoc />
    public override void OnDrag(PointerEvent pointer)
    {
        if (IsInteractable && IsPressed)
        {
            SetFromPointer(pointer);
        }
    }

    protected internal override void OnFrame()
    {
        if (!IsSelected || !IsInteractable)
        {
            return;
        }

        float step = WholeNumbers ? 1f : (_max - _min) * 0.1f;
        if (Input.GetKeyDown(Key.Left))
        {
            Value = _value - step;
        }

        if (Input.GetKeyDown(Key.Right))
        {
            Value = _value + step;
        }
    }

    private void SetFromPointer(PointerEvent pointer)
    {
        LayoutRect rect = GetComponent<LayoutRect>() ?? SceneObject.AddComponent<LayoutRect>();
        PixelRect r = rect.Rect;
        if (r.Width <= 0f)
        {
            return;
        }

        float local = rect.ScreenToLocal(pointer.Position).X;
        NormalizedValue = (local - r.X) / r.Width;
    }

    private void SetValue(float value, bool notify)
    {
        float lo = MathF.Min(_min, _max);
        float hi = MathF.Max(_min, _max);
        float next = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
        if (WholeNumbers)
        {
            next = MathF.Round(next, MidpointRounding.AwayFromZero);
        }

        if (next == _value)
        {
            return;
        }

        _value = next;
        if (notify)
        {
            ValueChanged?.Invoke(_value);
        }
    }
}
