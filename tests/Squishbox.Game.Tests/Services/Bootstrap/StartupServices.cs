/*
 * Stands in for the services and SDKs that the start-up sequence calls, so a test can check the
 * order of calls and hold the sequence at a chosen step. Synchronous start-ups only write a line
 * to Journal, while asynchronous ones go through Gate, which writes the line and returns a task
 * stored under the same name. A test lets the sequence reach a step, checks IsWaiting, then calls
 * Complete or Fail with that name. Failures and AutoComplete are read when a gate is reached, so
 * they must be set before that. The remaining members return fixed answers or do nothing, and
 * leave no trace in the journal.
 */
using Configs.RemoteConfig.Data.Offers;
using Configs.Squishes;
using OrvaneSdk.Core;
using OrvaneSdk.Pivotra.Parameters;
using Services.Ads;
using Services.Analytics;
using Services.AppFlow;
using Services.AppSession;
using Services.AppState;
using Services.Monetization;
using Services.Offers;
using Services.RemoteConfig;
using Services.Settings;
using Services.Squishes;
using Squishbox.Engine.Analytics;
using Squishbox.Engine.Runtime;

namespace Squishbox.Game.Tests.Services.Bootstrap;

/// <summary>
/// Every service the start-up sequence calls, on one journal in call order. Asynchronous
/// start-ups hand back a gate that stays open until the test completes (or fails) it by name;
/// <see cref="AutoComplete"/> completes every gate as it is reached.
/// </summary>
internal sealed class StartupServices : IAppSessionService, IAppStateService, IRemoteConfigService, IAdsService,
    IAnalyticsService, ISettingsService, IOffersService, ISquishesService, IAppFlowService, IMonetizationService,
    IFirebaseAnalytics, IAppsFlyer
{
    private readonly GameHost _host;
    /// <summary>
    /// Holds the latest gate for each name. A second start-up under the same name replaces the
    /// entry, after which the earlier task can no longer be completed by name.
    /// </summary>
    private readonly Dictionary<string, TaskCompletionSource> _gates = [];

    public StartupServices(GameHost host) => _host = host;

    public List<string> Journal { get; } = [];

    /// <summary>
    /// Read only at the moment a gate is reached, so switching it on later does not release gates
    /// that are already open.
    /// </summary>
    public bool AutoComplete { get; set; }

    /// <summary>
    /// Handed back by the Firebase check in a task that is already completed, so the check can
    /// report a bad status but cannot be held open like a gate.
    /// </summary>
    public FirebaseDependencyStatus FirebaseStatus { get; set; } = FirebaseDependencyStatus.Available;

    /// <summary>The next start-up of this name fails with this error instead of waiting.</summary>
    public Dictionary<string, Exception> Failures { get; } = [];

    /// <summary>
    /// False both for a gate that has completed or failed and for a name the sequence has not
    /// reached, so a false answer alone does not prove that the step ran.
    /// </summary>
    public bool IsWaiting(string name) => _gates.TryGetValue(name, out var gate) && !gate.Task.IsCompleted;

    /// <summary>
    /// The gate must have been reached and still be open: an unknown name throws
    /// KeyNotFoundException, and a second completion throws InvalidOperationException. Because
    /// continuations run inline, following start-up code may run before this call returns.
    /// </summary>
    public void Complete(string name) => _gates[name].SetResult();

    public void Fail(string name, Exception error) => _gates[name].SetException(error);

    /// <summary>
    /// The name is journalled first, so a start-up that fails at once still shows in the call
    /// order.
    /// </summary>
    private Task Gate(string name)
    {
        Journal.Add(name);
        // Remove takes the error out as it is used, so one entry fails one call, and a retry under
        // the same name gets an ordinary gate. The failing call stores no gate, so Complete and
        // Fail do not work for it.
        if (Failures.Remove(name, out var error))
            return Task.FromException(error);
        // Continuations run where the gate completes: a step awaiting several gates together then
        // resumes through the main thread's queue, never through a thread-pool hop the frames
        // cannot wait for.
        var gate = new TaskCompletionSource();
        // Stored before AutoComplete is looked at, so IsWaiting finds the gate and reports false
        // for it in that mode too.
        _gates[name] = gate;
        if (AutoComplete)
            gate.SetResult();
        return gate.Task;
    }

    /// <summary>
    /// The frame rate is read from the host at the time of the call, so the journal line shows
    /// whether it was set before or after the session started.
    /// </summary>
    void IAppSessionService.Bootstrap() => Journal.Add($"session (frame rate {_host.TargetFrameRate})");

    DateTime IAppSessionService.GetLastSessionQuitTime() => DateTime.Now;

    int IAppSessionService.GetSessionNumber() => 1;

    bool IAppStateService.HasFocus => true;

    bool IAppStateService.HasNetworkConnection => false;

    Task IAppStateService.Bootstrap() => Gate("app state");

    Task<bool> IAppStateService.TestNetworkConnection(int timeout) => Task.FromResult(false);

    Task<FirebaseDependencyStatus> IFirebaseAnalytics.CheckAndFixDependenciesAsync()
    {
        Journal.Add("firebase check");
        return Task.FromResult(FirebaseStatus);
    }

    void IFirebaseAnalytics.CreateDefaultApp() => Journal.Add("firebase app");

    void IFirebaseAnalytics.LogEvent(string name, IReadOnlyList<FirebaseParameter> parameters)
    {
    }

    void IFirebaseAnalytics.SetUserProperty(string name, string value)
    {
    }

    void IAppsFlyer.InitSdk(string devKey, string appId)
    {
    }

    void IAppsFlyer.StartSdk()
    {
    }

    void IAppsFlyer.SendEvent(string name, IReadOnlyDictionary<string, string> values)
    {
    }

    string? IAppsFlyer.GetAppsFlyerId() => "af-install-id";

    /// <summary>
    /// The SDK state is part of the gate's name, not just of the journal line. A test has to
    /// complete it under the full text, such as "remote config (SDK initialised True)", and a
    /// start-up in the wrong order would use the name ending in "False)".
    /// </summary>
    Task IRemoteConfigService.Bootstrap() => Gate($"remote config (SDK initialised {Orvane.IsInitialized})");

    /// <summary>
    /// Gives a variant built on null for each key, so callers here see no configured value.
    /// </summary>
    ParameterVariant IRemoteConfigService.GetValue(string key) => new(null);

    void IMonetizationService.Bootstrap() => Journal.Add("monetization");

    void IOffersService.Bootstrap() => Journal.Add("offers");

    Task<bool> IOffersService.TryReceiveOffer(string offerId) => Task.FromResult(false);

    Offer IOffersService.GetOfferById(string offerId) => new();

    bool IAdsService.IsAdsEnabled => true;

    bool IAdsService.IsInterstitialAvailable => false;

    bool IAdsService.IsRewardedAvailable => false;

    Task IAdsService.Bootstrap() => Gate("ads");

    Task<bool> IAdsService.TryShowInterstitial() => Task.FromResult(false);

    Task<bool> IAdsService.TryShowRewarded() => Task.FromResult(false);

    void IAdsService.ShowDebugMenu()
    {
    }

    void IAdsService.ShowBanner()
    {
    }

    void IAdsService.HideBanner()
    {
    }

    void IAdsService.SetAdsEnabled(bool state)
    {
    }

    Task IAnalyticsService.Bootstrap() => Gate("analytics");

    void IAnalyticsService.TrackEvent(string category, string action, OrderedDictionary<string, object>? parameters,
        OrderedDictionary<string, object>? options)
    {
    }

    void IAnalyticsService.TrackItemEvent(SquishesCategory category, SquishConfig config, string action,
        OrderedDictionary<string, object>? parameters)
    {
    }

    void ISettingsService.Bootstrap() => Journal.Add("settings");

    bool ISettingsService.GetVibrationStatus() => true;

    void ISettingsService.SetVibrationStatus(bool isEnabled)
    {
    }

    bool ISettingsService.GetMusicStatus() => true;

    void ISettingsService.SetMusicStatus(bool isEnabled)
    {
    }

    bool ISettingsService.GetSFXStatus() => true;

    void ISettingsService.SetSFXStatus(bool isEnabled)
    {
    }

    /// <summary>
    /// Null rather than an empty list, so code run against this fake has to cope with categories
    /// that are not there.
    /// </summary>
    IReadOnlyList<SquishesCategory>? ISquishesService.Categories => null;

    float ISquishesService.SquishLevelGoal => 10f;

    Task ISquishesService.Bootstrap() => Gate("squishes");

    int ISquishesService.GetCategoryProgress(SquishesCategory category) => 0;

    float ISquishesService.GetSquishProgress(SquishConfig squish) => 0f;

    void ISquishesService.AddSquishProgress(SquishConfig squish, float impact)
    {
    }

    bool ISquishesService.GetSquishAdsWatchedStatus(SquishConfig squish) => false;

    Task<bool> ISquishesService.TryUnlockSquishByAds(SquishConfig squish) => Task.FromResult(false);

    bool IAppFlowService.IsOnboardingCompleted => true;

    void IAppFlowService.Bootstrap() => Journal.Add("app flow");

    void IAppFlowService.CompleteOnboarding()
    {
    }

    void IAppFlowService.StartApp() => Journal.Add("start app");
}
