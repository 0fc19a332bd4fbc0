using Configs.RemoteConfig.Data.Offers;
using Services.Offers.Features.Appliers;
using Squishbox.Engine.DI;

namespace Services.Offers.Features;

/// <summary>Creates a fresh applier per feature through the container, which hands it its services.</summary>
public sealed class FeaturesAppliersFactory
{
    private readonly DiContainer _diContainer;

    public FeaturesAppliersFactory(DiContainer diContainer) => _diContainer = diContainer;

    /// <summary>The applier for <paramref name="feature"/>'s type with its preset value set, or null for a type without one.</summary>
    public IFeatureApplier? Create(Feature feature)
    {
        IFeatureApplier? applier = feature.Type switch
        {
            FeatureType.NoAds => _diContainer.Instantiate<NoAdsApplier>(),
            _ => null,
        };
        applier?.SetValue(feature.Value);
        return applier;
    }
}
