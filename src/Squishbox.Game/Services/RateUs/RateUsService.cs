using Services.Analytics;
using Squishbox.Engine.Platform;

namespace Services.RateUs;

/// <summary>Sends the player to the app's page in the store. It stores nothing.</summary>
public sealed class RateUsService : IRateUsService
{
    private const string STORE_LINK = "market://details?id=";

    private readonly IAnalyticsService _analyticsService;
    private readonly ILinkOpener _linkOpener;
    private readonly ApplicationInfo _application;

    public RateUsService(IAnalyticsService analyticsService, ILinkOpener linkOpener, ApplicationInfo application)
    {
        ArgumentNullException.ThrowIfNull(analyticsService);
        ArgumentNullException.ThrowIfNull(linkOpener);
        ArgumentNullException.ThrowIfNull(application);
        _analyticsService = analyticsService;
        _linkOpener = linkOpener;
        _application = application;
    }

    /// <summary>Opens the store page; "submitted" goes out only when a page was opened. False when none was.</summary>
    public bool RequestReview()
    {
        if (!_linkOpener.OpenLink(STORE_LINK + _application.PackageIdentifier))
            return false;
        _analyticsService.TrackEvent("rate_us", "submitted", null, null);
        return true;
    }
}
