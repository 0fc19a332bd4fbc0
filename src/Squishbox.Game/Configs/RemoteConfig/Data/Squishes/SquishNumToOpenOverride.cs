namespace Configs.RemoteConfig.Data.Squishes;

/// <summary>The medal count that opens one toy, replacing its authored number.</summary>
public sealed record SquishNumToOpenOverride
{
    public string? Alias { get; init; }

    public int Num { get; init; }
}
