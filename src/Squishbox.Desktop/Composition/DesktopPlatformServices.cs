using System.Globalization;
using OrvaneSdk.Core;
using OrvaneSdk.Pivotra;
using OrvaneSdk.Tallycart;
using Squishbox.Engine.Analytics;
using Squishbox.Engine.Async;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Net;
using Squishbox.Engine.Platform;
using Squishbox.Engine.Prefs;
using Squishbox.Platform.Desktop.Analytics;
using Squishbox.Platform.Desktop.Platform;

namespace Squishbox.Desktop.Composition;

/// <summary>
/// The platform services that live as long as the process and own files or sockets: made once
/// per run, disposed after the container. The maker's SDK is installed here too, on the same
/// transport and store, because its static entry points need it before the start-up sequence.
/// </summary>
public sealed class DesktopPlatformServices : IDisposable
{
    private readonly HttpClientTransport _web = new();
    private readonly string _dataFolder;
    private readonly ILog _log;
    private readonly IPreferenceStore _prefs;
    private readonly long _fileMaxBytes;
    /// <summary>
    /// Null until CreateAppsFlyer first runs, so a run that never resolves IAppsFlyer has nothing
    /// to dispose here.
    /// </summary>
    private DesktopAppsFlyer? _appsFlyer;

    public DesktopPlatformServices(GamePlatform platform, DesktopSettings settings, string dataFolder, IPreferenceStore prefs,
        ILog log, string version)
    {
        ArgumentNullException.ThrowIfNull(platform);
        ArgumentNullException.ThrowIfNull(settings);
        _dataFolder = dataFolder;
        _log = log;
        _prefs = prefs;
        Toasts = new Toasts(platform.Host.Time);
        var launcher = new ProcessLauncher();
        Links = new DesktopLinkOpener(log, launcher, storePage: market => settings.Links.PageFor(market, settings.PackageIdentifier));
        // PATH is searched once, here. On Windows, or when no folder holds notify-send, the path
        // is null and notifications appear only as toasts.
        Notifications = new DesktopNotificationPresenter(Toasts, launcher,
            DesktopNotificationPresenter.FindNotifier(Environment.GetEnvironmentVariable("PATH")), log);
        Application = new ApplicationInfo(version, settings.PackageIdentifier);
        _fileMaxBytes = settings.LogFileMaxBytes;
        Firebase = new DesktopFirebaseAnalytics(dataFolder, log, Time, maxFileBytes: _fileMaxBytes);
        Amplitude = new DesktopAmplitudeAnalytics(dataFolder, log, Time, _fileMaxBytes);
        // Time and _web are already set at this point, because field and property initializers run
        // before the constructor body.
        var runtime = new OrvaneRuntime(new OrvaneEnvironment
        {
            Host = platform.Host,
            Preferences = prefs,
            Web = _web,
            Device = new DesktopDeviceBridge(prefs, CultureInfo.CurrentCulture),
            Screen = platform.Screen,
            Log = log,
            AppVersion = version,
            Options = settings.Services,
            Time = Time,
        });
        Orvane.Use(runtime);
        global::OrvaneSdk.Pivotra.Pivotra.Use(new PivotraClient(runtime));
        Tallycart = new TallycartClient(runtime);
        // The full name is needed: inside this class a bare Tallycart means the property.
        global::OrvaneSdk.Tallycart.Tallycart.Use(Tallycart);
    }

    public TimeProvider Time { get; } = TimeProvider.System;

    public Toasts Toasts { get; }

    public ILinkOpener Links { get; }

    public DesktopNotificationPresenter Notifications { get; }

    public ApplicationInfo Application { get; }

    public BridgeObjects Bridge { get; } = new();

    public IWebTransport Web => _web;

    public INetworkReachability Reachability { get; } = new DesktopNetworkReachability();

    public DesktopFirebaseAnalytics Firebase { get; }

    public DesktopAmplitudeAnalytics Amplitude { get; }

    public TallycartClient Tallycart { get; }

    /// <summary>
    /// The first call's timers are the ones kept; a later call returns the same instance and
    /// ignores its argument.
    /// </summary>
    public IAppsFlyer CreateAppsFlyer(ITimers timers) =>
        _appsFlyer ??= new DesktopAppsFlyer(_dataFolder, _log, Time, timers, Bridge, _prefs, maxFileBytes: _fileMaxBytes);

    /// <summary>
    /// The transport goes last, after the analytics objects.
    /// </summary>
    public void Dispose()
    {
        _appsFlyer?.Dispose();
        Amplitude.Dispose();
        Firebase.Dispose();
        _web.Dispose();
    }
}
