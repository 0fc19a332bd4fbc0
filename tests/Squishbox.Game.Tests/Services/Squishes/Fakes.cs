/*
 * Supplies in-memory remote values, ads and analytics to the catalogue tests. A test sets Values
 * before the service starts, completes Rewarded to end an ad, and reads ItemEvents afterwards. The
 * remaining calls return fixed answers or do nothing.
 */
using Configs.Squishes;
using OrvaneSdk.Pivotra.Parameters;
using Services.Ads;
using Services.Analytics;
using Services.RemoteConfig;

namespace Squishbox.Game.Tests.Services.Squishes;

/// <summary>Remote values by key; the catalogue's list keys start as empty JSON arrays, as the game's defaults have them.</summary>
internal sealed class FakeRemoteConfig : IRemoteConfigService
{
    /// <summary>
    /// The lists are held as JSON text, while the level goal is a number; a test replaces an entry
    /// by its key.
    /// </summary>
    public Dictionary<string, object?> Values { get; } = new()
    {
        ["squishLevelGoal"] = 10L,
        ["categoriesToHide"] = "[]",
        ["categoriesSorting"] = "[]",
        ["squishesToHide"] = "[]",
        ["squishesSortingOverrides"] = "[]",
        ["squishesAccessTypesOverrides"] = "[]",
        ["squishesNumToOpenOverrides"] = "[]",
    };

    public Task Bootstrap() => Task.CompletedTask;

    /// <summary>
    /// A key that is not in the dictionary gives a variant of null and does not throw.
    /// </summary>
    public ParameterVariant GetValue(string key) => new(Values.GetValueOrDefault(key));
}

/// <summary>Rewarded ads that end as the test says.</summary>
internal sealed class FakeAds : IAdsService
{
    /// <summary>
    /// The task stays open until the test sets a result, which lets a test look at code that is
    /// waiting for an ad. Setting a result twice on the same source throws.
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

internal sealed class FakeAnalytics : IAnalyticsService
{
    public List<string> ItemEvents { get; } = [];

    public Task Bootstrap() => Task.CompletedTask;

    public void TrackEvent(string category, string action, OrderedDictionary<string, object>? parameters, OrderedDictionary<string, object>? options)
    {
    }

    /// <summary>
    /// Null and empty parameters both count as 0, so the record cannot tell them apart.
    /// </summary>
    public void TrackItemEvent(SquishesCategory category, SquishConfig config, string action, OrderedDictionary<string, object>? parameters) =>
        ItemEvents.Add($"{category.Alias}/{config.Alias} {action} {parameters?.Count ?? 0}");
}
