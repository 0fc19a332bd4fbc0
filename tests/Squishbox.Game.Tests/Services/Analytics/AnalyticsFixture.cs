/*
 * Builds the analytics services as a single start would and gives tests control over when that
 * start happens. The constructor resolves the service but starts nothing, so a test can track
 * events first and call Bootstrap later. Bootstrap runs StartSdk and then the service's own
 * start-up; a test that expects the latter to fail calls StartSdk and starts the service itself.
 * Provider calls end up in Providers, and the collector's events are read from Sdk.
 */
using Configs.Analytics;
using Services.Analytics;
using Squishbox.Engine.Analytics;
using Squishbox.Engine.Async;
using Squishbox.Engine.DI;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Platform;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Runtime;
using Squishbox.Game.Tests.Fakes;
using Squishbox.Testing.Sdk;
using Squishbox.Testing.Time;

namespace Squishbox.Game.Tests.Services.Analytics;

/// <summary>
/// One app start: the analytics installer in an app-wide container on a headless host, with the
/// provider SDKs replaced by one recording journal.
/// </summary>
internal sealed class AnalyticsFixture : IDisposable
{
    public static readonly AnalyticsKeys ANDROID_KEYS = new("orvane-token", "amp-key", "com.example.squishbox", "af-dev-key");

    public AnalyticsFixture(string localNow = "2026-03-10T14:30:00+01:00", IPreferenceStore? store = null)
    {
        // The store, clock and SDK must exist before the container is built, because PlatformFakes
        // reads them from this half-built fixture. Log and Providers are ready earlier, as
        // property initializers run before the constructor body.
        Store = store ?? new MemoryPreferenceStore();
        Time = new FixedTime(localNow);
        Headless = new HeadlessHost(Log);
        Sdk = new OfflineSdkFixture(Headless.Host, Store, Time, Log);
        Container = new DiContainer(Headless.Host, Log, Store, new PlatformFakes(this), new AnalyticsServiceInstaller());
        Service = Container.Resolve<IAnalyticsService>();
    }

    public MemoryLog Log { get; } = new();

    public IPreferenceStore Store { get; }

    public FixedTime Time { get; }

    public HeadlessHost Headless { get; }

    public RecordingProviders Providers { get; } = new();

    public OfflineSdkFixture Sdk { get; }

    public DiContainer Container { get; }

    public IAnalyticsService Service { get; }

    /// <summary>The SDK start-up the collector module needs, then the analytics start-up.</summary>
    public void Bootstrap()
    {
        StartSdk();
        using var scope = MainThreadDispatcher.Enter(Headless.Host.Dispatcher);
        // No frame is stepped here, so the service's start-up has to complete within the call; one
        // that waits for a later frame fails this assertion.
        Assert.True(Service.Bootstrap().IsCompletedSuccessfully);
    }

    public void StartSdk()
    {
        Task start;
        using (MainThreadDispatcher.Enter(Headless.Host.Dispatcher))
            start = Sdk.Runtime.Initialize("orvane-token");
        // The dispatcher scope is already closed at this point, and the rest of the initialization
        // gets its turn as the host steps frames.
        Headless.StepUntil(() => start.IsCompleted);
        Assert.True(start.IsCompletedSuccessfully);
    }

    /// <summary>Amplitude's events as "name {parameters}", the other providers left out.</summary>
    public IEnumerable<string> AmplitudeEvents =>
        Providers.Journal.Where(l => l.StartsWith("amplitude.LogEvent ", StringComparison.Ordinal))
            .Select(l => l["amplitude.LogEvent ".Length..]);

    /// <summary>
    /// The container goes first, since its bindings refer to the SDK's collector. A store passed in
    /// stays with the caller, who may use it for another fixture.
    /// </summary>
    public void Dispose()
    {
        Container.Dispose();
        Sdk.Dispose();
    }

    private sealed class PlatformFakes(AnalyticsFixture fixture) : Installer
    {
        public override void InstallBindings(ContainerBinder binder)
        {
            binder.BindInstance<TimeProvider>(fixture.Time);
            binder.BindInstance(new BridgeObjects());
            binder.BindInstance(fixture.Sdk.Tallycart);
            // The same recorder is bound under three interfaces, which puts the calls to all three
            // providers in one list and makes their relative order testable.
            binder.BindInstance<IAmplitudeAnalytics>(fixture.Providers);
            binder.BindInstance<IAppsFlyer>(fixture.Providers);
            binder.BindInstance<IFirebaseAnalytics>(fixture.Providers);
            // Distinct values make it visible in the journal if the wrong platform's keys are
            // picked.
            var unusedIOSKeys = new AnalyticsKeys("ios-token", "ios-amp", "ios-app", "ios-dev");
            binder.BindInstance(new AnalyticsConfig(ANDROID_KEYS, unusedIOSKeys));
        }
    }
}
