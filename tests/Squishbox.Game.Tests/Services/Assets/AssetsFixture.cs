using Services.Assets;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Async;
using Squishbox.Engine.DI;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Scenes;

namespace Squishbox.Game.Tests.Services.Assets;

/// <summary>
/// A headless app container with the scene system, the real loader over an in-memory catalogue
/// and the assets service, as the game composes them.
/// </summary>
internal sealed class AssetsFixture
{
    public AssetsFixture(string? contentRoot = null)
    {
        Headless = new HeadlessHost(Log);
        Catalogue = new AssetCatalogue(contentRoot ?? Path.GetTempPath());
        App = new DiContainer(Headless.Host, Log, new MemoryPreferenceStore(),
            new ScenesInstaller(), new AssetLoaderInstaller(Catalogue), new AssetsServiceInstaller());
        Headless.Host.Declare(App.Resolve<SceneManager>().Phases);
        Loader = App.Resolve<AddressableAssetLoader>();
        Service = App.Resolve<AssetsService>();
    }

    /// <summary>Frames of 1/16 s: exact in binary, and shorter than the longest frame the host accounts for.</summary>
    public const double FRAME = 0.0625;

    public MemoryLog Log { get; } = new();

    public HeadlessHost Headless { get; }

    public AssetCatalogue Catalogue { get; }

    public AddressableAssetLoader Loader { get; }

    public DiContainer App { get; }

    public AssetsService Service { get; }

    public Scene Scene => App.Resolve<SceneManager>().PersistentScene;

    /// <summary>Starts <paramref name="call"/> on the main thread, as game code would.</summary>
    public Task<T> Start<T>(Func<Task<T>> call)
    {
        using (MainThreadDispatcher.Enter(Headless.Host.Dispatcher))
            return call();
    }

    public Task Start(Func<Task> call)
    {
        using (MainThreadDispatcher.Enter(Headless.Host.Dispatcher))
            return call();
    }

    public T Await<T>(Task<T> task, int maxFrames = 10)
    {
        Headless.StepUntil(() => task.IsCompleted, maxFrames, FRAME);
        return task.GetAwaiter().GetResult();
    }

    public void Await(Task task, int maxFrames = 10)
    {
        Headless.StepUntil(() => task.IsCompleted, maxFrames, FRAME);
        task.GetAwaiter().GetResult();
    }

    public void Step() => Headless.Step(FRAME);
}
