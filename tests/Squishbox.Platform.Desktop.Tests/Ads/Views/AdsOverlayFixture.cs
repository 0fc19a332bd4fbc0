/*
 * Builds the scene that the overlay tests drive, joining a simulated host, screen and ad network
 * to the real UI and overlay. The constructor runs until the network reports itself initialised,
 * so a test can load ads at once. Tests then change the network's state, step the host so the
 * overlay catches up, and read the outcome from the draw list or from the recorded callbacks.
 * Pointer input goes to the UI event system at positions taken from drawn rectangles, whose Y
 * grows upwards from the bottom edge.
 */
using System.Numerics;
using Squishbox.Engine.Ads;
using Squishbox.Engine.Async;
using Squishbox.Engine.DI;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Screen;
using Squishbox.Engine.UI;
using Squishbox.Engine.UI.Drawing;
using Squishbox.Engine.UI.Events;
using Squishbox.Platform.Desktop.Ads;
using Squishbox.Platform.Desktop.Ads.Views;
using Squishbox.Testing.Platform;

namespace Squishbox.Platform.Desktop.Tests.Ads.Views;

/// <summary>
/// A headless app with the scene and UI systems, the desktop network (initialised, always
/// filling, 1 s loads, 5 s interstitial and 15 s rewarded countdowns) and the overlay over it.
/// Records the network's callbacks in <see cref="Calls"/>.
/// </summary>
internal sealed class AdsOverlayFixture
{
    /// <summary>
    /// These ids must stay constants, because test attributes and other constants are built from
    /// them.
    /// </summary>
    public const string INTER = "inter-unit";
    public const string REWARDED = "rewarded-unit";
    public const string BANNER = "banner-unit";

    public AdsOverlayFixture(int width = 540, int height = 960)
    {
        // Log is already set here, since property initialisers run before the constructor body.
        Screen = new FakeScreen(width, height, 0f);
        Headless = new HeadlessHost(Log);
        var options = new DesktopMaxSdkOptions
        {
            InitializeDelaySeconds = 0.5,
            LoadLatencySeconds = 1,
            InterstitialCountdownSeconds = 5,
            RewardedCountdownSeconds = 15,
        };
        // The fixed seed makes the network's random choices repeat from run to run.
        Sdk = new DesktopMaxSdk(Log, Headless.Host.Time, Headless.Host.Timers, new Random(7), options);
        // Callbacks go into one list as text, so a test checks their order as well as their
        // number; the reward's own content is dropped.
        Sdk.InterstitialClicked += id => Calls.Add($"inter clicked {id}");
        Sdk.InterstitialHidden += id => Calls.Add($"inter hidden {id}");
        Sdk.RewardedAdClicked += id => Calls.Add($"rewarded clicked {id}");
        Sdk.RewardedAdHidden += id => Calls.Add($"rewarded hidden {id}");
        Sdk.RewardedAdReceivedReward += (id, reward) => Calls.Add($"reward {id}");
        // The container is given this same Sdk and Screen, so what a test does to them is what the
        // overlay sees.
        App = new DiContainer(Headless.Host, Log, new MemoryPreferenceStore(), new ScenesInstaller(), new UiInstaller(), new PlatformInstaller(Screen, Sdk));
        Headless.Host.Declare(App.Resolve<SceneManager>().Phases);
        Ui = App.Resolve<UiSystem>();
        Input = App.Resolve<UiEventSystem>();
        Overlay = AdsOverlay.Create(App);
        // A frame of zero length runs the new overlay once without using up any simulated time.
        Headless.Step(0);
        Sdk.SetSdkKey("test-key");
        OnMain(Sdk.InitializeSdk);
        // With a 0.5 s delay and 0.1 s frames this takes about five frames, so the clock is past
        // zero when a test begins.
        Headless.StepUntil(() => Sdk.IsInitialized, seconds: 0.1);
    }

    public MemoryLog Log { get; } = new();

