namespace OrvaneSdk.Tallycart.Data;

/// <summary>One queued event: its name, its parameters (or none) and its Unix time in milliseconds.</summary>
public sealed record EventData(string Name, IReadOnlyDictionary<string, object?>? Params, long Timestamp);
