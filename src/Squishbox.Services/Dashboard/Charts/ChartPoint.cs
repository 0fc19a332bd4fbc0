namespace Squishbox.Services.Dashboard.Charts;

/// <summary>One column of a chart: its axis label and its value.</summary>
public readonly record struct ChartPoint(string Label, long Value);
