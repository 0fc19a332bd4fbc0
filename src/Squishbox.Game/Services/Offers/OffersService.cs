/*
 * Looks up an offer by id in a list read from remote configuration and runs its features through
 * appliers made by the factory. Bootstrap fills the list and needs the remote configuration to be
 * ready; until then no id is found. TryReceiveOffer picks a path by the offer's type, and both
 * granting paths end in ReceiveFeatures; an exception on either is logged and turned into false.
 */
using Configs.RemoteConfig;
using Configs.RemoteConfig.Data.Offers;
using Services.Ads;
using Services.Offers.Features;
using Services.RemoteConfig;
using Squishbox.Engine.Logging;

namespace Services.Offers;

/// <summary>
/// Grants remote-configured offers by id: a free one at once, an ads one after a rewarded ad that
/// granted its reward. A grant leaves no record, so the same offer can be granted again.
/// </summary>
public sealed class OffersService : IOffersService
{
    private const string kOffers = "offers";

    /// <summary>
    /// One instance shared by every failed lookup in GetOfferById, so callers must treat it as
    /// read-only.
    /// </summary>
    private static readonly Offer EMPTY_OFFER = new();

    private readonly IAdsService _adsService;
    private readonly IRemoteConfigService _remoteConfigService;
    private readonly FeaturesAppliersFactory _featuresAppliersFactory;
    private readonly ILog _log;
    private List<Offer> _offers = [];

    public OffersService(IAdsService adsService, IRemoteConfigService remoteConfigService,
        FeaturesAppliersFactory featuresAppliersFactory, ILog log)
    {
        _adsService = adsService;
        _remoteConfigService = remoteConfigService;
        _featuresAppliersFactory = featuresAppliersFactory;
        _log = log;
    }

    public void Bootstrap() => ParseRemoteConfigValues();

    public Offer GetOfferById(string offerId) => FindOffer(offerId) ?? EMPTY_OFFER;

    public async Task<bool> TryReceiveOffer(string offerId)
    {
        if (FindOffer(offerId) is not { } offer)
        {
            _log.Error($"Offer {offerId} not found");
            return false;
        }

        try
        {
            switch (offer.Type)
            {
                case OfferType.Free:
                    await ReceiveFeatures(offer.Features);
                    return true;
                case OfferType.Ads:
                    return await TryReceiveOfferByAds(offer);
                default:
                    return false;
            }
        }
        catch (Exception ex)
        {
            _log.Error($"Offer {offerId} could not be applied", ex);
            return false;
        }
    }

    /// <summary>
    /// Ids match case-sensitively, so "Starter" does not find "starter"; among duplicate ids the
    /// first in the list wins.
    /// </summary>
    private Offer? FindOffer(string offerId) => _offers.Find(o => string.Equals(o.Id, offerId, StringComparison.Ordinal));

    private async Task<bool> TryReceiveOfferByAds(Offer offer)
    {
        if (!await _adsService.TryShowRewarded())
            return false;
        await ReceiveFeatures(offer.Features);
        return true;
    }

    // A missing "features" member grants nothing, but the offer still counts as granted.
    private Task ReceiveFeatures(IReadOnlyList<Feature>? features)
    {
        if (features is null)
            return Task.CompletedTask;
        var applications = new List<Task>(features.Count);
        foreach (var feature in features)
        {
            // A feature type without an applier is skipped: of one NoAds feature and one unhandled
            // feature, only the first is applied and the offer still counts as granted.
            if (_featuresAppliersFactory.Create(feature) is { } applier)
                applications.Add(applier.Apply());
        }

        // Waits for every started application even when one fails; the failure then reaches the
        // catch in TryReceiveOffer.
        return Task.WhenAll(applications);
    }

    private void ParseRemoteConfigValues()
    {
        try
        {
            _offers = RemoteRecords.ParseList<Offer>(_remoteConfigService.GetValue(kOffers).StringValue);
        }
        catch (Exception ex)
        {
            _log.Error($"Remote \"{kOffers}\" could not be read", ex);
            // Offers from an earlier read are dropped too, so a failed read leaves nothing to
            // grant.
            _offers = [];
        }
    }
}
