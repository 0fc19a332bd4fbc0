namespace Configs.RemoteConfig.Data.Offers;

/// <summary>How an offer is granted.</summary>
public enum OfferType
{
    /// <summary>After a rewarded ad.</summary>
    Ads = 1,

    /// <summary>At once.</summary>
    Free = 2,
}
