/*
 * Stands in for the ad network behind AdsService, recording the calls made to it and answering
 * from settable results. Both formats share Show, which either returns a finished task or parks
 * the request in Pending for the test to complete.
 */
using Services.Ads.Adapters;

namespace Squishbox.Game.Tests.Services.Ads.Fakes;

/// <summary>
/// Answers each show with <see cref="InterstitialResult"/> / <see cref="RewardedResult"/> at once,
/// or, with <see cref="HoldShows"/>, leaves it pending until the test completes it.
/// </summary>
internal sealed class FakeAdsAdapter : IAdsAdapter
{
    /// <summary>
    /// Completing this runs waiting continuations within SetResult by default, so a bootstrap that
    /// awaits it can be finished by the next line of a test.
    /// </summary>
    public TaskCompletionSource Initialization { get; } = new();

    public List<string> Calls { get; } = [];

    public bool InterstitialResult { get; set; } = true;

    public bool RewardedResult { get; set; } = true;

    public bool HoldShows { get; set; }

    public TaskCompletionSource<bool>? Pending { get; private set; }

    public Task Initialize()
    {
        Calls.Add("Initialize");
        return Initialization.Task;
    }

    public Task<bool> TryShowInterstitial() => Show("TryShowInterstitial", InterstitialResult);

    /// <summary>
    /// Follows the same flag as the show result, and is not recorded in Calls.
    /// </summary>
    public bool IsInterstitialAvailable() => InterstitialResult;

    public Task<bool> TryShowRewarded() => Show("TryShowRewarded", RewardedResult);

    public bool IsRewardedAvailable() => RewardedResult;

    public void ShowBanner() => Calls.Add("ShowBanner");

    public void HideBanner() => Calls.Add("HideBanner");

    public void ShowDebugMenu() => Calls.Add("ShowDebugMenu");

    public bool HasUserConsent() => false;

    public int Count(string call) => Calls.Count(c => c == call);

    private Task<bool> Show(string call, bool result)
    {
        Calls.Add(call);
        if (!HoldShows)
            return Task.FromResult(result);
        // The preset result is ignored for a held show. A second held show replaces this source,
        // so complete the first one before starting another.
        Pending = new TaskCompletionSource<bool>();
        return Pending.Task;
    }
}
