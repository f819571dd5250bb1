namespace Orla.UI;

/// <summary>Tints multiplied onto a control's graphic in each state (a theme may ignore them and draw its own).</summary>
/// <param name="Normal">Idle.</param>
/// <param name="Highlighted">Pointer over it.</param>
/// <param name="Pressed">Held down.</param>
/// <param name="Selected">Has the focus.</param>
/// <param name="Disabled">Not interactable.</param>
public readonly record struct SelectableTints(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled)
{
    /// <summary>White, light grey on hover, darker grey when pressed, half-transparent grey when disabled.</summary>
    public static SelectableTints Default { get; } = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    /// <summary>The tint of <paramref name="state"/>.</summary>
    public Color For(SelectableState state) => state switch
    {
        SelectableState.Highlighted => Highlighted,
        SelectableState.Pressed => Pressed,
        SelectableState.Selected => Selected,
        SelectableState.Disabled => Disabled,
        _ => Normal,
    };
}
