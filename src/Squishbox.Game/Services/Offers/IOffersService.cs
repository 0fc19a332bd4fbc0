using Configs.RemoteConfig.Data.Offers;

namespace Services.Offers;

/// <summary>Remote-configured offers, granted by id.</summary>
public interface IOffersService
{
    /// <summary>True if the offer was granted and its features applied.</summary>
    Task<bool> TryReceiveOffer(string offerId);

    /// <summary>The offer with that id, or the empty record.</summary>
    Offer GetOfferById(string offerId);

    /// <summary>Reads the offers from remote configuration.</summary>
    void Bootstrap();
}
