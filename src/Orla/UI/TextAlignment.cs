namespace Orla.UI;

/// <summary>Where a label's text block sits in its rectangle (vertical, then horizontal).</summary>
public enum TextAlignment
{
    TopLeft,
    TopCenter,
    TopRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
}
