namespace Configs.RemoteConfig.Data.Offers;

/// <summary>
/// A remote-configured bundle of features. Members absent from the remote record keep their
/// zero values, so the empty record has no id and no features.
/// </summary>
public sealed record Offer
{
    /// <summary>The offer's id, compared exactly (case-sensitive).</summary>
    public string? Id { get; init; }

    public OfferType Type { get; init; }

    /// <summary>What the offer grants, in order.</summary>
    public IReadOnlyList<Feature>? Features { get; init; }
}
