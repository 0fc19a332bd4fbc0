/*
 * Exercises loading and unloading of scenes, each with its own container below the app container.
 * The static definitions MENU and LEVEL are given to a fresh fixture; a test starts an operation
 * on the scene manager, and Await steps frames until its task ends. Order is checked through the
 * shared Events list, where the level's probe and services record construction, callbacks and
 * disposal. LEVEL can only be built with the bindings from Extra, which tests pass along with the
 * load.
 */
using Squishbox.Engine.DI;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Tests.DI;

namespace Squishbox.Engine.Tests.Scenes;

public class SceneManagerTests
{
    private static readonly SceneDefinition MENU = new("Menu", b => b.CreateObject("menu root").AddComponent<Probe>().Label = "menu");

    /// <summary>
    /// Leaves out the string and the bool that LevelService asks for, so a load must bring them as
    /// extra bindings. Both services are eager, so they are made though nothing resolves them, in
    /// the order they are bound.
    /// </summary>
    private static readonly SceneDefinition LEVEL = new("Level", b =>
    {
        var root = b.CreateObject("level root");
        root.AddComponent<InjectedProbe>().Label = "level";
        b.AddBindings(binder =>
        {
            binder.Bind<LevelService>().Eager();
            binder.Bind<LevelLoader>().Eager();
            binder.DeclareSignal<LevelReady>();
        });
    });

    private readonly SceneFixture _fixture = new(MENU, LEVEL);

    [Fact]
    public void Single_loading_replaces_every_loaded_scene_and_additive_loading_keeps_them()
    {
        var menu = _fixture.Await(_fixture.Scenes.LoadSceneAsync("Menu"));
        var level = _fixture.Await(_fixture.Scenes.LoadSceneAsync("Level", LoadSceneMode.Additive, Extra("Pink")));
        Assert.Equal([menu, level], _fixture.Scenes.LoadedScenes);
        Assert.True(menu.IsLoaded);

        // The mode is left out, which means Single: both scenes go, even the one of the same name,
        // and a new Menu instance takes their place.
        var again = _fixture.Await(_fixture.Scenes.LoadSceneAsync("Menu"));

        Assert.Equal([again], _fixture.Scenes.LoadedScenes);
        Assert.NotSame(menu, again);
        Assert.False(menu.IsLoaded);
        Assert.False(level.IsLoaded);
        Assert.True(menu.RootObjects.Count == 0 && level.RootObjects.Count == 0);
    }

