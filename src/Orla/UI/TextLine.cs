namespace Orla.UI;

/// <summary>One laid-out line: a range of the plain text and its width in pixels. Trailing spaces and the break are excluded.</summary>
/// <param name="Start">First plain-text character.</param>
/// <param name="Length">Number of plain-text characters drawn on the line.</param>
/// <param name="Width">Width of those characters in pixels.</param>
public readonly record struct TextLine(int Start, int Length, float Width);
