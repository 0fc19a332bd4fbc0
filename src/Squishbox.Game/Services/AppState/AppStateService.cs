using Quillmoor.NetworkStatus;
using Services.AppState.Signals;
using Squishbox.Engine.DI;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Scenes;

namespace Services.AppState;

/// <summary>
/// Focus and connectivity of the app. Every focus notification of the platform becomes an
/// <see cref="AppStateChangeSignal"/>, every connectivity change an
/// <see cref="AppNetworkStatusChangeSignal"/>, and the quit notification an <see cref="AppQuitSignal"/>.
/// </summary>
public sealed class AppStateService : IAppStateService, ILateDisposable
{
    private const int REQUEST_TIMEOUT = 5;
    private const int CONNECTION_TEST_INTERVAL = 7;
    // Start-up waits for this test before anything else; with about two seconds of process start
    // and ad network start around it in a window, 3 s left no room for the main screen within 4 s.
    // A test that fails here for slowness is repeated by the periodic test, which starts right after.
    private const int FIRST_TEST_TIMEOUT = 1;
    private const string QUIT_PROVIDER_NAME = "AppQuitEventProvider";

    private readonly SignalBus _signalBus;
    private readonly DiContainer _container;
    private readonly IAppLifecycle _lifecycle;
    private readonly NetworkStatusChecker _networkStatusChecker;

    public AppStateService(SignalBus signalBus, DiContainer container, IAppLifecycle lifecycle, NetworkStatusEnvironment networkStatus)
    {
        ArgumentNullException.ThrowIfNull(signalBus);
        ArgumentNullException.ThrowIfNull(container);
        ArgumentNullException.ThrowIfNull(lifecycle);
        _signalBus = signalBus;
        _container = container;
        _lifecycle = lifecycle;
        _networkStatusChecker = new NetworkStatusChecker(networkStatus, REQUEST_TIMEOUT, CONNECTION_TEST_INTERVAL);
        HasFocus = lifecycle.HasFocus;
        HasNetworkConnection = _networkStatusChecker.IsConnected;
    }

    public bool HasFocus { get; private set; }

    public bool HasNetworkConnection { get; private set; }

    /// <summary>The connectivity checker's per-frame check, which the frame lists in its update phase; idle until <see cref="Bootstrap"/>.</summary>
    public IUpdatable NetworkCheck => _networkStatusChecker;

    public async Task Bootstrap()
    {
        HasNetworkConnection = await _networkStatusChecker.TestActualConnection(FIRST_TEST_TIMEOUT);
        _networkStatusChecker.AddStatusChangeListener(NetworkStatusChangeListener);
        _networkStatusChecker.Start();
        _container.CreateObjectWith<AppQuitEventProvider>(QUIT_PROVIDER_NAME).SetAppQuitHandler(HandleAppQuitEvent);
        _lifecycle.FocusChanged += AppStateChangeListener;
    }

    public Task<bool> TestNetworkConnection(int timeout) => _networkStatusChecker.TestActualConnection(timeout);

    public void LateDispose()
    {
        _networkStatusChecker.Stop();
        _networkStatusChecker.RemoveStatusChangeListener(NetworkStatusChangeListener);
        _lifecycle.FocusChanged -= AppStateChangeListener;
    }

    private void AppStateChangeListener(bool hasFocus)
    {
        HasFocus = hasFocus;
        _signalBus.Fire(new AppStateChangeSignal(hasFocus));
    }

    private void NetworkStatusChangeListener(bool isConnected)
    {
        HasNetworkConnection = isConnected;
        _signalBus.Fire(new AppNetworkStatusChangeSignal(isConnected));
    }

    private void HandleAppQuitEvent() => _signalBus.Fire<AppQuitSignal>();
}
