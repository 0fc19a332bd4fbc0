namespace Game.Content;

/// <summary>A category as authored in code: display name, alias and its toys in display order.</summary>
public sealed record CategoryDefinition(string Alias, string Name, IReadOnlyList<ToyDefinition> Toys);
