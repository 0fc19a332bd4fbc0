using Squishbox.Engine.Async;
using Squishbox.Engine.DI;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Runtime;

namespace Squishbox.Engine.Scenes;

/// <summary>
/// Loads and unloads named scenes and runs every component from the host's phases. Loading and
/// unloading happen in the next continuations phase (that of the current frame when asked from an
/// update, of the next frame otherwise), on the main thread, never in the middle of a component
/// walk; the returned task completes there. Loading a scene: single
/// mode first unloads every loaded scene (last loaded first); the definition builds the objects;
/// the scene's container is built as a child of the app-wide container from the extra bindings
/// and then the scene's installers; its eager bindings are created; its objects' components are
/// injected and wake (awake, enable); then its initialize hooks run. Unloading a scene destroys
/// its objects at once and tears its container down (dispose hooks, then late-dispose hooks).
/// The persistent scene holds objects that outlive scene changes and is never unloaded.
/// </summary>
public sealed class SceneManager : IFixedUpdatable, IUpdatable, ILateUpdatable, IDisposable
{
    /// <summary>Name of the always-loaded scene for objects that outlive scene changes.</summary>
    public const string PERSISTENT_SCENE_NAME = "DontDestroyOnLoad";

    private readonly DiContainer _appContainer;
    private readonly MainThreadDispatcher _dispatcher;
    private readonly Dictionary<string, SceneDefinition> _definitions = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = [];
    private bool _disposed;

    /// <param name="appContainer">The app-wide container: every scene's container is its child.</param>
    /// <param name="scenes">The scenes that can be loaded, by their unique names.</param>
    public SceneManager(DiContainer appContainer, IEnumerable<SceneDefinition> scenes)
    {
        ArgumentNullException.ThrowIfNull(appContainer);
        ArgumentNullException.ThrowIfNull(scenes);
        foreach (var definition in scenes)
        {
            if (!_definitions.TryAdd(definition.Name, definition))
                throw new ArgumentException($"Scene \"{definition.Name}\" is defined twice", nameof(scenes));
        }

        _appContainer = appContainer;
        _dispatcher = appContainer.Resolve<MainThreadDispatcher>();
        Runner = new ComponentRunner(appContainer.Resolve<ILog>());
        PersistentScene = new Scene(PERSISTENT_SCENE_NAME, this, appContainer);
        PersistentScene.Load();
    }

    /// <summary>The always-loaded scene; its container is the app-wide container.</summary>
    public Scene PersistentScene { get; }

    /// <summary>Loaded scenes in load order, the persistent scene not included.</summary>
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    internal ComponentRunner Runner { get; }

    /// <summary>The loaded scene named <paramref name="name"/>, or null.</summary>
    public Scene? GetScene(string name) => _loaded.Find(s => s.Name == name);

    /// <summary>
    /// Loads the scene named <paramref name="name"/> in the next continuations phase. <paramref name="extraBindings"/>
    /// go into the scene's container before its own installers. Additive loading of a scene that is
    /// already loaded fails; single loading reloads it.
    /// </summary>
    public Task<Scene> LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single, Action<ContainerBinder>? extraBindings = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_definitions.TryGetValue(name, out var definition))
            throw new ArgumentException($"Scene \"{name}\" is not defined", nameof(name));
        return OnMainThread(() => Load(definition, mode, extraBindings));
    }

    /// <summary>Unloads the loaded scene named <paramref name="name"/> in the next continuations phase; fails if it is not loaded then.</summary>
    public Task UnloadSceneAsync(string name)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return OnMainThread(() =>
        {
            var scene = GetScene(name) ?? throw new InvalidOperationException($"Scene \"{name}\" is not loaded");
            Unload(scene);
            return scene;
        });
    }

    /// <summary>
    /// Visits every object that is active in hierarchy: loaded scenes in load order, then the
    /// persistent scene; in each, roots in sibling order, each tree depth first with parents before
    /// children. Renderers draw from this, only components that are <see cref="Component.IsActiveAndEnabled"/>;
    /// the hierarchy must not change during the walk. Allocates nothing.
    /// </summary>
    public void ForEachActiveObject<TState>(TState state, Action<SceneObject, TState> visit)
    {
        ArgumentNullException.ThrowIfNull(visit);
        for (var i = 0; i < _loaded.Count; i++)
            VisitScene(_loaded[i], state, visit);
        VisitScene(PersistentScene, state, visit);
    }

    /// <summary>Unloads every scene, destroys the persistent scene's objects and stops running components.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        for (var i = _loaded.Count - 1; i >= 0; i--)
            Unload(_loaded[i]);
        PersistentScene.DestroyObjects();
    }

    /// <summary>The scene system's part of a frame, for a run mode that lists nothing else around it.</summary>
    public FramePhases Phases => new() { FixedUpdate = [this], Update = [this], LateUpdate = [this] };

    // The components' phases; the run mode lists the scene manager in each of them.
    public void FixedUpdate()
    {
        if (!_disposed)
            Runner.FixedUpdate();
    }

    public void Update()
    {
        if (!_disposed)
            Runner.Update();
    }

    public void LateUpdate()
    {
        if (!_disposed)
            Runner.LateUpdate();
    }

    private static void VisitScene<TState>(Scene scene, TState state, Action<SceneObject, TState> visit)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
            Visit(roots[i], state, visit);
    }

    private static void Visit<TState>(SceneObject target, TState state, Action<SceneObject, TState> visit)
    {
        if (!target.ActiveInHierarchy)
            return;
        visit(target, state);
        var children = target.ChildList;
        for (var i = 0; i < children.Count; i++)
            Visit(children[i], state, visit);
    }

    private Task<Scene> OnMainThread(Func<Scene> work)
    {
        var completion = new TaskCompletionSource<Scene>();
        _dispatcher.Post(_ =>
        {
            try
            {
                ObjectDisposedException.ThrowIf(_disposed, this);
                completion.SetResult(work());
            }
            catch (Exception ex)
            {
                completion.SetException(ex);
            }
        }, null);
        return completion.Task;
    }

    private Scene Load(SceneDefinition definition, LoadSceneMode mode, Action<ContainerBinder>? extraBindings)
    {
        if (mode == LoadSceneMode.Single)
        {
            for (var i = _loaded.Count - 1; i >= 0; i--)
                Unload(_loaded[i]);
        }
        else if (GetScene(definition.Name) is not null)
        {
            throw new InvalidOperationException($"Scene \"{definition.Name}\" is already loaded");
        }

        var scene = new Scene(definition.Name, this);
        var builder = new SceneBuilder(scene);
        try
        {
            definition.Build(builder);
            _appContainer.CreateChild(binder =>
            {
                binder.BindInstance(scene);
                extraBindings?.Invoke(binder);
                foreach (var install in builder.Installs)
                    install(binder);
            }, container =>
            {
                scene.Container = container;
                foreach (var root in scene.Roots.ToArray())
                    container.InjectTree(root);
                _loaded.Add(scene);
                scene.Load();
            });
            return scene;
        }
        catch
        {
            // The container tears itself down when its start-up fails; the objects are ours.
            _loaded.Remove(scene);
            scene.DestroyObjects();
            throw;
        }
    }

    private void Unload(Scene scene)
    {
        _loaded.Remove(scene);
        scene.DestroyObjects();
        scene.Container.Dispose();
    }
}
