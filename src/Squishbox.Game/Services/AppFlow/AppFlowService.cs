using Configs.Squishes;
using Quillmoor.Navigation;
using Services.AppSession;
using Services.RemoteConfig;
using Services.Squishes;
using Squishbox.Engine.DI;
using Squishbox.Engine.Prefs;
using UI;
using UI.Navigators.Root.Screens.Main;
using UI.Navigators.Root.Screens.Squish;

namespace Services.AppFlow;

/// <summary>
/// Decides once per launch whether onboarding is due (only on the very first launch, and only
/// when remote configuration names an onboarding squish) and shows the first screens.
/// </summary>
public sealed class AppFlowService : IAppFlowService
{
    public const string kOnboardingCompleted = "APP_FLOW/ONBOARDING_COMPLETED";
    private const string kOnboardingSquishAlias = "onboardingSquishAlias";

    private readonly IAppSessionService _appSessionService;
    private readonly ISquishesService _squishesService;
    private readonly IRemoteConfigService _remoteConfigService;
    private readonly StackNavigator _rootNavigator;
    private readonly IPreferenceStore _preferences;
    private string _onboardingSquishAlias = "";
    private bool _isOnboardingCompleted;

    public AppFlowService(IAppSessionService appSessionService, ISquishesService squishesService,
        IRemoteConfigService remoteConfigService, [Id(NavigatorsIds.RootScreens)] StackNavigator rootNavigator,
        IPreferenceStore preferences)
    {
        ArgumentNullException.ThrowIfNull(appSessionService);
        ArgumentNullException.ThrowIfNull(squishesService);
        ArgumentNullException.ThrowIfNull(remoteConfigService);
        ArgumentNullException.ThrowIfNull(rootNavigator);
        ArgumentNullException.ThrowIfNull(preferences);
        _appSessionService = appSessionService;
        _squishesService = squishesService;
        _remoteConfigService = remoteConfigService;
        _rootNavigator = rootNavigator;
        _preferences = preferences;
    }

    public bool IsOnboardingCompleted => _isOnboardingCompleted;

    public void Bootstrap()
    {
        _onboardingSquishAlias = _remoteConfigService.GetValue(kOnboardingSquishAlias).StringValue ?? "";
        _isOnboardingCompleted = _preferences.GetInt(kOnboardingCompleted) != 0
            || _appSessionService.GetSessionNumber() > 1
            || string.IsNullOrEmpty(_onboardingSquishAlias);
    }

    /// <summary>
    /// The flag is written as soon as the onboarding squish is shown, not when its tutorial ends;
    /// <see cref="IsOnboardingCompleted"/> keeps this launch's decision.
    /// </summary>
    public void StartApp()
    {
        _rootNavigator.Push<MainScreen>();
        if (_isOnboardingCompleted)
            return;

        // When the alias is in several categories, the last of them wins.
        SquishesCategory? foundCategory = null;
        SquishConfig foundSquish = default;
        foreach (var category in _squishesService.Categories ?? [])
        {
            foreach (var squish in category.SquishesConfigs)
            {
                if (!string.Equals(squish.Alias, _onboardingSquishAlias, StringComparison.Ordinal))
                    continue;
                foundCategory = category;
                foundSquish = squish;
                break;
            }
        }

        if (foundCategory is null)
            return;
        _rootNavigator.Push<SquishScreen>().SetData(foundCategory, foundSquish, true);
        CompleteOnboarding();
    }

    public void CompleteOnboarding() => _preferences.SetInt(kOnboardingCompleted, 1);
}
