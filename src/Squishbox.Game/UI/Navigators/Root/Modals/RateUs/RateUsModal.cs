using Services.Analytics;

namespace UI.Navigators.Root.Modals.RateUs;

/// <summary>The dialog that asks the player to rate the app; reports when it was shown and closed.</summary>
public sealed class RateUsModal : DefaultModal
{
    private IAnalyticsService _analyticsService = null!;

    public void Constructor(IAnalyticsService analyticsService) => _analyticsService = analyticsService;

    public override void OnAppear(Action? onComplete) => base.OnAppear(() =>
    {
        _analyticsService.TrackEvent("rate_us", "shown", null, null);
        onComplete?.Invoke();
    });

    public override void OnDisappear(Action? onComplete) => base.OnDisappear(() =>
    {
        _analyticsService.TrackEvent("rate_us", "closed", null, null);
        onComplete?.Invoke();
    });
}
