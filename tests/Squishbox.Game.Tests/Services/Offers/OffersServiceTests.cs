/*
 * Checks how offers are read from remote config and what granting one does to ads. Start puts the
 * JSON into the fake remote config and starts the rig; the tests then call TryReceiveOffer and
 * look at the result, the ads state, the calls made to the ad adapter, the signals and the error
 * log. A free offer applies its features directly, while an ads offer must first earn the reward
 * of a rewarded ad.
 */
using Configs.RemoteConfig.Data.Offers;
using Squishbox.Engine.Logging;
using Squishbox.Game.Tests.Services.Ads.Fakes;

namespace Squishbox.Game.Tests.Services.Offers;

public sealed class OffersServiceTests : IDisposable
{
    /// <summary>
    /// The two constants write their enumerations differently, by name here and by number in the
    /// next one, so the tests that use them cover both forms.
    /// </summary>
    private const string NO_ADS_FREE = """{"id":"no_ads","type":"Free","features":[{"type":"NoAds","Value":null}]}""";
    private const string NO_ADS_BY_AD = """{"id":"no_ads_ad","type":1,"features":[{"type":0}]}""";

    private readonly AdsFixture _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_free_no_ads_offer_switches_interstitials_and_the_banner_off_and_leaves_rewarded_ads()
    {
        Start($"[{NO_ADS_FREE}]");

        Assert.True(Outcome.Of(_rig.Offers.TryReceiveOffer("no_ads")));

        Assert.False(_rig.Ads.IsAdsEnabled);
        Assert.Equal(["HideBanner"], _rig.Adapter.Calls);
        Assert.Equal(["banner hide"], _rig.Signals);
        // The clock is moved far on before asking, so that the refusal comes from the offer and
        // not from asking too soon. The rewarded ad must still work, since the offer leaves those
        // alone.
        _rig.Headless.Clock.Advance(1000);
        _rig.Headless.Step(0);
        Assert.False(Outcome.Of(_rig.Ads.TryShowInterstitial()));
        Assert.True(Outcome.Of(_rig.Ads.TryShowRewarded()));
        Assert.Equal(["HideBanner", "TryShowRewarded"], _rig.Adapter.Calls);
    }

    [Fact]
    public void An_ads_offer_applies_its_features_only_after_the_rewarded_ad_closed_with_its_reward()
    {
        Start($"[{NO_ADS_BY_AD}]");
        // Keeps the ad open until the test completes Pending, which makes the state between
        // showing the ad and getting the reward visible.
        _rig.Adapter.HoldShows = true;

        var grant = _rig.Offers.TryReceiveOffer("no_ads_ad");
        Assert.False(grant.IsCompleted);
        Assert.True(_rig.Ads.IsAdsEnabled);
        _rig.Adapter.Pending!.SetResult(true);

        Assert.True(Outcome.Of(grant));
        Assert.False(_rig.Ads.IsAdsEnabled);
        // The order matters: the banner is hidden only after the rewarded signal.
        Assert.Equal(["rewarded", "banner hide"], _rig.Signals);
    }

    [Fact]
    public void An_ads_offer_whose_ad_gives_no_reward_grants_nothing()
    {
        Start($"[{NO_ADS_BY_AD}]");
        _rig.Adapter.RewardedResult = false;

        Assert.False(Outcome.Of(_rig.Offers.TryReceiveOffer("no_ads_ad")));
        Assert.True(_rig.Ads.IsAdsEnabled);
        // The ad was really shown, so the refusal is due to the missing reward and not to the
        // offer being skipped.
        Assert.Equal(["TryShowRewarded"], _rig.Adapter.Calls);
    }

    /// <summary>
    /// Ids are matched exactly: different case, a trailing space and the empty string all miss. The
    /// lookup then gives a blank offer equal to a new one, not null.
    /// </summary>
    [Theory]
    [InlineData("nope")]
    [InlineData("NO_ADS")]
    [InlineData("no_ads ")]
    [InlineData("")]
    public void An_id_no_offer_has_exactly_is_not_found_and_shows_no_ad(string offerId)
    {
        Start($"[{NO_ADS_FREE},{NO_ADS_BY_AD}]");

        Assert.False(Outcome.Of(_rig.Offers.TryReceiveOffer(offerId)));

        Assert.Equal([$"Offer {offerId} not found"], _rig.Log.Messages(LogLevel.Error));
        Assert.Empty(_rig.Adapter.Calls);
        Assert.Equal(new Offer(), _rig.Offers.GetOfferById(offerId));
    }

