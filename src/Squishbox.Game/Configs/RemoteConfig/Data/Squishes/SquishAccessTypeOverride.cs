using Configs.Squishes;

namespace Configs.RemoteConfig.Data.Squishes;

/// <summary>How one toy is opened, replacing its authored access type.</summary>
public sealed record SquishAccessTypeOverride
{
    public string? Alias { get; init; }

    public SquishAccessType Type { get; init; }
}
