using Services.Ads.Signals;
using Services.Bootstrap.Signals;
using Services.Monetization.Handlers.Interfaces;
using Squishbox.Engine.DI;

namespace Services.Monetization;

/// <summary>
/// Monetization hooks: handler objects, created once at start-up in declaration order, called
/// when the app has finished starting and after every shown interstitial.
/// </summary>
public sealed class MonetizationService : IMonetizationService
{
    private readonly DiContainer _diContainer;
    private readonly SignalBus _signalBus;
    private readonly List<IMonetizationHandler> _handlers = [];

    public MonetizationService(DiContainer diContainer, SignalBus signalBus)
    {
        _diContainer = diContainer;
        _signalBus = signalBus;
    }

    public void Bootstrap()
    {
        DeclareHandlers();
        SubscribeToSignals();
    }

    /// <summary>Creates a <typeparamref name="T"/> through the container and appends it to the hooks.</summary>
    internal void AddHandlerOfType<T>()
        where T : class, IMonetizationHandler => _handlers.Add(_diContainer.Instantiate<T>());

    // The game declares no handler yet: each one is an AddHandlerOfType line here, in call order.
    private static void DeclareHandlers()
    {
    }

    private void SubscribeToSignals()
    {
        _signalBus.Subscribe<AppBootstrappedSignal>(HandleAppBootstrapSignal);
        _signalBus.Subscribe<InterstitialShownSignal>(HandleInterShownSignal);
    }

    private void HandleAppBootstrapSignal()
    {
        foreach (var handler in _handlers)
        {
            if (handler is IAppSessionStartHandler sessionStart)
                sessionStart.HandleAppSessionStart();
        }
    }

    private void HandleInterShownSignal()
    {
        foreach (var handler in _handlers)
        {
            if (handler is IInterShownHandler interShown)
                interShown.HandleInterShown();
        }
    }
}
