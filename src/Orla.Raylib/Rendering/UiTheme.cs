namespace Orla.Raylib.Rendering;

/// <summary>
/// How the backend draws the parts of controls that the UI state leaves open: rounded corners of
/// plain panels, slider and joystick colours, the focus ring and caret of text inputs.
/// </summary>
public sealed class UiTheme
{
    /// <summary>Corner radius in UI pixels of plain-colour images; images as wide as the screen stay square. A material float "_CornerRadius" overrides it per image.</summary>
    public float CornerRadius { get; set; } = 14f;

    /// <summary>Slider fill, focus ring and caret.</summary>
    public Color Accent { get; set; } = new(1f, 0.74f, 0.18f);

    /// <summary>Slider track and joystick pad.</summary>
    public Color Track { get; set; } = new(0f, 0f, 0f, 0.35f);

    /// <summary>Slider handle and joystick knob.</summary>
    public Color Handle { get; set; } = Color.White;
}