    [Fact]
    public void Of_two_offers_with_one_id_the_first_is_used()
    {
        // With two dollar signs only double braces are interpolated, so the single ones remain
        // JSON. The second offer has the type Ads, so using it by mistake would show a rewarded
        // ad.
        Start($$"""[{{NO_ADS_FREE}},{"id":"no_ads","type":"Ads","features":[]}]""");

        Assert.Equal(OfferType.Free, _rig.Offers.GetOfferById("no_ads").Type);
        Assert.True(Outcome.Of(_rig.Offers.TryReceiveOffer("no_ads")));
        Assert.DoesNotContain("TryShowRewarded", _rig.Adapter.Calls);
    }

    /// <summary>
    /// Covers broken text, an object, a number, an empty string and an array with an unknown type
    /// name. Each gives the same single error, and start-up still goes through.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"id":"no_ads"}""")]
    [InlineData("42")]
    [InlineData("")]
    [InlineData("""[{"id":"no_ads","type":"Gift"}]""")]
    public void Offers_that_are_not_a_json_array_of_offers_log_one_error_at_start_up_and_every_grant_fails(string offers)
    {
        Start(offers);
        var errors = _rig.Log.Messages(LogLevel.Error);
        Assert.Equal(["Remote \"offers\" could not be read"], errors);

        Assert.False(Outcome.Of(_rig.Offers.TryReceiveOffer("no_ads")));
        // The start-up error is still in the log, so the last entry is the one this grant added.
        Assert.Equal("Offer no_ads not found", _rig.Log.Messages(LogLevel.Error)[^1]);
    }

    [Fact]
    public void Records_read_enumerations_by_name_or_number_and_keep_a_feature_value_as_text()
    {
        // An object value is kept as its JSON text, a number as its digits and a string without
        // its quotes. The unknown "extra" property is ignored.
        Start("""[{"id":"a","type":"Free","extra":true,"features":[{"type":0,"Value":{"days":3}},{"type":"NoAds","Value":12.5},{"type":"NoAds","Value":"x"}]}]""");

        var offer = _rig.Offers.GetOfferById("a");

        Assert.Equal(OfferType.Free, offer.Type);
        Assert.Equal(["""{"days":3}""", "12.5", "x"], offer.Features!.Select(f => f.Value));
        Assert.All(offer.Features!, f => Assert.Equal(FeatureType.NoAds, f.Type));
    }

    /// <summary>
    /// A missing feature list and an unknown feature number are both accepted: the grant succeeds,
    /// ads stay on and no error is logged.
    /// </summary>
    [Theory]
    [InlineData("""[{"id":"a","type":2}]""")]
    [InlineData("""[{"id":"a","type":2,"features":[{"type":7}]}]""")]
    public void An_offer_without_features_or_with_unknown_ones_is_granted_and_applies_nothing(string offers)
    {
        Start(offers);

        Assert.True(Outcome.Of(_rig.Offers.TryReceiveOffer("a")));
        Assert.True(_rig.Ads.IsAdsEnabled);
        Assert.Empty(_rig.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void An_offer_of_no_known_type_is_refused_without_an_error()
    {
        // The record has no type at all. Unlike an unknown id, this is refused silently, and its
        // NoAds feature is not applied.
        Start("""[{"id":"a","features":[{"type":0}]}]""");

        Assert.False(Outcome.Of(_rig.Offers.TryReceiveOffer("a")));
        Assert.True(_rig.Ads.IsAdsEnabled);
        Assert.Empty(_rig.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_granted_offer_can_be_granted_again()
    {
        Start($"[{NO_ADS_FREE}]");

        Assert.True(Outcome.Of(_rig.Offers.TryReceiveOffer("no_ads")));
        Assert.True(Outcome.Of(_rig.Offers.TryReceiveOffer("no_ads")));
        // Nothing remembers the first grant, so the second applies the feature again and the
        // banner signal is sent twice.
        Assert.Equal(["banner hide", "banner hide"], _rig.Signals);
    }

    /// <summary>
    /// The offers must be in place before the rig starts, because they are read at start-up.
    /// Adapter calls made while starting are cleared, so tests see only what granting causes;
    /// signals and log are not cleared.
    /// </summary>
    private void Start(string offers)
    {
        _rig.Remote.Values["offers"] = offers;
        _rig.Start();
        _rig.Adapter.Calls.Clear();
    }
}
