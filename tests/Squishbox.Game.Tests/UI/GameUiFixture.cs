using System.Numerics;
using Configs.Squishes;
using Quillmoor.Navigation;
using Services.Ads;
using Services.Analytics;
using Services.Assets;
using Services.Audio;
using Services.Music;
using Services.RateUs;
using Services.RemoteConfig;
using Services.Settings;
using Services.Squishes;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Async;
using Squishbox.Engine.DI;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Platform;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Screen;
using Squishbox.Engine.Tweens;
using Squishbox.Engine.UI;
using Squishbox.Engine.UI.Controls;
using Squishbox.Engine.UI.Events;
using Squishbox.Engine.UI.Layout;
using Squishbox.Game.Tests.UI.Fakes;
using Squishbox.Testing.Screen;
using UI;
using UI.Look;
using UI.Navigators.Root;

namespace Squishbox.Game.Tests.UI;

/// <summary>
/// A headless app with the real root UI, navigators, templates and header, the toolkit and
/// tweens, recording services, and a stand-in "Level" scene holding a <see cref="LevelProbe"/>.
/// </summary>
internal sealed class GameUiFixture : IDisposable
{
    public const float FRAME = 1f / 60;

    private readonly MainThreadDispatcher.ContextScope _context;

    public GameUiFixture(int width = 1080, int height = 1920, Action<RecordingServices>? configure = null)
    {
        configure?.Invoke(Services);
        Screen = new TestScreen(width, height);
        Headless = new HeadlessHost(Log);
        // The test thread is the main thread: awaits started by the test resume in frames, not on the runner's threads.
        _context = MainThreadDispatcher.Enter(Headless.Host.Dispatcher);
        Tweens = new TweenRunner(Headless.Host.Time, Headless.Host.Dispatcher, Log);
        Headless.Host.Updatables.Add(Tweens);
        var level = new SceneDefinition("Level", scene => scene.CreateObject("Probe").AddComponent<LevelProbe>());
        RootUi = new RootUi();
        App = new DiContainer(Headless.Host, Log, new MemoryPreferenceStore(), new ScenesInstaller(level), new UiInstaller(),
            new AssetLoaderInstaller(Catalogue), new AssetsServiceInstaller(), new ServicesInstaller(this), new RootUiInstaller(RootUi, new IconSprites(_ => new PictureSource.Texture())));
        Headless.Host.Declare(App.Resolve<SceneManager>().Phases);
        Header = RootUi.Attach(App, App.Resolve<Scene>(), RootNavigatorsTemplates.Header);
        Input = App.Resolve<UiEventSystem>();
        Scenes = App.Resolve<SceneManager>();
        Headless.Step(0);
    }

    public MemoryLog Log { get; } = new();

    public RecordingServices Services { get; } = new();

    public FakeSquishes Squishes { get; } = new();

    public AssetCatalogue Catalogue { get; } = new(Path.GetTempPath());

    public TestScreen Screen { get; }

    public HeadlessHost Headless { get; }

    public TweenRunner Tweens { get; }

    public RootUi RootUi { get; }

    public DiContainer App { get; }

    public global::UI.Components.Header.Header Header { get; }

    public UiEventSystem Input { get; }

    public SceneManager Scenes { get; }

    public StackNavigator ScreensNavigator => App.ResolveId<StackNavigator>(NavigatorsIds.RootScreens);

    public QueueNavigator ModalsNavigator => App.ResolveId<QueueNavigator>(NavigatorsIds.RootModals);

    public static SquishConfig Toy(string alias, int toOpen = 0, SquishAccessType access = SquishAccessType.Free) =>
        new(alias, access, new SpriteReference("preview/" + alias), new TemplateReference("toy/" + alias), toOpen);

    /// <summary>A category of the fake catalogue; its icon and its toys' previews can be loaded.</summary>
    public SquishesCategory AddCategory(string alias, params SquishConfig[] toys)
    {
        Catalogue.Add("icon/" + alias, new PictureSource("icon-" + alias));
        foreach (var toy in toys)
        {
            if (!Catalogue.TryGetSource(toy.PreviewImageReference.Key, out _))
                Catalogue.Add(toy.PreviewImageReference.Key, new PictureSource("preview-" + toy.Alias));
        }

        var category = new SquishesCategory(alias.ToUpperInvariant(), alias, new SpriteReference("icon/" + alias), toys);
        Squishes.CategoryList.Add(category);
        return category;
    }

    public void Step(float seconds = FRAME) => Headless.Step(seconds);

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void Wait(float seconds) => Headless.StepFor(seconds, FRAME);

    /// <summary>Presses and releases at the middle of <paramref name="target"/>'s rectangle; true if the UI took the press.</summary>
    public bool Tap(SceneObject target)
    {
        // Layouts place their children when the UI draws or takes a press; place them before measuring.
        App.Resolve<UiSystem>().UpdateLayout();
        var rect = target.GetComponent<RectTransform>()!.PixelRect;
        var middle = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        var taken = Input.PointerDown(0, middle);
        Input.PointerUp(0, middle);
        return taken;
    }

    /// <summary>Steps until the tile's picture shows a loaded sprite.</summary>
    public void StepUntilPicture(SceneObject tile)
    {
        var picture = Find(tile, "Picture").GetComponent<Image>()!;
        Headless.StepUntil(() => picture.Sprite is not null && picture.Color.A > 0f, maxFrames: 30);
    }

    public static SceneObject Find(SceneObject root, string name) =>
        FindOrNull(root, name) ?? throw new InvalidOperationException($"No \"{name}\" under \"{root.Name}\"");

    public static SceneObject? FindOrNull(SceneObject root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.Name == name)
                return child;
            if (FindOrNull(child, name) is { } found)
                return found;
        }

        return null;
    }

    /// <summary>Tears the app down; an error logged on the way (a failed routine, a throwing callback) fails the test.</summary>
    public void Dispose()
    {
        App.Dispose();
        _context.Dispose();
        var errors = Log.Messages(LogLevel.Error);
        Assert.True(errors.Count == 0, "Errors were logged:\n" + string.Join("\n", errors));
    }

    private sealed class ServicesInstaller(GameUiFixture world) : Installer
    {
        public override void InstallBindings(ContainerBinder binder)
        {
            binder.BindInstance<Squishbox.Engine.Screen.IScreen>(world.Screen);
            binder.BindInstance(world.Tweens);
            binder.BindInstance<ISquishesService>(world.Squishes);
            binder.BindInstance<IAdsService>(world.Services);
            binder.BindInstance<IAnalyticsService>(world.Services);
            binder.BindInstance<IRemoteConfigService>(world.Services);
            binder.BindInstance<ISettingsService>(world.Services);
            binder.BindInstance<IRateUsService>(world.Services);
            binder.BindInstance<IMusicService>(world.Services);
            binder.BindInstance<IAudioService>(world.Services);
            binder.BindInstance<ILinkOpener>(world.Services);
        }
    }
}
