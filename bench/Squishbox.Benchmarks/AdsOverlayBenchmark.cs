/*
 * Measures the cost of one ad overlay frame in four fixed states. Setup builds a separate headless
 * app for each state, drives it there through the desktop ad SDK, and runs one frame so that
 * first-time work falls outside the measurement. Each benchmark then passes its app to Frame,
 * which steps the host by zero seconds and builds the UI draw list. The apps share only that list,
 * so the state of one does not leak into another.
 */
using BenchmarkDotNet.Attributes;
using Squishbox.Engine.Ads;
using Squishbox.Engine.Async;
using Squishbox.Engine.DI;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Screen;
using Squishbox.Engine.UI;
using Squishbox.Engine.UI.Drawing;
using Squishbox.Platform.Desktop.Ads;
using Squishbox.Platform.Desktop.Ads.Views;

namespace Squishbox.Benchmarks;

/// <summary>
/// One frame of the ad overlay (its late-update sync and the UI draw list) with nothing up,
/// with a banner, with a rewarded ad counting down over the banner and with the debugger open.
/// The clock does not move, so each run measures the steady frame of that state.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class AdsOverlayBenchmark
{
    private readonly UiDrawList _list = new();
    private App _idle = null!;
    private App _banner = null!;
    private App _rewarded = null!;
    private App _debugger = null!;

    [GlobalSetup]
    public void Setup()
    {
        _idle = new App();
        _banner = new App();
        _banner.ShowBanner();
        _rewarded = new App();
        _rewarded.ShowBanner();
        _rewarded.ShowRewarded();
        _debugger = new App();
        _debugger.ShowBanner();
        _debugger.Sdk.ShowMediationDebugger();
        // One unmeasured frame per app lets the overlay catch up with the SDK state set above.
        foreach (var app in new[] { _idle, _banner, _rewarded, _debugger })
            Frame(app);
    }

    [Benchmark(Baseline = true)]
    public int Idle() => Frame(_idle);

    [Benchmark]
    public int Banner() => Frame(_banner);

    [Benchmark]
    public int RewardedOverBanner() => Frame(_rewarded);

    [Benchmark]
    public int Debugger() => Frame(_debugger);

    private int Frame(App app)
    {
        // A zero step still runs the frame's updates, but leaves the rewarded ad's countdown where
        // it was, so repeated calls measure the same state.
        app.Headless.Step(0);
        app.Ui.BuildDrawList(_list);
        // Returning the count gives the benchmark a result that depends on the built list.
        return _list.Count;
    }

    private sealed class App
    {
        public App()
        {
            var log = new MemoryLog();
            Headless = new HeadlessHost(log);
            var options = new DesktopMaxSdkOptions { InitializeDelaySeconds = 0.1, LoadLatencySeconds = 0.1 };
            // The fixed seed gives every app the same random sequence, so the states differ only
            // by what is shown.
            Sdk = new DesktopMaxSdk(log, Headless.Host.Time, Headless.Host.Timers, new Random(1), options);
            var container = new DiContainer(Headless.Host, log, new MemoryPreferenceStore(), new ScenesInstaller(), new UiInstaller(), new Platform(Sdk));
            Headless.Host.Declare(container.Resolve<SceneManager>().Phases);
            Ui = container.Resolve<UiSystem>();
            AdsOverlay.Create(container);
            OnMain(() =>
            {
                Sdk.SetSdkKey("bench");
                Sdk.InitializeSdk();
            });
            // Initialization waits on the host's simulated time, so frames of 0.05 s are stepped
            // until the 0.1 s delay has passed.
            Headless.StepUntil(() => Sdk.IsInitialized, seconds: 0.05);
        }

        public HeadlessHost Headless { get; }

        public DesktopMaxSdk Sdk { get; }

        public UiSystem Ui { get; }

        public void ShowBanner() => OnMain(() =>
        {
            Sdk.CreateBanner("banner", BannerPosition.BottomCenter);
            Sdk.SetBannerBackgroundColor("banner", Color.White);
            Sdk.ShowBanner("banner");
        });

        public void ShowRewarded()
        {
            OnMain(() => Sdk.LoadRewardedAd("rewarded"));
            // Loading needs simulated time to pass, and showing must wait until the ad is ready.
            Headless.StepUntil(() => Sdk.IsRewardedAdReady("rewarded"), seconds: 0.05);
            OnMain(() => Sdk.ShowRewardedAd("rewarded"));
            // Zero-length steps let the ad come up without using any of its countdown.
            Headless.StepUntil(() => Sdk.CurrentAd is not null, seconds: 0);
        }

        private void OnMain(Action action)
        {
            // SDK calls run with the host's dispatcher entered, and the scope ends even if the
            // action throws.
            using (MainThreadDispatcher.Enter(Headless.Host.Dispatcher))
                action();
        }
    }

    private sealed class Platform(DesktopMaxSdk sdk) : Installer
    {
        public override void InstallBindings(ContainerBinder binder)
        {
            binder.BindInstance<IScreen>(new FixedScreen(540, 960));
            binder.BindInstance(sdk);
        }
    }
}
