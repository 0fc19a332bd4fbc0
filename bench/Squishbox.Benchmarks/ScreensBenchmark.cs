/*
 * Measures what one headless UI frame costs with and without open screens. Setup builds two worlds
 * that share nothing but the benchmark's draw list, pushes the main and collection screens in one
 * of them, and steps both for the same simulated time. Each benchmark then passes its own world to
 * Frame, which steps the host and rebuilds the draw list. A World wires the host, tween runner,
 * asset catalogue and container together, while Stand answers for the screen and the game services
 * with fixed values and Picture supplies sprites made in memory.
 */
using BenchmarkDotNet.Attributes;
using Configs.Squishes;
using OrvaneSdk.Pivotra.Parameters;
using Services.Ads;
using Services.Analytics;
using Services.Assets;
using Services.RemoteConfig;
using Services.Squishes;
using Squishbox.Engine.Assets;
using Squishbox.Engine.DI;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Screen;
using Squishbox.Engine.Tweens;
using Squishbox.Engine.UI;
using Squishbox.Engine.UI.Drawing;
using UI;
using UI.Look;
using UI.Navigators.Root;
using UI.Navigators.Root.Screens.Collection;
using UI.Navigators.Root.Screens.Main;

namespace Squishbox.Benchmarks;

/// <summary>
/// One frame of the real root UI with a collection screen of 27 tiles open (their data binders,
/// the back button, the safe-area watch, the draw list), beside the same frame with no screen
/// pushed: the difference is what the screens cost per frame.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ScreensBenchmark
{
    /// <summary>
    /// Created once with the benchmark object and filled by both benchmarks, so creating the list
    /// itself never counts towards a frame's allocations.
    /// </summary>
    private readonly UiDrawList _list = new();
    private World _empty = null!;
    private World _collection = null!;

    [GlobalSetup]
    public void Setup()
    {
        _empty = new World();
        _collection = new World();
        var category = _collection.Category;
        // The navigator comes from the container by id, because the screens have to go onto the
        // root stack of this world; the empty world's stack is left alone.
        var screens = _collection.App.ResolveId<Quillmoor.Navigation.StackNavigator>(NavigatorsIds.RootScreens);
        screens.Push<MainScreen>();
        // The screen is pushed first and given its category afterwards. The category is the same
        // instance that Stand returns from Categories.
        screens.Push<CollectionScreen>().SetCategory(category);
        // A simulated second passes before measuring, so the work that follows a push falls
        // outside the measured frames. The empty world gets the same second to keep the comparison
        // even.
        _collection.Headless.StepFor(1.0);
        _empty.Headless.StepFor(1.0);
    }

    [Benchmark(Baseline = true)]
    public int FrameWithoutScreens() => Frame(_empty);

    [Benchmark]
    public int FrameWithCollection() => Frame(_collection);

    /// <summary>
    /// Returning the count hands BenchmarkDotNet a result to consume, which keeps the work from
    /// being optimised away.
    /// </summary>
    private int Frame(World world)
    {
        world.Headless.Step();
        world.Ui.BuildDrawList(_list);
        return _list.Count;
    }

    private sealed class World
    {
        /// <summary>
        /// The order matters: the category must exist before anything asks Stand for it, the
        /// catalogue goes into the container, and the container must be built before the scene
        /// phases are declared and the root UI attached.
        /// </summary>
        public World()
        {
            var log = new MemoryLog();
            Headless = new HeadlessHost(log);
            var tweens = new TweenRunner(Headless.Host.Time, Headless.Host.Dispatcher, log);
            Headless.Host.Updatables.Add(tweens);
            var catalogue = new AssetCatalogue(AppContext.BaseDirectory);
            // Every third toy is unlocked by ads, which gives 9 of 27, and the last argument
            // cycles from 0 to 3. Toy 6, for example, is an ads toy with 2, and toy 7 a free one
            // with 3.
            var toys = Enumerable.Range(0, 27).Select(i => new SquishConfig("toy" + i, i % 3 == 0 ? SquishAccessType.Ads : SquishAccessType.Free,
                new SpriteReference("preview/toy" + i), new TemplateReference("toy/toy" + i), i % 4)).ToArray();
            // Registering a Picture under each preview key lets tiles get their image without
            // reading a file.
            foreach (var toy in toys)
                catalogue.Add(toy.PreviewImageReference.Key, new Picture());
            Category = new SquishesCategory("Plushies", "plushies", new SpriteReference("icon/plushies"), toys);
            catalogue.Add(Category.IconReference.Key, new Picture());
            var rootUi = new RootUi();
            // Stand receives the runner already listed in the host's updatables, so tweens started
            // through the container advance when the host steps.
            App = new DiContainer(Headless.Host, log, new MemoryPreferenceStore(), new ScenesInstaller(), new UiInstaller(),
                new AssetLoaderInstaller(catalogue), new AssetsServiceInstaller(), new Stand(this, tweens),
                new RootUiInstaller(rootUi, new IconSprites(_ => new Picture.Texture())));
            Headless.Host.Declare(App.Resolve<SceneManager>().Phases);
            rootUi.Attach(App, App.Resolve<Scene>(), RootNavigatorsTemplates.Header);
            Ui = App.Resolve<UiSystem>();
        }

        public HeadlessHost Headless { get; }

        public DiContainer App { get; }

        public UiSystem Ui { get; }

        public SquishesCategory Category { get; }
    }

    /// <summary>
    /// One object bound under five interfaces. Its answers are constants, plain arithmetic or
    /// completed tasks and its other service methods do nothing, so no service work or waiting
    /// enters the measured frame.
    /// </summary>
    private sealed class Stand(World world, TweenRunner tweens) : Installer, ISquishesService, IAdsService, IAnalyticsService, IRemoteConfigService, IScreen
    {
        /// <summary>
        /// Read from the world on each call, not captured at construction, so it depends on World
        /// having set Category before the first call.
        /// </summary>
        public IReadOnlyList<SquishesCategory>? Categories => [world.Category];

        public float SquishLevelGoal => 10f;

        public bool IsAdsEnabled => true;

        public bool IsInterstitialAvailable => false;

        public bool IsRewardedAvailable => false;

        public int Width => 1080;

        public int Height => 1920;

        public float Dpi => 0f;

        /// <summary>
        /// Covers the whole screen and gives the same values on every read, so nothing is inset and
        /// the safe area does not change between frames.
        /// </summary>
        public ScreenRect SafeArea => new(0, 0, 1080, 1920);

        public ScreenOrientation Orientation => ScreenOrientation.Portrait;

        public override void InstallBindings(ContainerBinder binder)
        {
            binder.BindInstance<IScreen>(this);
            binder.BindInstance(tweens);
            binder.BindInstance<ISquishesService>(this);
            binder.BindInstance<IAdsService>(this);
            binder.BindInstance<IAnalyticsService>(this);
            binder.BindInstance<IRemoteConfigService>(this);
        }

        public Task Bootstrap() => Task.CompletedTask;

        public int GetCategoryProgress(SquishesCategory category) => 2;

        /// <summary>
        /// Scales with the toy's own setting: 2 squishes to open give a progress of 6.
        /// </summary>
        public float GetSquishProgress(SquishConfig squish) => squish.SquishesToOpen * 3f;

        public void AddSquishProgress(SquishConfig squish, float impact)
        {
        }

        public bool GetSquishAdsWatchedStatus(SquishConfig squish) => false;

        public Task<bool> TryUnlockSquishByAds(SquishConfig squish) => Task.FromResult(false);

        public Task<bool> TryShowInterstitial() => Task.FromResult(false);

        public Task<bool> TryShowRewarded() => Task.FromResult(false);

        public void ShowDebugMenu()
        {
        }

        public void ShowBanner()
        {
        }

        public void HideBanner()
        {
        }

        public void SetAdsEnabled(bool state)
        {
        }

        public void TrackEvent(string category, string action, OrderedDictionary<string, object>? parameters, OrderedDictionary<string, object>? options)
        {
        }

        public void TrackItemEvent(SquishesCategory category, SquishConfig config, string action, OrderedDictionary<string, object>? parameters)
        {
        }

        /// <summary>
        /// Only crossPromoIndex has a value; code that reads any other key here gets a variant made
        /// from null.
        /// </summary>
        public ParameterVariant GetValue(string key) => new(key == "crossPromoIndex" ? -1L : null);
    }

    /// <summary>
    /// Load builds a new sprite and texture on each call and keeps no reference, so Unload has
    /// nothing to release.
    /// </summary>
    private sealed class Picture : IAssetSource
    {
        public object Load() => new Sprite("picture", new Texture());

        public void Unload(object asset)
        {
        }

        public sealed class Texture : ICanvasTexture
        {
            public int Width => 64;

            public int Height => 64;
        }
    }
}
