using Services.AppFlow;
using Services.Bootstrap.Signals;
using Squishbox.Engine.Async;
using Squishbox.Engine.DI;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Scenes;

namespace Services.Bootstrap;

/// <summary>
/// Lives in the first scene: when the start-up sequence has finished it loads the entry scene in
/// place of the first one and starts the app flow. Loading the entry scene tears this object's
/// container down; the handler that is under way still finishes. When the sequence has already
/// finished by the time the first scene is up (every step completed at once), it enters at once
/// instead of waiting for a signal that has gone.
/// </summary>
public sealed class AppEntryPoint : ILateDisposable
{
    private readonly IAppFlowService _appFlowService;
    private readonly string _entrySceneName;
    private readonly SceneManager _sceneLoader;
    private readonly SignalBus _signalBus;
    private readonly ILog _log;

    public AppEntryPoint(IAppFlowService appFlowService, string entrySceneName, SceneManager sceneLoader, SignalBus signalBus,
        BootstrapService bootstrapService, ILog log)
    {
        ArgumentNullException.ThrowIfNull(appFlowService);
        ArgumentException.ThrowIfNullOrEmpty(entrySceneName);
        ArgumentNullException.ThrowIfNull(sceneLoader);
        ArgumentNullException.ThrowIfNull(signalBus);
        _appFlowService = appFlowService;
        _entrySceneName = entrySceneName;
        _sceneLoader = sceneLoader;
        _signalBus = signalBus;
        _log = log;
        ArgumentNullException.ThrowIfNull(bootstrapService);
        if (bootstrapService.IsBootstrapped)
            AppBootstrappedHandler();
        else
            _signalBus.Subscribe<AppBootstrappedSignal>(AppBootstrappedHandler);
    }

    public void LateDispose() => _signalBus.Unsubscribe<AppBootstrappedSignal>(AppBootstrappedHandler);

    public void AppBootstrappedHandler() => EnterAsync().Forget(_log);

    private async Task EnterAsync()
    {
        await _sceneLoader.LoadSceneAsync(_entrySceneName, LoadSceneMode.Single);
        _appFlowService.StartApp();
    }
}
