using System.Numerics;
using Orla.UI;

namespace Orla.Raylib.Rendering;

public sealed partial class SceneRenderer
{
    /// <summary>
    /// Where laid-out text goes: in the world (a top-left corner, right and up axes, world units per
    /// font pixel) or on the screen (<see cref="Origin"/> x/y as the top-left pixel, <see cref="UnitsPerPixel"/>
    /// as screen pixels per UI pixel).
    /// </summary>
    private readonly record struct TextTarget(Vector3 Origin, Vector3 Right, Vector3 Up, float UnitsPerPixel, bool OnScreen = false);

    /// <summary>
    /// Draws a label's lines and style runs. Lines are placed inside a block <paramref name="blockWidth"/> font pixels
    /// wide by the alignment's x factor; <paramref name="visibleCharacters"/> (−1 for all) cuts the text for reveals.
    /// </summary>
    private void DrawFormatted(FormattedText layout, Color color, bool bold, int visibleCharacters, float fontSize,
        float blockWidth, float alignX, in TextTarget target, float alpha = 1f)
    {
        var plain = layout.Plain;
        var runs = layout.Runs;
        var lines = layout.Lines;
        var visible = visibleCharacters < 0 ? int.MaxValue : visibleCharacters;
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var lineX = (blockWidth - line.Width) * alignX;
            var y = li * layout.LineHeight;
            var pen = 0f;
            var lineEnd = line.Start + line.Length;
            for (var ri = 0; ri < runs.Count; ri++)
            {
                var run = runs[ri];
                var start = Math.Max(run.Start, line.Start);
                var end = Math.Min(Math.Min(run.Start + run.Length, lineEnd), visible);
                if (end <= start)
                {
                    continue;
                }

                var runColor = run.HasColor ? run.Color.WithAlpha(run.Color.A * color.A) : color;
                var native = NativeColor.From(runColor, alpha);
                var span = plain.AsSpan(start, end - start);
                var runBold = bold || run.Bold;
                if (target.OnScreen)
                {
                    var s = target.UnitsPerPixel;
                    var x0 = target.Origin.X + (lineX + pen) * s;
                    var x1 = _text.DrawScreen(span, new Vector2(x0, target.Origin.Y + y * s), fontSize * s, native, runBold);
                    pen += (x1 - x0) / s;
                }
                else
                {
                    var upp = target.UnitsPerPixel;
                    var corner = target.Origin + target.Right * ((lineX + pen) * upp) - target.Up * (y * upp);
                    pen += _text.DrawWorld(span, corner, target.Right, target.Up, fontSize, upp, native, runBold) / upp;
                }
            }

            if (lineEnd >= visible)
            {
                break;
            }
        }
    }
}
