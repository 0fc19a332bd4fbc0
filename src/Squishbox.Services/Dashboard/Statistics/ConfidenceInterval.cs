namespace Squishbox.Services.Dashboard.Statistics;

/// <summary>A two-sided interval around an estimate, both ends included.</summary>
public readonly record struct ConfidenceInterval(double Low, double High)
{
    public bool Contains(double value) => value >= Low && value <= High;
}
