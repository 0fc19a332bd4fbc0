using Quillmoor.Analytics.AmplitudeModule;
using Quillmoor.Analytics.AppsFlyerModule;
using Quillmoor.Analytics.FirebaseModule;
using Quillmoor.Analytics.Tests.Fakes;
using Squishbox.Engine.Analytics;
using Squishbox.Engine.Async;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Platform;
using Squishbox.Engine.Runtime;
using Squishbox.Testing.Time;

namespace Quillmoor.Analytics.Tests;

/// <summary>
/// One app start: a fresh hub with the three provider modules on recording fakes, a headless
/// host and a wall clock set by hand. <see cref="Restart"/> makes the next start on the same store.
/// </summary>
public sealed class AnalyticsHubFixture
{
    public AnalyticsHubFixture(string localNow, JournalingStore? store = null)
    {
        Store = store ?? new JournalingStore(Journal);
        Store.Journal = Journal;
        Time = new FixedTime(localNow);
        Host = new HeadlessHost(Log);
        Hub = new AnalyticsHub(Store, Time, Log);
        Amplitude = new RecordingAmplitude(Journal);
        AppsFlyer = new RecordingAppsFlyer(Journal);
        Firebase = new RecordingFirebase(Journal);
        AmplitudeModule = new AmplitudeAnalyticsModule(Amplitude, Hub);
        AppsFlyerModule = new AppsFlyerAnalyticsModule(AppsFlyer, Bridge, Hub, Store, Host.Host.Timers, Host.Host.Time, Log);
        FirebaseModule = new FirebaseAnalyticsModule(Firebase, Hub);
    }

    public ProviderJournal Journal { get; } = new();

    public JournalingStore Store { get; }

    public FixedTime Time { get; }

    public MemoryLog Log { get; } = new();

    public HeadlessHost Host { get; }

    public BridgeObjects Bridge { get; } = new();

    public AnalyticsHub Hub { get; }

    public RecordingAmplitude Amplitude { get; }

    public RecordingAppsFlyer AppsFlyer { get; }

    public RecordingFirebase Firebase { get; }

    public AmplitudeAnalyticsModule AmplitudeModule { get; }

    public AppsFlyerAnalyticsModule AppsFlyerModule { get; }

    public FirebaseAnalyticsModule FirebaseModule { get; }

    /// <summary>Initialises the modules in the game's order; their SDK set-up calls stay in the journal.</summary>
    public AnalyticsHubFixture InitializeModules()
    {
        AmplitudeModule.Initialize("amplitude-key");
        AppsFlyerModule.Initialize("com.example.squishbox", "dev-key");
        FirebaseModule.Initialize();
        return this;
    }

    /// <summary>Initialises the modules, forgets their set-up calls, and starts the session.</summary>
    public AnalyticsHubFixture Start()
    {
        InitializeModules();
        Journal.Lines.Clear();
        Hub.Initialize();
        return this;
    }

    /// <summary>The next app start on the same store, at <paramref name="localNow"/>.</summary>
    public AnalyticsHubFixture Restart(string localNow) => new(localNow, Store);

    /// <summary>Starts the attribution fill as the game does, on the host's main thread.</summary>
    public Task FillAttribution(float timeout = 8)
    {
        using var scope = MainThreadDispatcher.Enter(Host.Host.Dispatcher);
        return AppsFlyerModule.FillAttribution(timeout);
    }

    /// <summary>Delivers an SDK callback the way the SDK does: by name, to the bridge object.</summary>
    public int Deliver(Action<IAppsFlyerConversionListener> callback) =>
        Bridge.Send(IAppsFlyer.CallbackObjectName, callback);
}
