using System.Globalization;
using System.Text;

namespace SchoolServer.Teachers;

/// <summary>Small charts of a pupil's days, drawn as SVG on the server so that they need no script.</summary>
internal static class Charts
{
    private const int Width = 1240, Height = 260, Left = 56, Right = 56, Top = 18, Bottom = 40;

    /// <summary>
    /// One bar per day of <paramref name="bars"/> (scale on the left) in <paramref name="barColor"/>, and, when
    /// <paramref name="line"/> is given, a line through its values (scale on the right) in the primary blue, with a
    /// point on each day that has one (null: no point, the line goes on to the next). Days with nothing show an empty
    /// slot, so gaps read as days without play.
    /// </summary>
    public static string Daily(IReadOnlyList<DateOnly> days, IReadOnlyList<int> bars, string barColor, string barLabel,
        IReadOnlyList<int?>? line = null, string? lineLabel = null)
    {
        int n = days.Count;
        double plotWidth = Width - Left - Right, plotHeight = Height - Top - Bottom, slot = plotWidth / Math.Max(1, n);
        int barMax = NiceMax(bars.DefaultIfEmpty(0).Max()), lineMax = NiceMax(line?.Max(v => v ?? 0) ?? 0);
        var svg = new StringBuilder(4096);
        svg.Append(CultureInfo.InvariantCulture,
            $"<svg class=\"chart\" viewBox=\"0 0 {Width} {Height}\" role=\"img\" aria-label=\"{Html.E(barLabel)}\" xmlns=\"http://www.w3.org/2000/svg\">");
        for (int g = 0; g <= 4; g++)
        {
            double y = Top + plotHeight * g / 4;
            svg.Append(CultureInfo.InvariantCulture, $"<line x1=\"{Left}\" x2=\"{Width - Right}\" y1=\"{y:0.#}\" y2=\"{y:0.#}\" stroke=\"#F6ECDA\" stroke-width=\"2\"/>");
            svg.Append(CultureInfo.InvariantCulture,
                $"<text x=\"{Left - 8}\" y=\"{y + 6:0.#}\" text-anchor=\"end\" font-size=\"17\" fill=\"#66708A\">{barMax * (4 - g) / 4}</text>");
            if (line is not null)
                svg.Append(CultureInfo.InvariantCulture,
                    $"<text x=\"{Width - Right + 8}\" y=\"{y + 6:0.#}\" font-size=\"17\" fill=\"#2F6BD0\">{lineMax * (4 - g) / 4}</text>");
        }
        for (int i = 0; i < n; i++)
        {
            double x = Left + slot * i, barWidth = slot * 0.62, h = barMax == 0 ? 0 : plotHeight * bars[i] / barMax;
            svg.Append(CultureInfo.InvariantCulture,
                $"<rect x=\"{x + (slot - barWidth) / 2:0.#}\" y=\"{Top + plotHeight - Math.Max(h, 3):0.#}\" width=\"{barWidth:0.#}\" height=\"{Math.Max(h, 3):0.#}\" rx=\"6\" fill=\"{(bars[i] > 0 ? barColor : "#DCE2EC")}\"><title>{days[i]:M/d}: {bars[i]}</title></rect>");
            svg.Append(CultureInfo.InvariantCulture,
                $"<text x=\"{x + slot / 2:0.#}\" y=\"{Height - 12}\" text-anchor=\"middle\" font-size=\"16\" fill=\"#66708A\">{days[i].ToString("M/d", CultureInfo.InvariantCulture)}</text>");
        }
        if (line is not null && lineMax > 0)
        {
            var points = new StringBuilder();
            for (int i = 0; i < n; i++)
            {
                if (line[i] is not { } value) continue;
                double x = Left + slot * i + slot / 2, y = Top + plotHeight - plotHeight * value / lineMax;
                points.Append(CultureInfo.InvariantCulture, $"{x:0.#},{y:0.#} ");
            }
            svg.Append(CultureInfo.InvariantCulture,
                $"<polyline points=\"{points.ToString().TrimEnd()}\" fill=\"none\" stroke=\"#4C8DF6\" stroke-width=\"4\" stroke-linejoin=\"round\"/>");
            for (int i = 0; i < n; i++)
            {
                if (line[i] is null) continue;
                double x = Left + slot * i + slot / 2, y = Top + plotHeight - plotHeight * line[i]!.Value / lineMax;
                svg.Append(CultureInfo.InvariantCulture,
                    $"<circle cx=\"{x:0.#}\" cy=\"{y:0.#}\" r=\"6\" fill=\"#fff\" stroke=\"#2F6BD0\" stroke-width=\"3\"><title>{Html.E(lineLabel)} {days[i]:M/d}: {line[i]}</title></circle>");
            }
        }
        return svg.Append("</svg>").ToString();
    }

    /// <summary>A horizontal bar of a share 0..1, for tables.</summary>
    public static string Share(double share, string color)
    {
        int width = (int)Math.Round(120 * Math.Clamp(share, 0, 1));
        return $"<svg width=\"124\" height=\"16\" aria-hidden=\"true\"><rect x=\"0\" y=\"2\" width=\"120\" height=\"12\" rx=\"6\" fill=\"#DCE2EC\"/>" +
               $"<rect x=\"0\" y=\"2\" width=\"{width}\" height=\"12\" rx=\"6\" fill=\"{color}\"/></svg>";
    }

    // 0, then 1, 2, 5, 10, 20, 50 … so that the four grid steps are whole numbers where they can be.
    private static int NiceMax(int max)
    {
        if (max <= 0) return 4;
        int step = 1;
        while (true)
        {
            foreach (int m in new[] { 1, 2, 5 })
                if (m * step * 4 >= max) return m * step * 4;
            step *= 10;
        }
    }
}