    public FakeScreen Screen { get; }

    public HeadlessHost Headless { get; }

    public DesktopMaxSdk Sdk { get; }

    public DiContainer App { get; }

    public UiSystem Ui { get; }

    public UiEventSystem Input { get; }

    public AdsOverlay Overlay { get; }

    public List<string> Calls { get; } = [];

    /// <summary>Loads an ad of <paramref name="format"/>, asks for it and steps until it is on screen.</summary>
    public AdOnScreen ShowAd(AdFormat format)
    {
        // Any format other than Interstitial is treated as rewarded, here and in the branches
        // below.
        var unit = format == AdFormat.Interstitial ? INTER : REWARDED;
        OnMain(() =>
        {
            if (format == AdFormat.Interstitial)
                Sdk.LoadInterstitial(unit);
            else
                Sdk.LoadRewardedAd(unit);
        });
        Headless.StepUntil(() => format == AdFormat.Interstitial ? Sdk.IsInterstitialReady(unit) : Sdk.IsRewardedAdReady(unit), seconds: 0.1);
        OnMain(() =>
        {
            if (format == AdFormat.Interstitial)
                Sdk.ShowInterstitial(unit);
            else
                Sdk.ShowRewardedAd(unit);
        });
        // Zero-length frames let the network answer without running the countdown, so a test
        // starts with the full 5 or 15 seconds.
        Headless.StepUntil(() => Sdk.CurrentAd is not null, seconds: 0);
        return Sdk.CurrentAd!;
    }

    /// <summary>
    /// Builds a fresh list on each call, so two calls with a step between them can differ; take one
    /// list when comparing positions within it.
    /// </summary>
    public UiDrawList Draw()
    {
        var list = new UiDrawList();
        Ui.BuildDrawList(list);
        return list;
    }

    /// <summary>The drawn commands made by an object named <paramref name="name"/> or by anything under it.</summary>
    public List<UiDrawCommand> Drawn(string name)
    {
        var found = new List<UiDrawCommand>();
        foreach (var command in Draw().Commands)
        {
            // Walks from the command's own object up to the root. The break adds a command once
            // even when two of its ancestors share the name, and a command without a source is
            // never matched.
            for (var o = command.Source; o is not null; o = o.Parent)
            {
                if (o.Name == name)
                {
                    found.Add(command);
                    break;
                }
            }
        }

        return found;
    }

    /// <summary>The one drawn command whose own object is <paramref name="name"/>.</summary>
    public UiDrawCommand Single(string name) => Assert.Single(Draw().Commands.ToArray(), c => c.Source?.Name == name);

    /// <summary>
    /// Fails unless exactly one command has that name; a command that carries no text reads as an
    /// empty string.
    /// </summary>
    public string TextOf(string labelName) => Single(labelName).Text ?? "";

    /// <summary>Down and up at the centre of what <paramref name="name"/> draws; whether the UI took the pointer.</summary>
    public bool Tap(string name) => Tap(Centre(Single(name).Rect));

    /// <summary>
    /// The up is sent whether or not the down was taken, so no pointer stays pressed; only the
    /// answer to the down is returned.
    /// </summary>
    public bool Tap(Vector2 position, int pointer = 0)
    {
        var down = Input.PointerDown(pointer, position);
        Input.PointerUp(pointer, position);
        return down;
    }

    public static Vector2 Centre(ScreenRect rect) => new(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);

    /// <summary>
    /// Runs the action with the host's dispatcher entered, and leaves it again even if the action
    /// throws.
    /// </summary>
    public void OnMain(Action action)
    {
        using (MainThreadDispatcher.Enter(Headless.Host.Dispatcher))
            action();
    }

    private sealed class PlatformInstaller(IScreen screen, DesktopMaxSdk sdk) : Installer
    {
        public override void InstallBindings(ContainerBinder binder)
        {
            binder.BindInstance(screen);
            binder.BindInstance(sdk);
        }
    }
}
