namespace Squishbox.Services.Storage;

/// <summary>How many events of one name are stored.</summary>
public sealed record NameCount(string Name, long Count);
