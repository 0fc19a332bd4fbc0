/*
 * Carries ready-made configuration objects from whoever composes the app to the container: the
 * constructor checks and keeps them, and InstallBindings later registers those same instances.
 */
using Configs.Ads;
using Configs.Analytics;
using Configs.Audio;
using Configs.RemoteConfig;
using Configs.Squishes;
using Squishbox.Engine.DI;

namespace Configs;

/// <summary>Binds the five authored configuration assets as instances, each under its own type.</summary>
public sealed class ConfigsInstaller : Installer
{
    private readonly AdsConfig _adsConfig;
    private readonly AnalyticsConfig _analyticsConfig;
    private readonly RemoteConfigDefaults _remoteConfigDefaults;
    private readonly AudioConfig _audioConfig;
    private readonly SquishesCategoriesConfig _squishesCategories;

    public ConfigsInstaller(AdsConfig adsConfig, AnalyticsConfig analyticsConfig, RemoteConfigDefaults remoteConfigDefaults,
        AudioConfig audioConfig, SquishesCategoriesConfig squishesCategories)
    {
        // Checking here makes a missing asset fail as the installer is created, with the
        // parameter's name in the exception, instead of during binding.
        ArgumentNullException.ThrowIfNull(adsConfig);
        ArgumentNullException.ThrowIfNull(analyticsConfig);
        ArgumentNullException.ThrowIfNull(remoteConfigDefaults);
        ArgumentNullException.ThrowIfNull(audioConfig);
        ArgumentNullException.ThrowIfNull(squishesCategories);
        _adsConfig = adsConfig;
        _analyticsConfig = analyticsConfig;
        _remoteConfigDefaults = remoteConfigDefaults;
        _audioConfig = audioConfig;
        _squishesCategories = squishesCategories;
    }

    public override void InstallBindings(ContainerBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        // The objects already exist, so the container is given them as they are and needs no
        // recipe for building them. No call uses the result of another.
        binder.BindInstance(_adsConfig);
        binder.BindInstance(_analyticsConfig);
        binder.BindInstance(_remoteConfigDefaults);
        binder.BindInstance(_audioConfig);
        binder.BindInstance(_squishesCategories);
    }
}
