/*
 * Checks how the asset loader shares, fails, cancels and releases assets, on a headless host whose
 * frames are stepped by hand. Load starts a load inside the main thread's dispatcher scope, and
 * Await then steps frames until the task ends. The catalogue gives the key "thing" a
 * CountingSource, whose load and unload counts show when an asset is made, shared and freed. xUnit
 * builds a new instance of the class per test case, so folder, catalogue, loader and counts start
 * fresh.
 */
using Squishbox.Engine.Assets;
using Squishbox.Engine.Async;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Tests.Scenes;
using Squishbox.Testing.Files;

namespace Squishbox.Engine.Tests.Assets;

public sealed class AddressableAssetLoaderTests : IDisposable
{
    private readonly TempFolder _content = new();
    private readonly HeadlessHost _headless = new(new MemoryLog());
    private readonly AssetCatalogue _catalogue;
    private readonly AddressableAssetLoader _loader;
    private readonly CountingSource _source = new();

    public AddressableAssetLoaderTests()
    {
        Directory.CreateDirectory(_content.Path);
        _catalogue = new AssetCatalogue(_content.Path);
        _catalogue.Add("thing", _source);
        _loader = new AddressableAssetLoader(_catalogue, _headless.Host.Timers);
    }

    public void Dispose() => _content.Dispose();

    [Fact]
    public void A_load_completes_in_a_later_frame_and_the_reference_then_holds_the_asset()
    {
        var reference = new AssetReference("thing");

        var load = Load(_loader, reference);

        // CountingSource answers at once, yet the load may not finish inside the call: it needs a
        // frame, so the reference is still unloaded here.
        Assert.False(load.IsCompleted);
        Assert.False(_loader.IsLoaded(reference));
        Await(load);
        Assert.True(_loader.IsLoaded(reference));
        Assert.NotNull(_loader.GetAsset(reference));
    }

    /// <summary>
    /// Holders are tracked per reference object, not per key. Two references to "thing" cost one
    /// load; releasing the first leaves Unloads at 0, and only the second release brings it to 1.
    /// </summary>
    [Fact]
    public void Equal_references_are_separate_holders_of_one_shared_asset()
    {
        AssetReference first = new("thing"), second = new("thing");
        Await(Load(_loader, first));
        Await(Load(_loader, second));

        Assert.Same(_loader.GetAsset(first), _loader.GetAsset(second));
        _loader.Release(first);
        Assert.False(_loader.IsLoaded(first));
        Assert.True(_loader.IsLoaded(second));
        Assert.Equal(0, _source.Unloads);
        _loader.Release(second);
        Assert.Equal((1, 1), (_source.Loads, _source.Unloads));
    }

    /// <summary>
    /// Unlike two equal references, the same object loaded twice gets the same task back and counts
    /// once, so a single Release is enough to unload.
    /// </summary>
    [Fact]
    public void Loading_a_reference_twice_is_one_load_and_one_holder()
    {
        var reference = new AssetReference("thing");

        var first = Load(_loader, reference);
        Assert.Same(first, Load(_loader, reference));
        Await(first);
        _loader.Release(reference);

        Assert.Equal((1, 1), (_source.Loads, _source.Unloads));
    }

    /// <summary>
    /// The two cases fail at different points: "missing" has no catalogue entry, while "thing" has
    /// a source that throws once. FailuresLeft drops from 1 to 0 on that throw, so the retry
    /// succeeds.
    /// </summary>
    [Theory]
    [InlineData("missing", typeof(KeyNotFoundException))]
    [InlineData("thing", typeof(IOException))]
    public void A_failed_load_leaves_nothing_behind_and_can_be_tried_again(string key, Type error)
    {
        _source.FailuresLeft = 1;
        var reference = new AssetReference(key);

        var failed = Load(_loader, reference);
        // Steps directly instead of using Await, which would rethrow the failure before it could
        // be examined. The task wraps its error in an AggregateException, hence InnerException
        // below.
        _headless.StepUntil(() => failed.IsCompleted, maxFrames: 3);

        Assert.IsType(error, failed.Exception!.InnerException);
        Assert.False(_loader.IsLoaded(reference));
        if (key == "missing")
            _catalogue.Add("missing", new CountingSource());
        Await(Load(_loader, reference));
        Assert.True(_loader.IsLoaded(reference));
    }

