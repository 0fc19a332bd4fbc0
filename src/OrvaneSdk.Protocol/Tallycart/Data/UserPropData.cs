namespace OrvaneSdk.Tallycart.Data;

/// <summary>One queued user-property change.</summary>
public sealed record UserPropData(string Name, object? Value);
