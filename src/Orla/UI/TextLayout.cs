using System.Numerics;

namespace Orla.UI;

/// <summary>
/// Breaks plain text into lines: at "\n" always, and, when a width is given, greedily at the last space that
/// fits; a word alone wider than the line breaks before a Hangul/CJK character, or anywhere for other scripts.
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
        int spaceBreak = -1; // index of the last space on the line: the preferred break
        int wideBreak = -1; // index of the last Hangul/CJK character that may start the next line

        for (int i = 0; i < plain.Length; i++)
        {
            char c = plain[i];
            if (c == '\n')
            {
                AddLine(plain, runs, fontSize, measurer, lines, lineStart, i);
                lineStart = i + 1;
                lineWidth = 0f;
                spaceBreak = -1;
                wideBreak = -1;
                continue;
            }

            float charWidth = measurer.MeasureWidth(plain.AsSpan(i, 1), fontSize, IsBold(runs, i));
            if (wrap && c != ' ' && i > lineStart && lineWidth + charWidth > maxWidth)
            {
                // Korean wraps between words like English; inside a word only when the word alone is too wide.
                int end;
                int next;
                if (spaceBreak > lineStart)
                {
                    end = spaceBreak;
                    next = spaceBreak + 1;
                }
                else if (wideBreak > lineStart || (IsWide(c) && i > lineStart))
                {
                    end = IsWide(c) ? i : wideBreak;
                    next = end;
                }
                else
                {
                    end = i;
                    next = i;
                }

                AddLine(plain, runs, fontSize, measurer, lines, lineStart, end);
                lineStart = next;
                spaceBreak = -1;
                wideBreak = -1;
                lineWidth = MeasureRange(plain, runs, fontSize, measurer, lineStart, i);
            }

            if (c == ' ')
            {
                spaceBreak = i;
            }
            else if (IsWide(c) && i > lineStart)
            {
                wideBreak = i;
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
