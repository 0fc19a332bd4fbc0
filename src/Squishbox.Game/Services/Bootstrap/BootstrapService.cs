using Configs.Analytics;
using OrvaneSdk.Core;
using Services.Ads;
using Services.Analytics;
using Services.AppFlow;
using Services.AppSession;
using Services.AppState;
using Services.Bootstrap.Signals;
using Services.Monetization;
using Services.Offers;
using Services.RemoteConfig;
using Services.Settings;
using Services.Squishes;
using Squishbox.Engine.Analytics;
using Squishbox.Engine.Async;
using Squishbox.Engine.DI;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Runtime;

namespace Services.Bootstrap;

/// <summary>
/// Brings the services up in one fixed order as one routine on the main thread, then fires
/// <see cref="AppBootstrappedSignal"/>. The order is binding: the session is counted before the
/// onboarding decision reads it; the SDK core is up before remote configuration; remote values are
/// in force before monetization, offers, ads, squishes and the app flow read them; the catalogue is
/// ready before the app flow looks up the onboarding squish. The sequence catches nothing: a step
/// that fails stops it there (logged, no signal) until <see cref="Retry"/> resumes at that step.
/// </summary>
public sealed class BootstrapService : IInitializable
{
    private const int TARGET_FRAME_RATE = 60;

    private readonly IAppSessionService _appSessionService;
    private readonly IAppStateService _appStateService;
    private readonly IRemoteConfigService _remoteConfigService;
    private readonly IAdsService _adsService;
    private readonly IAnalyticsService _analyticsService;
    private readonly ISettingsService _settingsService;
    private readonly IOffersService _offersService;
    private readonly ISquishesService _squishesService;
    private readonly IAppFlowService _appFlowService;
    private readonly IMonetizationService _monetizationService;
    private readonly SignalBus _signalBus;
    private readonly AnalyticsKeys _analyticsKeys;
    private readonly IFrameRateTarget _frameRate;
    private readonly IClock _clock;
    private readonly IFirebaseAnalytics _firebase;
    private readonly IAppsFlyer _appsFlyer;
    private readonly ILog _log;
    private readonly (string Name, Func<Task> Run)[] _steps;
    private Task? _adsBootstrap;
    private Task? _analyticsBootstrap;
    private int _nextStep;
    private bool _running;

    public BootstrapService(IAppSessionService appSessionService, IAppStateService appStateService,
        IRemoteConfigService remoteConfigService, IAdsService adsService, IAnalyticsService analyticsService,
        ISettingsService settingsService, IOffersService offersService, ISquishesService squishesService,
        IAppFlowService appFlowService, IMonetizationService monetizationService, SignalBus signalBus,
        AnalyticsConfig analyticsConfig, IFrameRateTarget frameRate, IClock clock, IFirebaseAnalytics firebase, IAppsFlyer appsFlyer, ILog log)
    {
        ArgumentNullException.ThrowIfNull(analyticsConfig);
        _appSessionService = appSessionService;
        _appStateService = appStateService;
        _remoteConfigService = remoteConfigService;
        _adsService = adsService;
        _analyticsService = analyticsService;
        _settingsService = settingsService;
        _offersService = offersService;
        _squishesService = squishesService;
        _appFlowService = appFlowService;
        _monetizationService = monetizationService;
        _signalBus = signalBus;
        _analyticsKeys = analyticsConfig.AndroidAnalyticsKeys with { };
        _frameRate = frameRate;
        _clock = clock;
        _firebase = firebase;
        _appsFlyer = appsFlyer;
        _log = log;
        _steps =
        [
            ("project settings", Sync(SetProjectSettings)),
            ("app session", Sync(_appSessionService.Bootstrap)),
            ("settings", Sync(_settingsService.Bootstrap)),
            ("app state", _appStateService.Bootstrap),
            ("Firebase", BootstrapFirebase),
            ("Orvane SDK", BootstrapOrvane),
            ("remote config", _remoteConfigService.Bootstrap),
            ("monetization", Sync(_monetizationService.Bootstrap)),
            ("offers", Sync(_offersService.Bootstrap)),
            ("ads and analytics", BootstrapAdsAndAnalytics),
            ("squishes", _squishesService.Bootstrap),
            ("app flow", Sync(_appFlowService.Bootstrap)),
            ("bootstrapped signal", Sync(_signalBus.Fire<AppBootstrappedSignal>)),
        ];
    }

    /// <summary>True once <see cref="AppBootstrappedSignal"/> has fired.</summary>
    public bool IsBootstrapped => _nextStep == _steps.Length;

    /// <summary>Why the sequence stopped; null while it runs or once it has finished.</summary>
    public Exception? Failure { get; private set; }

    /// <summary>Name of the step that failed, for the error screen; null without a failure.</summary>
    public string? FailedStep => Failure is null ? null : _steps[_nextStep].Name;

    /// <summary>Starts the sequence; returns when it first waits (step 4).</summary>
    public void Initialize() => Bootstrap().Forget(_log);

    /// <summary>Runs the steps from the next one on; the task ends with the signal or with the first failure (logged).</summary>
    public async Task Bootstrap()
    {
        if (_running || IsBootstrapped)
            return;
        _running = true;
        Failure = null;
        try
        {
            while (_nextStep < _steps.Length)
            {
                var (name, run) = _steps[_nextStep];
                var started = _clock.Now;
                await run();
                _log.Debug($"Start-up step \"{name}\" took {(_clock.Now - started) * 1000:0.0} ms");
                _nextStep++;
            }
        }
        catch (Exception ex)
        {
            Failure = ex;
            _log.Error($"Unhandled error in the start-up sequence at \"{_steps[_nextStep].Name}\"", ex);
        }
        finally
        {
            _running = false;
        }
    }

    /// <summary>After a failure, runs the sequence again from the step that failed.</summary>
    public Task Retry() => Failure is null ? Task.CompletedTask : Bootstrap();

    public void SetProjectSettings() => _frameRate.TargetFrameRate = TARGET_FRAME_RATE;

    public async Task BootstrapFirebase()
    {
        var status = await _firebase.CheckAndFixDependenciesAsync();
        if (status != FirebaseDependencyStatus.Available)
            _log.Error($"Could not resolve all Firebase dependencies: {status}");
        else
            _log.Info("Firebase deps checked and fixed");
        _firebase.CreateDefaultApp();
    }

    public async Task BootstrapOrvane()
    {
        Orvane.SetAppsFlyerIdGetter(_appsFlyer.GetAppsFlyerId);
        await Orvane.Initialize(_analyticsKeys.OrvaneApiKey);
    }

    // Both start before either is awaited, ads first; a retry starts again only the one that failed.
    private Task BootstrapAdsAndAnalytics()
    {
        if (_adsBootstrap is not { IsCompletedSuccessfully: true })
            _adsBootstrap = _adsService.Bootstrap();
        if (_analyticsBootstrap is not { IsCompletedSuccessfully: true })
            _analyticsBootstrap = _analyticsService.Bootstrap();
        return Task.WhenAll(_adsBootstrap, _analyticsBootstrap);
    }

    private static Func<Task> Sync(Action step) => () =>
    {
        step();
        return Task.CompletedTask;
    };
}
