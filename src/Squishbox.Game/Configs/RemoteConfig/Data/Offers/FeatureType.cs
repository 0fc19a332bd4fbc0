namespace Configs.RemoteConfig.Data.Offers;

/// <summary>Which applier handles a feature of an offer.</summary>
public enum FeatureType
{
    NoAds = 0,
}
