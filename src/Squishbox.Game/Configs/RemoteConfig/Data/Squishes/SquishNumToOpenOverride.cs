namespace Configs.RemoteConfig.Data.Squishes;

/// <summary>A remote number of category medals that opens the toy named by <see cref="Alias"/>; 0 opens it from the start.</summary>
public sealed record SquishNumToOpenOverride
{
    public string? Alias { get; init; }

    public int Num { get; init; }
}