    /// <summary>
    /// The source still makes its object once, so the cancelled load has to give it back: one load
    /// is matched by one unload, and the key ends up with no holder.
    /// </summary>
    [Fact]
    public void Releasing_during_a_load_cancels_it_and_unloads_what_it_made()
    {
        var reference = new AssetReference("thing");

        var load = Load(_loader, reference);
        _loader.Release(reference);
        _headless.StepUntil(() => load.IsCompleted, maxFrames: 3);

        Assert.True(load.IsCanceled);
        Assert.Equal((1, 1), (_source.Loads, _source.Unloads));
        Assert.False(_loader.IsKeyLoaded("thing"));
    }

    [Fact]
    public void A_json_folder_registers_each_file_under_folder_and_name()
    {
        Directory.CreateDirectory(Path.Combine(_content.Path, "Categories"));
        // Written b before a, while the keys are expected as a, b: the order follows the names,
        // not the writing. Keys drop the .json extension.
        File.WriteAllText(Path.Combine(_content.Path, "Categories", "b.json"), """{ "Name": "Bee" }""");
        File.WriteAllText(Path.Combine(_content.Path, "Categories", "a.json"), """{ "Name": "Ant" }""");

        var keys = _catalogue.AddJsonFolder<Named>("Categories");
        var reference = new AssetReference("Categories/b");
        Await(Load(_loader, reference));

        Assert.Equal(["Categories/a", "Categories/b"], keys);
        Assert.Equal("Bee", Assert.IsType<Named>(_loader.GetAsset(reference)).Name);
    }

    /// <summary>
    /// The second path enters Categories and then climbs two levels, so it ends one above the root
    /// although it starts with a folder inside it.
    /// </summary>
    [Theory]
    [InlineData("../outside.json")]
    [InlineData("Categories/../../outside.json")]
    public void Content_paths_cannot_leave_the_content_root(string path)
    {
        Assert.Throws<ArgumentException>(() => _catalogue.AddJson<Named>("escape", path));
        // A rooted path is refused even when it points inside the content folder; only relative
        // paths are accepted.
        Assert.Throws<ArgumentException>(() => _catalogue.AddJson<Named>("rooted", Path.Combine(_content.Path, "a.json")));
    }

    [Fact]
    public void An_instance_is_prepared_detached_then_placed_and_holds_its_template_until_released()
    {
        var fixture = new SceneFixture();
        // Needs its own catalogue and loader, because the loader must use the timers of the scene
        // fixture's host, which is the one being stepped here.
        var catalogue = new AssetCatalogue(_content.Path);
        catalogue.AddTemplate("toy", new ObjectTemplate("Toy", root => root.AddComponent<Probe>()));
        var loader = new AddressableAssetLoader(catalogue, fixture.Headless.Host.Timers);
        var parent = fixture.Scenes.PersistentScene.CreateObject("Parent");
        SceneObject? seenDetached = null;

        var toy = fixture.Await(OnMainThread(fixture.Headless, () => loader.InstantiateAsync(new TemplateReference("toy"), parent, root => seenDetached = root.Parent)));

        Assert.Null(seenDetached);
        Assert.Same(parent, toy.Parent);
        Assert.True(loader.IsKeyLoaded("toy"));
        // The first release gives up the instance's hold on its template, so a second finds
        // nothing to release and returns false. Destruction and unloading are checked only after a
        // further frame.
        Assert.True(loader.ReleaseInstance(toy));
        Assert.False(loader.ReleaseInstance(toy));
        fixture.Step();
        Assert.True(toy.IsDestroyed);
        Assert.False(loader.IsKeyLoaded("toy"));
    }

    // Loads resume through the main thread's dispatcher, as they do in the game.
    private static T OnMainThread<T>(HeadlessHost headless, Func<T> call)
    {
        // The scope covers only the start of the call. Awaits begun inside it keep the dispatcher
        // as their context, so the rest runs when later frames are stepped.
        using (MainThreadDispatcher.Enter(headless.Host.Dispatcher))
            return call();
    }

    private Task Load(AddressableAssetLoader loader, AssetReference reference) =>
        OnMainThread(_headless, () => loader.LoadAsync(reference));

    /// <summary>
    /// Steps frames rather than blocking, since a load goes on only as frames run and a blocking
    /// wait would hang. GetResult rethrows a load's own exception, unwrapped.
    /// </summary>
    private void Await(Task task)
    {
        _headless.StepUntil(() => task.IsCompleted, maxFrames: 3);
        task.GetAwaiter().GetResult();
    }

    private sealed record Named(string Name);
}
