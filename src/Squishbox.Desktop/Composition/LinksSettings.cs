namespace Squishbox.Desktop.Composition;

/// <summary>
/// The web pages that stand for the phone's store links on a desktop: the game's own page (rate
/// us) and the page behind "More games". Unset, the entry thanks the player instead.
/// </summary>
public sealed class LinksSettings
{
    private const string STORE_DETAILS = "details";
    private const string ID_QUERY = "id=";

    public string? RateUs { get; init; }

    public string? MoreGames { get; init; }

    /// <summary>The page for <paramref name="market"/>: the rate-us page for the game's own store link, else the more-games page.</summary>
    public string? PageFor(Uri market, string packageIdentifier)
    {
        ArgumentNullException.ThrowIfNull(market);
        var own = market.Host == STORE_DETAILS && market.Query.TrimStart('?').Split('&')
            .Any(part => part.StartsWith(ID_QUERY, StringComparison.Ordinal) && part[ID_QUERY.Length..] == packageIdentifier);
        return own ? RateUs : MoreGames;
    }
}
