namespace Squishbox.Services.Dashboard.Queries;

/// <summary>Installations that opened one toy from its collection, and those that earned its medal.</summary>
public sealed record ToyFunnel(string Category, string Toy, long Opened, long Medals);
