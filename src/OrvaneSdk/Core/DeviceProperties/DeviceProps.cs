using System.Globalization;
using OrvaneSdk.Core.DeviceProperties.Providers;
using Squishbox.Engine.Async;
using Squishbox.Engine.Logging;

namespace OrvaneSdk.Core.DeviceProperties;

/// <summary>
/// Facts about the device, the installation and its location, collected once at SDK start-up
/// and attached to everything the SDK sends.
/// </summary>
public sealed class DeviceProps
{
    private Func<string?>? _appsFlyerIdGetter;
    private readonly EnvironmentPropsProvider _environment;
    private readonly DeviceIdsPropsProvider _device;
    private readonly GeoPropsProvider _geo;
    private readonly LocalePropsProvider _locale;
    private readonly OrvaneRuntime _runtime;
    private readonly ILog _log;

    public DeviceProps(OrvaneRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        var environment = runtime.Environment;
        _log = environment.Log;
        _environment = new EnvironmentPropsProvider(environment.AppVersion, environment.Screen, environment.Device);
        _device = new DeviceIdsPropsProvider(runtime.Storage, environment.Device, environment.Random, _log);
        _geo = new GeoPropsProvider(
            runtime.CreateRequestWrapper("geolocation", environment.Options.GeolocationUrl, environment.Options.MaxGeolocationBytes,
                allowPlainHttp: true), _log);
        _locale = new LocalePropsProvider(environment.Device);
    }

    public async Task Initialize()
    {
        _environment.CollectProps();
        _locale.CollectLocaleCode();
        _locale.CollectCountryCode();
        // The identifiers are read synchronously; only the geolocation lookup is awaited, and only
        // for a while: a slow service must not hold the player on the splash.
        _device.CollectProps();
        var wait = _runtime.Environment.Options.StartupWait;
        if (!await _geo.CollectProps().WaitAtMost(_runtime.Timers, wait.TotalSeconds, _log))
            _log.Info($"The geolocation service did not answer within {wait.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s; " +
                      "starting without the location, which later requests carry once it arrives");
    }

    public void SetAppsFlyerIdGetter(Func<string?>? getter) => _appsFlyerIdGetter = getter;

    public string? GetAppVersion() => _environment.AppVersion;

    public string? GetDeviceType() => _environment.DeviceType;

    public string? GetDeviceVendor() => _environment.DeviceVendor;

    public string? GetOS() => _environment.OS;

    public string? GetOSVersion() => _environment.OSVersion;

    public string? GetIDFA() => _device.Idfa;

    public string? GetIDFV() => _device.Idfv;

    public string? GetIDFM() => _device.Idfm;

    /// <summary>The AppsFlyer identifier from the getter, asked on every call; empty when there is none.</summary>
    public string GetAFID()
    {
        if (_appsFlyerIdGetter is null)
            return "";
        try
        {
            return _appsFlyerIdGetter() ?? "";
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // A failing getter must not stop the uploads that read it.
            _log.Info(ex.Message);
            return "";
        }
    }

    public string? GetDeviceCountryCode() => _locale.CountryCode;

    public string? GetDeviceLocaleCode() => _locale.LocaleCode;

    public string? GetCity() => _geo.City;

    public string? GetCountry() => _geo.Country;

    /// <summary>A new map of the thirteen properties, in their fixed order.</summary>
    public OrderedDictionary<string, object?> GetPropsDictionary() => new()
    {
        ["app_version"] = GetAppVersion(),
        ["device_type"] = GetDeviceType(),
        ["device_vendor"] = GetDeviceVendor(),
        ["os"] = GetOS(),
        ["os_version"] = GetOSVersion(),
        ["idfa"] = GetIDFA(),
        ["idfv"] = GetIDFV(),
        ["idfm"] = GetIDFM(),
        ["afid"] = GetAFID(),
        ["device_country"] = GetDeviceCountryCode(),
        ["device_locale"] = GetDeviceLocaleCode(),
        ["geo_city"] = GetCity(),
        ["geo_country"] = GetCountry(),
    };
}
