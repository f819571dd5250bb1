namespace Orla.UI;

/// <summary>The visual state of a control; the theme or backend picks the look (tint) for each.</summary>
public enum SelectableState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}
