using Services.Ads;

namespace Services.Offers.Features.Appliers;

/// <summary>Switches interstitials and the banner off for the rest of the process; nothing is stored.</summary>
public sealed class NoAdsApplier : IFeatureApplier
{
    private readonly IAdsService _adsService;

    public NoAdsApplier(IAdsService adsService) => _adsService = adsService;

    // The feature carries no value worth reading.
    public void SetValue(object? value)
    {
    }

    public Task Apply()
    {
        _adsService.SetAdsEnabled(false);
        return Task.CompletedTask;
    }
}
