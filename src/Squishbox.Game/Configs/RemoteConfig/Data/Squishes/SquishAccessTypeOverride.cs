using Configs.Squishes;

namespace Configs.RemoteConfig.Data.Squishes;

/// <summary>A remote access type for the toy named by <see cref="Alias"/>.</summary>
public sealed record SquishAccessTypeOverride
{
    public string? Alias { get; init; }

    public SquishAccessType Type { get; init; }
}
