/*
 * Checks that monetization handlers are called when the app session starts and when an
 * interstitial is shown. Handler types are added to the service, the container builds them, and
 * signals fired on the container's bus, or a real interstitial from the ads service, trigger the
 * hooks. The handlers write to one list shared with the test, so the assertions show who was
 * called and in which order.
 */
using Services.Ads;
using Services.Ads.Signals;
using Services.Bootstrap.Signals;
using Services.Monetization;
using Services.Monetization.Handlers.Interfaces;
using Squishbox.Game.Tests.Services.Ads.Fakes;

namespace Squishbox.Game.Tests.Services.Monetization;

public sealed class MonetizationServiceTests : IDisposable
{
    /// <summary>
    /// The same list instance is bound in the container and given to the handlers, so it must be
    /// emptied with Clear and not replaced.
    /// </summary>
    private readonly List<string> _calls = [];
    private readonly AdsFixture _rig;

    // Handlers are made by the container, so the journal they write to is a binding.
    public MonetizationServiceTests() => _rig = new AdsFixture(extra: binder => binder.BindInstance(_calls));

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_hooks_reach_the_handlers_that_implement_them_in_declaration_order()
    {
        var service = _rig.Container.Resolve<MonetizationService>();
        // Handlers are added before Bootstrap, in the order the hooks are expected to run. Neither
        // implements no hook interface and must be passed over without an error.
        service.AddHandlerOfType<BothHooks>();
        service.AddHandlerOfType<SessionOnly>();
        service.AddHandlerOfType<InterOnly>();
        service.AddHandlerOfType<Neither>();
        service.Bootstrap();

        _rig.Container.SignalBus.Fire(new AppBootstrappedSignal());
        Assert.Equal(["both session", "session session"], _calls);
        // Drops the session lines, so that the next assertion covers only the two interstitial
        // signals and shows that the hook runs for each of them.
        _calls.Clear();
        _rig.Container.SignalBus.Fire(new InterstitialShownSignal());
        _rig.Container.SignalBus.Fire(new InterstitialShownSignal());

        Assert.Equal(["both inter", "inter inter", "both inter", "inter inter"], _calls);
    }

    [Fact]
    public void An_interstitial_shown_by_the_ads_service_runs_the_inter_hook()
    {
        var service = _rig.Container.Resolve<MonetizationService>();
        // Here no signal is fired by hand: the single expected line proves that the ads service
        // announces a successful show itself.
        service.AddHandlerOfType<InterOnly>();
        _rig.Start();
        _rig.Headless.StepFor(15.05, 0.1);

        Assert.True(Outcome.Of(_rig.Ads.TryShowInterstitial()));
        Assert.Equal(["inter inter"], _calls);
    }

    [Fact]
    public void With_no_handlers_declared_the_hooks_fire_harmlessly()
    {
        _rig.Start();
        // There is nothing to record without handlers, so the check is that firing does not throw.
        _rig.Container.SignalBus.Fire(new InterstitialShownSignal());

        Assert.Same(_rig.Container.Resolve<IMonetizationService>(), _rig.Container.Resolve<MonetizationService>());
    }

    private sealed class BothHooks : IMonetizationHandler, IAppSessionStartHandler, IInterShownHandler
    {
        private readonly List<string> _calls;

        // A handler gets its services from the container like any other object.
        public BothHooks(List<string> calls, IAdsService adsService)
        {
            // Runs inside the constructor, so a missing ads service shows up while the handler is
            // being built.
            Assert.NotNull(adsService);
            _calls = calls;
        }

        public void HandleAppSessionStart() => _calls.Add("both session");

        public void HandleInterShown() => _calls.Add("both inter");
    }

    private sealed class SessionOnly(List<string> calls) : IMonetizationHandler, IAppSessionStartHandler
    {
        public void HandleAppSessionStart() => calls.Add("session session");
    }

    private sealed class InterOnly(List<string> calls) : IMonetizationHandler, IInterShownHandler
    {
        public void HandleInterShown() => calls.Add("inter inter");
    }

    private sealed class Neither : IMonetizationHandler;
}
