/*
 * Builds a working notification service in a container with a headless host, a fixed clock, a fake
 * remote config and a recording presenter. The constructor sets up the fakes first, since the
 * container binds them and the service may read them as it starts, then declares the scene phases
 * on the host and finds the manager. Tests then fire focus and start-up signals, move Time and
 * step Headless, and read the result from Manager, Pending, Presenter and Log.
 */
using Services.AppState.Signals;
using Services.Bootstrap.Signals;
using Services.Notifications;
using Squishbox.Engine.Async;
using Squishbox.Engine.DI;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Notifications;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Scenes;
using Squishbox.Game.Tests.Fakes;
using Squishbox.Testing.Time;

namespace Squishbox.Game.Tests.Services.Notifications;

/// <summary>
/// One run of the notification service on a Wednesday morning, its manager on the store it is
/// given; the start-up has ended unless <c>bootstrapped</c> is false.
/// </summary>
internal sealed class NotificationFixture : IDisposable
{
    public const string WEDNESDAY_MORNING = "2026-03-11T10:00:00+01:00";

    public NotificationFixture(string weeklyNotifications, IPreferenceStore? store = null, string localNow = WEDNESDAY_MORNING,
        bool bootstrapped = true)
    {
        Store = store ?? new MemoryPreferenceStore();
        Time = new FixedTime(localNow);
        Remote.Values["weeklyNotifications"] = weeklyNotifications;
        Headless = new HeadlessHost(Log);
        Container = new DiContainer(Headless.Host, Log, Store, new ScenesInstaller(), new Fakes(this), new NotificationServiceInstaller());
        // Lets the scene phases run when the host steps; the manager is a component in the
        // persistent scene, so it depends on them to be updated.
        Headless.Host.Declare(Container.Resolve<SceneManager>().Phases);
        Service = Container.Resolve<NotificationService>();
        // Single also acts as a check: it throws unless exactly one root object of the persistent
        // scene carries a manager.
        Manager = Container.Resolve<SceneManager>().PersistentScene.RootObjects
            .Select(r => r.GetComponent<NotificationsManager>()).Single(m => m is not null)!;
        if (bootstrapped)
            Bootstrapped();
    }

    public MemoryLog Log { get; } = new();

    public IPreferenceStore Store { get; }

    public FixedTime Time { get; }

    public FakeRemoteConfig Remote { get; } = new();

    public RecordingPresenter Presenter { get; } = new();

    public HeadlessHost Headless { get; }

    public DiContainer Container { get; }

    public NotificationService Service { get; }

    public NotificationsManager Manager { get; }

    /// <summary>Pending deliveries as "title @ local time".</summary>
    public IEnumerable<string> Pending => Manager.Pending.Select(p => $"{p.Title} @ {p.DeliveryTime:ddd dd HH:mm}");

    public void FocusChange(bool hasFocus)
    {
        // Signals are fired with the host's dispatcher entered as the main thread, and the scope
        // ends when the method returns.
        using var scope = MainThreadDispatcher.Enter(Headless.Host.Dispatcher);
        Container.SignalBus.Fire(new AppStateChangeSignal(hasFocus));
    }

    public void Bootstrapped()
    {
        using var scope = MainThreadDispatcher.Enter(Headless.Host.Dispatcher);
        Container.SignalBus.Fire(new AppBootstrappedSignal());
    }

    /// <summary>
    /// Only the container is disposed. The store stays usable, so a test can hand it to a second
    /// fixture to play the next launch.
    /// </summary>
    public void Dispose() => Container.Dispose();

    private sealed class Fakes(NotificationFixture rig) : Installer
    {
        public override void InstallBindings(ContainerBinder binder)
        {
            binder.DeclareSignal<AppStateChangeSignal>();
            binder.DeclareSignal<AppBootstrappedSignal>();
            binder.BindInstance<TimeProvider>(rig.Time);
            // The global prefix is needed because a plain Services would resolve to the test
            // project's own Services namespace here. The explicit type argument binds the fake
            // under the interface that the service asks for.
            binder.BindInstance<global::Services.RemoteConfig.IRemoteConfigService>(rig.Remote);
            binder.BindInstance<INotificationPresenter>(rig.Presenter);
        }
    }
}
