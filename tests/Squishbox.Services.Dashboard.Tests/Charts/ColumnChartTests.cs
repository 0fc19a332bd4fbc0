/*
 * Renders column charts to SVG text and parses the result as XML, so each test checks the drawn
 * geometry and also that the markup is well formed. The cases cover scaling and escaping, series
 * without any height, the thinning of labels on long series, and the rounding of the scale's top.
 */
using System.Xml.Linq;
using Squishbox.Services.Dashboard.Charts;

namespace Squishbox.Services.Dashboard.Tests.Charts;

public sealed class ColumnChartTests
{
    [Fact]
    public void Tallest_column_fills_a_round_scale_and_labels_are_escaped()
    {
        var svg = XElement.Parse(ColumnChart.Render("Events <per> day", [new("<b>", 40), new("b", 80), new("c", 0)]));

        // Elements finds direct children without a namespace only, so wrapping the columns in a
        // group or adding a default xmlns would leave this list empty.
        var bars = svg.Elements("rect").ToList();
        Assert.Equal(3, bars.Count);
        Assert.Equal("Events <per> day", svg.Attribute("aria-label")!.Value);
        Assert.Equal("<b>: 40", bars[0].Element("title")!.Value);
        // 80 on a scale of 0–80: the column reaches the plot's top (y = 12); the empty one has no height.
        Assert.Equal("12", bars[1].Attribute("y")!.Value);
        Assert.Equal("0", bars[2].Attribute("height")!.Value);
        // 40 is half of 80 on the same scale, so twice its height must equal the other's, compared
        // to two decimals because the heights are printed rounded or not.
        Assert.Equal(2 * double.Parse(bars[0].Attribute("height")!.Value, System.Globalization.CultureInfo.InvariantCulture),
            double.Parse(bars[1].Attribute("height")!.Value, System.Globalization.CultureInfo.InvariantCulture), 2);
    }

    [Fact]
    public void Empty_and_all_zero_series_draw_an_axis_without_NaN()
    {
        // With no points or a maximum of 0, dividing by the count or the maximum would print NaN
        // or Infinity into the attributes.
        foreach (var points in new[] { Array.Empty<ChartPoint>(), [new("a", 0), new("b", 0)] })
        {
            var svg = ColumnChart.Render("Nothing yet", points);

            Assert.DoesNotContain("NaN", svg, StringComparison.Ordinal);
            Assert.DoesNotContain("Infinity", svg, StringComparison.Ordinal);
            // Parse throws on malformed markup, which is the check here; its result is not needed.
            XElement.Parse(svg);
        }
    }

    [Fact]
    public void Long_series_label_at_most_eight_days()
    {
        var points = Enumerable.Range(1, 90).Select(i => new ChartPoint($"d{i}", i)).ToList();

        var labels = XElement.Parse(ColumnChart.Render("90 days", points)).Elements("text").Count(t => t.Attribute("class")!.Value == "label");

        Assert.InRange(labels, 2, 8);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 3)]
    [InlineData(7, 8)]
    [InlineData(80, 80)]
    [InlineData(1234, 1500)]
    [InlineData(9_999_999, 10_000_000)]
    public void Scale_ends_on_a_round_number_at_or_above_the_maximum(long max, long top)
    {
        var (scaleTop, ticks) = ColumnChart.NiceScale(max);

        Assert.Equal(top, scaleTop);
        // The ticks run from 0 to the top inclusive, so 1234 gives a last tick of 1500, and even a
        // maximum of 0 yields two ticks, 0 and 1.
        Assert.Equal(0, ticks[0]);
        Assert.Equal(top, ticks[^1]);
        Assert.InRange(ticks.Length, 2, 7);
    }
}
