namespace Configs.RemoteConfig.Data.Offers;

/// <summary>One thing an offer grants, with the preset value handed to its applier as text.</summary>
public sealed record Feature
{
    private string? _presettedValue;

    public FeatureType Type { get; init; }

    public string? Value
    {
        get => _presettedValue;
        set => _presettedValue = value;
    }
}
