/*
 * Turns a title and a list of label/value points into one self-contained SVG string. Render asks
 * NiceScale for a round maximum and its tick values, draws a grid line and a tick label per tick,
 * then a bar per point against the same maximum, so bars and grid agree. Nothing is kept between
 * calls. Coordinates are formatted with the invariant culture, because SVG needs a decimal point
 * whatever the server's locale.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Squishbox.Services.Dashboard.Charts;

/// <summary>
/// Draws a column chart as inline SVG on the server, so pages need no script: a column per
/// point, a scale of round numbers, every value in the column's tooltip, and the title as the
/// picture's accessible name. Colours come from the page's stylesheet.
/// </summary>
public static class ColumnChart
{
    private const int WIDTH = 420, HEIGHT = 180;
    private const int LEFT = 40, RIGHT = 6, TOP = 12, BOTTOM = 24;
    private const int MAX_LABELS = 8;

    public static string Render(string title, IReadOnlyList<ChartPoint> points)
    {
        ArgumentNullException.ThrowIfNull(title);
        ArgumentNullException.ThrowIfNull(points);
        var svg = new StringBuilder();
        svg.Append(CultureInfo.InvariantCulture,
            $"<svg class=\"chart\" viewBox=\"0 0 {WIDTH} {HEIGHT}\" role=\"img\" aria-label=\"{Encode(title)}\"><title>{Encode(title)}</title>");
        // An empty list is scaled as 0, since Max would throw on it; NiceScale then returns a
        // maximum of 1, which keeps the divisions below away from zero.
        var scale = NiceScale(points.Count == 0 ? 0 : points.Max(p => p.Value));
        var plotHeight = HEIGHT - TOP - BOTTOM;
        foreach (var tick in scale.Ticks)
        {
            var y = TOP + plotHeight - plotHeight * tick / (double)scale.Max;
            svg.Append(CultureInfo.InvariantCulture,
                $"<line class=\"grid\" x1=\"{LEFT}\" x2=\"{WIDTH - RIGHT}\" y1=\"{y:0.#}\" y2=\"{y:0.#}\"/>");
            svg.Append(CultureInfo.InvariantCulture,
                $"<text class=\"tick\" x=\"{LEFT - 6}\" y=\"{y + 4:0.#}\" text-anchor=\"end\">{Compact(tick)}</text>");
        }
        if (points.Count > 0)
        {
            var slot = (WIDTH - LEFT - RIGHT) / (double)points.Count;
            // Rounds up so that at most MAX_LABELS labels are drawn: 30 points give (30 + 7) / 8 =
            // 4, which labels points 0, 4, up to 28.
            var labelEvery = (points.Count + MAX_LABELS - 1) / MAX_LABELS;
            for (var i = 0; i < points.Count; i++)
            {
                var (label, value) = points[i];
                // SVG's y axis points down, so the bar starts at the plot's bottom minus its
                // height. With a plot height of 144, a value of 45 on a scale of 100 is 64.8 high.
                var height = plotHeight * value / (double)scale.Max;
                var x = LEFT + i * slot + slot * 0.15;
                svg.Append(CultureInfo.InvariantCulture,
                    $"<rect class=\"bar\" x=\"{x:0.##}\" y=\"{TOP + plotHeight - height:0.##}\" width=\"{slot * 0.7:0.##}\" height=\"{height:0.##}\"><title>{Encode(label)}: {value:N0}</title></rect>");
                if (i % labelEvery == 0)
                    svg.Append(CultureInfo.InvariantCulture,
                        $"<text class=\"label\" x=\"{LEFT + (i + 0.5) * slot:0.#}\" y=\"{HEIGHT - 8}\" text-anchor=\"middle\">{Encode(label)}</text>");
            }
        }
        svg.Append("</svg>");
        return svg.ToString();
    }

    /// <summary>A scale from 0 to a round maximum at or above <paramref name="max"/>, with four or five round steps.</summary>
    internal static (long Max, long[] Ticks) NiceScale(long max)
    {
        if (max <= 0)
            return (1, [0, 1]);
        // Aims at four steps: 90 gives a rough step of 22.5 and a magnitude of 10, the first
        // factor that reaches it is 2.5, so the step is 25, the top 100 and the ticks 0, 25, 50,
        // 75, 100. The step is at least 1 because ticks are whole numbers.
        var rough = max / 4.0;
        var magnitude = Math.Pow(10, Math.Floor(Math.Log10(rough)));
        var step = (long)Math.Max(1, new[] { 1, 2, 2.5, 5, 10 }.Select(f => f * magnitude).First(s => s >= rough));
        var top = (max + step - 1) / step * step;
        var ticks = new long[top / step + 1];
        for (var i = 0; i < ticks.Length; i++)
            ticks[i] = i * step;
        return (top, ticks);
    }

    /// <summary>
    /// Keeps tick labels narrow enough for the left margin: 9999 stays as it is, 12500 becomes
    /// 12.5k and 2500000 becomes 2.5M.
    /// </summary>
    private static string Compact(long value) => value switch
    {
        >= 1_000_000 => (value / 1_000_000.0).ToString("0.#", CultureInfo.InvariantCulture) + "M",
        >= 10_000 => (value / 1_000.0).ToString("0.#", CultureInfo.InvariantCulture) + "k",
        _ => value.ToString(CultureInfo.InvariantCulture),
    };

    private static string Encode(string text) => WebUtility.HtmlEncode(text);
}
