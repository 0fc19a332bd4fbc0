/*
 * Answers for the ads service with fixed values, except that a rewarded ad stays pending until the
 * test completes it.
 */
using Services.Ads;

namespace Squishbox.Game.Tests.Services.Squishes;

/// <summary>Rewarded ads that end as the test says.</summary>
internal sealed class FakeAds : IAdsService
{
    /// <summary>
    /// Every call gets this one task, and a source takes a result only once, so a second outcome
    /// needs a new source.
    /// </summary>
    public TaskCompletionSource<bool> Rewarded { get; set; } = new();

    public bool IsAdsEnabled => true;

    public bool IsInterstitialAvailable => false;

    public bool IsRewardedAvailable => true;

    public Task Bootstrap() => Task.CompletedTask;

    public Task<bool> TryShowInterstitial() => Task.FromResult(false);

    public Task<bool> TryShowRewarded() => Rewarded.Task;

    public void ShowDebugMenu()
    {
    }

    public void ShowBanner()
    {
    }

    public void HideBanner()
    {
    }

    public void SetAdsEnabled(bool state)
    {
    }
}
