using System.Numerics;

namespace Orla.UI;

/// <summary>
/// Breaks plain text into lines: at "\n" always, and, when a width is given, greedily at spaces or before a
/// Hangul/CJK character, splitting a word only when it alone is wider than the line.
/// </summary>
public static class TextLayout
{
    /// <summary>
    /// Fills <paramref name="lines"/> (cleared first) with the lines of <paramref name="plain"/>.
    /// <paramref name="maxWidth"/> of 0, negative or infinity turns wrapping off. Empty text gives no lines.
    /// </summary>
    public static void BreakLines(
        string plain, IReadOnlyList<TextRun> runs, float fontSize, float maxWidth, ITextMeasurer measurer, List<TextLine> lines)
    {
        ArgumentNullException.ThrowIfNull(plain);
        ArgumentNullException.ThrowIfNull(runs);
        ArgumentNullException.ThrowIfNull(measurer);
        ArgumentNullException.ThrowIfNull(lines);
        lines.Clear();
        if (plain.Length == 0)
        {
            return;
        }

        bool wrap = maxWidth > 0f && !float.IsPositiveInfinity(maxWidth);
        int lineStart = 0;
        float lineWidth = 0f;
        int breakEnd = -1; // the line would end here (exclusive) ...
        int breakNext = -1; // ... and the next one start here

        for (int i = 0; i < plain.Length; i++)
        {
            char c = plain[i];
            if (c == '\n')
            {
                AddLine(plain, runs, fontSize, measurer, lines, lineStart, i);
                lineStart = i + 1;
                lineWidth = 0f;
                breakEnd = -1;
                continue;
            }

            if (c == ' ')
            {
                breakEnd = i;
                breakNext = i + 1;
            }
            else if (IsWide(c) && i > lineStart)
            {
                breakEnd = i;
                breakNext = i;
            }

            float charWidth = measurer.MeasureWidth(plain.AsSpan(i, 1), fontSize, IsBold(runs, i));
            if (wrap && c != ' ' && i > lineStart && lineWidth + charWidth > maxWidth)
            {
                int end = breakEnd > lineStart ? breakEnd : i;
                int next = breakEnd > lineStart ? breakNext : i;
                AddLine(plain, runs, fontSize, measurer, lines, lineStart, end);
                lineStart = next;
                breakEnd = -1;
                lineWidth = MeasureRange(plain, runs, fontSize, measurer, lineStart, i);
            }

            lineWidth += charWidth;
        }

        AddLine(plain, runs, fontSize, measurer, lines, lineStart, plain.Length);
    }

    /// <summary>Width of the plain-text range [start, end) in pixels, bold where its runs say so.</summary>
    public static float MeasureRange(
        string plain, IReadOnlyList<TextRun> runs, float fontSize, ITextMeasurer measurer, int start, int end)
    {
        float width = 0f;
        int i = start;
        while (i < end)
        {
            bool bold = IsBold(runs, i);
            int segmentEnd = i + 1;
            while (segmentEnd < end && IsBold(runs, segmentEnd) == bold)
            {
                segmentEnd++;
            }

            width += measurer.MeasureWidth(plain.AsSpan(i, segmentEnd - i), fontSize, bold);
            i = segmentEnd;
        }

        return width;
    }

    /// <summary>
    /// How far a text block sits inside its rectangle: x and y in [0, 1] (0 = left/top, 0.5 = centre, 1 = right/bottom).
    /// A line of width w in a rectangle of width W starts at x = (W − w) · factor.X; the block of height h starts at (H − h) · factor.Y.
    /// </summary>
    public static Vector2 AlignmentFactors(TextAlignment alignment)
    {
        int index = (int)alignment;
        if (index < 0 || index > 8)
        {
            index = 0;
        }

        return new Vector2(index % 3 * 0.5f, index / 3 * 0.5f);
    }

    private static void AddLine(
        string plain, IReadOnlyList<TextRun> runs, float fontSize, ITextMeasurer measurer, List<TextLine> lines, int start, int end)
    {
        while (end > start && plain[end - 1] == ' ')
        {
            end--;
        }

        lines.Add(new TextLine(start, end - start, MeasureRange(plain, runs, fontSize, measurer, start, end)));
    }

    private static bool IsBold(IReadOnlyList<TextRun> runs, int index)
    {
        for (int r = 0; r < runs.Count; r++)
        {
            TextRun run = runs[r];
            if (index >= run.Start && index < run.Start + run.Length)
            {
                return run.Bold;
            }
        }

        return false;
    }

    private static bool IsWide(char c) => (c >= '\u2E80' && c <= '\uA4CF') || (c >= '\uAC00' && c <= '\uD7A3') || (c >= '\uF900' && c <= '\uFAFF');
}
