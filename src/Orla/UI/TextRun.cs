namespace Orla.UI;

/// <summary>
/// A stretch of plain (tag-free) text with one style, produced by <see cref="RichText.Parse"/>.
/// <see cref="Start"/> and <see cref="Length"/> index the plain text.
/// </summary>
/// <param name="Start">First plain-text character of the run.</param>
/// <param name="Length">Number of plain-text characters.</param>
/// <param name="Bold">Inside <c>&lt;b&gt;</c>.</param>
/// <param name="HasColor">Inside <c>&lt;color=...&gt;</c>; otherwise the label's own colour applies.</param>
/// <param name="Color">The tag's colour when <paramref name="HasColor"/> is set.</param>
public readonly record struct TextRun(int Start, int Length, bool Bold, bool HasColor, Color Color);
