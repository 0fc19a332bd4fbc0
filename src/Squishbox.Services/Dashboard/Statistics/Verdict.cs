namespace Squishbox.Services.Dashboard.Statistics;

/// <summary>What a comparison of a variant with the first one allows an operator to say.</summary>
public enum Verdict
{
    /// <summary>Too few installations or conversions for the normal approximation to hold.</summary>
    SampleTooSmall,
    NotSignificant,
    Better,
    Worse,
}
