namespace Squishbox.Services.Dashboard.Queries;

/// <summary>The installations assigned to one variant and how many of them converted.</summary>
public sealed record VariantCounts(int VariantId, long Assigned, long Converted);
