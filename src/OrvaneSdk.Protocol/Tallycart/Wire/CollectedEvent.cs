namespace OrvaneSdk.Tallycart.Wire;

/// <summary>
/// One event of an upload. <see cref="ParamsJson"/> is the "event_params" object as compact JSON
/// text (its values keep their JSON kinds), or null when the event had no parameters.
/// </summary>
public sealed record CollectedEvent(string Name, string? ParamsJson, long TimeMs);
