/*
 * Turns label markup into plain text plus a list of style runs whose positions index that plain
 * text. One left-to-right scan copies ordinary characters and offers each "<" to a tag reader,
 * which either recognises a whole tag or leaves the character as literal text. Open tags are
 * tracked as a bold depth and a stack of colours, and a run is written out just before that state
 * changes and once more at the end. Colour values go through a parser that can also be called
 * directly. Nothing but the read-only colour table is kept between calls.
 */
using System.Globalization;
using System.Text;

namespace Orla.UI;

/// <summary>
/// The rich-text markup of labels: <c>&lt;b&gt;…&lt;/b&gt;</c>, <c>&lt;color=red&gt;…&lt;/color&gt;</c> (named colours),
/// <c>&lt;color=#RRGGBB&gt;</c> and <c>&lt;color=#RRGGBBAA&gt;</c>. Tags nest; an unclosed tag runs to the end;
/// a closing tag without an opening one is dropped; anything that is not a known tag stays as literal text,
/// so a stray "&lt;" never hides characters.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Lookup ignores case, so "Red" and "RED" both match. "clear" is the one entry with zero
    /// alpha.
    /// </summary>
    private static readonly Dictionary<string, Color> s_namedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = new Color(0f, 0f, 0f),
        ["white"] = new Color(1f, 1f, 1f),
        ["red"] = new Color(1f, 0f, 0f),
        ["green"] = new Color(0f, 0.5f, 0f),
        ["lime"] = new Color(0f, 1f, 0f),
        ["blue"] = new Color(0f, 0f, 1f),
        ["yellow"] = new Color(1f, 0.92f, 0.016f),
        ["cyan"] = new Color(0f, 1f, 1f),
        ["magenta"] = new Color(1f, 0f, 1f),
        ["gray"] = new Color(0.5f, 0.5f, 0.5f),
        ["grey"] = new Color(0.5f, 0.5f, 0.5f),
        ["orange"] = new Color(1f, 0.65f, 0f),
        ["purple"] = new Color(0.5f, 0f, 0.5f),
        ["brown"] = new Color(0.65f, 0.16f, 0.16f),
        ["clear"] = new Color(0f, 0f, 0f, 0f),
    };

    /// <summary>
    /// Splits <paramref name="text"/> into plain text and style runs. <paramref name="runs"/> is cleared and filled
    /// with consecutive runs covering the whole plain text (none for empty text). Returns the plain text.
    /// </summary>
    public static string Parse(string? text, List<TextRun> runs)
    {
        ArgumentNullException.ThrowIfNull(runs);
        runs.Clear();
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        var plain = new StringBuilder(text.Length);
        var colors = new List<Color>(2);
        // A depth rather than a flag, so in "<b>a<b>b</b>c</b>" the "c" is still bold after the
        // first closing tag.
        int bold = 0;
        int runStart = 0;

        int i = 0;
        while (i < text.Length)
        {
            // When no tag is read, just the "<" is appended and scanning resumes at the next
            // character, so a real tag further on is still found.
            if (text[i] == '<' && TryReadTag(text, i, out int tagEnd, out Tag tag, out Color color))
            {
                // A closing tag with nothing open changes no state; this also keeps the depth from
                // going negative and RemoveAt from running on an empty list.
                bool changes = tag switch
                {
                    Tag.BoldOpen => true,
                    Tag.BoldClose => bold > 0,
                    Tag.ColorOpen => true,
                    Tag.ColorClose => colors.Count > 0,
                    _ => false,
                };
                if (changes)
                {
                    // Must run before the switch: the pending text was collected under the old
                    // style. "a<b>b</b>" gives run (0, 1) plain, then (1, 1) bold.
                    Flush(runs, plain.Length, ref runStart, bold > 0, colors);
                    switch (tag)
                    {
                        case Tag.BoldOpen: bold++; break;
                        case Tag.BoldClose: bold--; break;
                        case Tag.ColorOpen: colors.Add(color); break;
                        case Tag.ColorClose: colors.RemoveAt(colors.Count - 1); break;
                    }
                }

                // Skips the tag even when it changed nothing, which is how an unmatched closing
                // tag disappears from the output.
                i = tagEnd;
                continue;
            }

            plain.Append(text[i]);
            i++;
        }

        Flush(runs, plain.Length, ref runStart, bold > 0, colors);
        return plain.ToString();
    }

    /// <summary>The text with every recognised tag removed.</summary>
    public static string Strip(string? text) => Parse(text, new List<TextRun>());

    /// <summary>Reads a colour name ("red") or "#RRGGBB" / "#RRGGBBAA"; false for anything else.</summary>
    public static bool TryParseColor(string? value, out Color color)
    {
        color = default;
        if (string.IsNullOrEmpty(value))
        {
            return false;
        }

        if (value[0] != '#')
        {
            return s_namedColors.TryGetValue(value, out color);
        }

        ReadOnlySpan<char> hex = value.AsSpan(1);
        if ((hex.Length != 6 && hex.Length != 8)
            || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint bits))
        {
            return false;
        }

        if (hex.Length == 6)
        {
            // Six digits get an opaque alpha byte, so both forms share the unpacking below: FF0000
            // becomes FF0000FF.
            bits = (bits << 8) | 0xFF;
        }

        color = new Color(((bits >> 24) & 0xFF) / 255f, ((bits >> 16) & 0xFF) / 255f, ((bits >> 8) & 0xFF) / 255f, (bits & 0xFF) / 255f);
        return true;
    }

    /// <summary>
    /// Adds no run when no text has arrived since the last one, so runs are never empty. Neighbours
    /// can still share a style: "a&lt;b&gt;&lt;/b&gt;b" gives two plain runs.
    /// </summary>
    private static void Flush(List<TextRun> runs, int plainLength, ref int runStart, bool bold, List<Color> colors)
    {
        if (plainLength > runStart)
        {
            bool hasColor = colors.Count > 0;
            runs.Add(new TextRun(runStart, plainLength - runStart, bold, hasColor, hasColor ? colors[^1] : default));
            runStart = plainLength;
        }
    }

    private static bool TryReadTag(string text, int start, out int end, out Tag tag, out Color color)
    {
        end = start;
        tag = Tag.None;
        color = default;
        // Takes the nearest ">", so in "1 < 2 <b>x" the first "<" yields the body "2 <b", which is
        // no tag and stays literal.
        int close = text.IndexOf('>', start + 1);
        if (close < 0)
        {
            return false;
        }

        ReadOnlySpan<char> body = text.AsSpan(start + 1, close - start - 1).Trim();
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            tag = Tag.BoldOpen;
        }
        else if (body.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            tag = Tag.BoldClose;
        }
        else if (body.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            tag = Tag.ColorClose;
        }
        else if (body.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            // Allows quotes around the value, as in color="red". An unknown or empty value makes
            // the whole tag literal text.
            string value = body[6..].Trim().Trim('"').Trim('\'').ToString();
            if (!TryParseColor(value, out color))
            {
                return false;
            }

            tag = Tag.ColorOpen;
        }
        else
        {
            return false;
        }

        end = close + 1;
        return true;
    }

    private enum Tag
    {
        None,
        BoldOpen,
        BoldClose,
        ColorOpen,
        ColorClose,
    }
}
