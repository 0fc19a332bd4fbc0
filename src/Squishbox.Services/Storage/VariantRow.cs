namespace Squishbox.Services.Storage;

/// <summary>The installations assigned to one experiment variant, and the medal events they sent.</summary>
public sealed record VariantRow(int ExperimentId, int VariantId, long Assignments, long MedalEvents);