    [Fact]
    public void Loading_completes_in_a_later_frame()
    {
        var task = _fixture.Scenes.LoadSceneAsync("Menu");
        // The call only queues the load and a frame carries it out, so callers must not expect the
        // scene right after LoadSceneAsync.
        Assert.False(task.IsCompleted);
        Assert.Empty(_fixture.Scenes.LoadedScenes);

        _fixture.Headless.Step();

        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_scene_container_resolves_app_services_its_own_bindings_and_the_extra_bindings()
    {
        _fixture.App.SignalBus.Declare<AppSignal>();
        var level = _fixture.Await(_fixture.Scenes.LoadSceneAsync("Level", LoadSceneMode.Additive, Extra("Pink")));

        var service = level.Container.Resolve<LevelService>();
        Assert.Same(_fixture.EventLog, service.Log);
        Assert.Equal("Pink", service.Toy);
        Assert.True(service.Tutorial);
        Assert.Same(level, level.Container.Resolve<Scene>());
        Assert.Same(_fixture.Scenes.PersistentScene, _fixture.App.Resolve<Scene>());
        // Lookup goes from the scene container to the app, not back; likewise a signal declared on
        // the app's bus is visible from the scene's bus.
        Assert.False(_fixture.App.TryResolve<LevelService>(out _));
        Assert.True(level.Container.SignalBus.IsDeclared<AppSignal>());
    }

    [Fact]
    public void Loading_builds_the_container_then_injects_and_wakes_objects_then_initializes()
    {
        _fixture.Await(_fixture.Scenes.LoadSceneAsync("Level", LoadSceneMode.Additive, Extra("Pink")));

        // Services exist before the objects are injected, but Initialize runs after the objects
        // have woken, so Awake must not count on an initialized service.
        Assert.Equal(
            ["LevelService.new", "LevelLoader.new", "level.Construct", "level.Awake", "level.OnEnable", "LevelService.Initialize"],
            WithoutFrameCallbacks(_fixture.Events));
    }

    [Fact]
    public void Unloading_destroys_the_objects_then_runs_disposals_then_late_disposals()
    {
        var level = _fixture.Await(_fixture.Scenes.LoadSceneAsync("Level", LoadSceneMode.Additive, Extra("Pink")));
        var root = level.RootObjects[0];
        _fixture.Events.Clear();

        _fixture.Await(_fixture.Scenes.UnloadSceneAsync("Level"));

        // Both Dispose calls come before the first LateDispose, each round in binding order. The
        // objects go before either round, so services are still undisposed when OnDestroy runs.
        Assert.Equal(
            ["level.OnDisable", "level.OnDestroy", "LevelService.Dispose", "LevelLoader.Dispose", "LevelService.LateDispose", "LevelLoader.LateDispose"],
            WithoutFrameCallbacks(_fixture.Events));
        Assert.True(root.IsDestroyed);
        Assert.Empty(_fixture.Scenes.LoadedScenes);
        Assert.Throws<ObjectDisposedException>(() => level.Container.Resolve<LevelService>());
    }

    [Fact]
    public void Persistent_objects_outlive_scene_changes()
    {
        var keeper = _fixture.Scenes.PersistentScene.CreateObject("AudioSourcesContainer");
        _fixture.Await(_fixture.Scenes.LoadSceneAsync("Menu"));
        _fixture.Await(_fixture.Scenes.LoadSceneAsync("Level", extraBindings: Extra("Pink")));

        Assert.True(keeper.ActiveInHierarchy);
        Assert.Same(keeper, _fixture.Scenes.PersistentScene.RootObjects.Single());
    }

    [Fact]
    public void Loading_an_undefined_scene_fails_at_once()
    {
        // The unknown name is thrown by the call itself, not stored in the task, so no frame has
        // to be stepped.
        var error = Assert.Throws<ArgumentException>(() => { _ = _fixture.Scenes.LoadSceneAsync("Nowhere"); });
        Assert.Contains("\"Nowhere\"", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Failed_operations_fault_their_task()
    {
        _fixture.Await(_fixture.Scenes.LoadSceneAsync("Menu"));

        // Menu is already loaded, so adding it again is refused; Level is defined but not loaded,
        // so it cannot be unloaded.
        Assert.Throws<InvalidOperationException>(() => _fixture.Await(_fixture.Scenes.LoadSceneAsync("Menu", LoadSceneMode.Additive)));
        Assert.Throws<InvalidOperationException>(() => _fixture.Await(_fixture.Scenes.UnloadSceneAsync("Level")));
    }

    [Fact]
    public void A_scene_whose_container_fails_leaves_nothing_loaded()
    {
        // Without its extra bindings the level's services cannot be made.
        Assert.Throws<InvalidOperationException>(() => _fixture.Await(_fixture.Scenes.LoadSceneAsync("Level", LoadSceneMode.Additive)));

        Assert.Empty(_fixture.Scenes.LoadedScenes);
    }

    [Fact]
    public void Tearing_down_the_app_container_unloads_the_scenes_first()
    {
        var level = _fixture.Await(_fixture.Scenes.LoadSceneAsync("Level", LoadSceneMode.Additive, Extra("Pink")));

        // No frame is stepped afterwards: disposal has to unload the level synchronously, down to
        // the late disposals.
        _fixture.App.Dispose();

        Assert.False(level.IsLoaded);
        Assert.Contains("LevelLoader.LateDispose", _fixture.Events);
    }

    [Fact]
    public void Renderers_walk_active_objects_of_all_scenes_in_hierarchy_and_sibling_order()
    {
        var menu = _fixture.Await(_fixture.Scenes.LoadSceneAsync("Menu"));
        var a = menu.CreateObject("a");
        var a1 = new SceneObject("a1");
        a1.SetParent(a);
        var a2 = new SceneObject("a2");
        a2.SetParent(a);
        // Moves a2 ahead of a1, so the walk must follow sibling order and not creation order.
        a2.SetAsFirstSibling();
        var hidden = new SceneObject("hidden");
        hidden.SetParent(a1);
        hidden.SetActive(false);
        // Active itself but under an inactive parent, so the walk has to skip the whole subtree.
        new SceneObject("under hidden").SetParent(hidden);
        _fixture.Scenes.PersistentScene.CreateObject("keeper");
        var visited = new List<string>();

        // The persistent scene is walked after the loaded one, so keeper comes last.
        _fixture.Scenes.ForEachActiveObject(visited, static (o, list) => list.Add(o.Name));

        Assert.Equal(["menu root", "a", "a2", "a1", "keeper"], visited);
    }

    /// <summary>
    /// Await steps frames, which can add per-frame entries. The suffix "Update" also covers
    /// FixedUpdate and LateUpdate.
    /// </summary>
    private static IEnumerable<string> WithoutFrameCallbacks(List<string> events) =>
        events.Where(static e => !e.EndsWith("Update", StringComparison.Ordinal) && !e.EndsWith(".Start", StringComparison.Ordinal));

    private static Action<ContainerBinder> Extra(string toy) => binder =>
    {
        binder.BindInstance(toy);
        // The id must match the Id attribute on the constructor parameter of LevelService, or the
        // bool is not found.
        binder.BindInstance(true).WithId("TutorialEnabled");
    };

    private sealed class AppSignal;

    private sealed class LevelReady;

    private sealed class LevelService : IInitializable, IDisposable, ILateDisposable
    {
        private readonly List<string> _events;

        public LevelService(EventLog log, List<string> events, string toy, [Id("TutorialEnabled")] bool tutorial, SignalBus bus)
        {
            Log = log;
            Toy = toy;
            Tutorial = tutorial;
            _events = events;
            // The handler does nothing; subscribing here exercises the signal bus while the
            // container is still being built, since the service is eager.
            bus.Subscribe<LevelReady>(() => { });
            events.Add("LevelService.new");
        }

        public EventLog Log { get; }

        public string Toy { get; }

        public bool Tutorial { get; }

        public void Initialize() => _events.Add("LevelService.Initialize");

        public void Dispose() => _events.Add("LevelService.Dispose");

        public void LateDispose() => _events.Add("LevelService.LateDispose");
    }

    private sealed class LevelLoader : IDisposable, ILateDisposable
    {
        private readonly List<string> _events;

        public LevelLoader(List<string> events)
        {
            _events = events;
            events.Add("LevelLoader.new");
        }

        public void Dispose() => _events.Add("LevelLoader.Dispose");

        public void LateDispose() => _events.Add("LevelLoader.LateDispose");
    }
}
