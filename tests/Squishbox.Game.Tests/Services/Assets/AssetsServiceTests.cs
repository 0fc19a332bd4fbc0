/*
 * Tests how `AssetsService` shares containers, counts their holders and instances, and retries
 * failed loads. A container belongs to one reference object, while the loader beneath shares the
 * asset by key. The asset is unloaded when the last holder releases its container and no instance
 * is left. Most tests go through `Get`, which starts a request on the main thread and steps frames
 * until it completes; tests of overlapping or slow loads use the started task directly.
 */
using Services.Assets.Containers;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Scenes;

namespace Squishbox.Game.Tests.Services.Assets;

public class AssetsServiceTests
{
    private readonly AssetsFixture _fixture = new();
    private readonly FakeSource _toy;

    public AssetsServiceTests()
    {
        // Attempts are stamped with the headless clock, so the retry tests measure pauses in
        // stepped frames, not in real time.
        _toy = new FakeSource(() => new ObjectTemplate("Toy", root => root.AddComponent<InjectedToy>()), () => _fixture.Headless.Clock.Now);
        _fixture.Catalogue.Add("toy", _toy);
    }

    [Fact]
    public void Two_holders_share_one_container_and_the_asset_goes_with_the_second_release()
    {
        // Both requests must use this same object, since an equal but separate reference would get
        // a container of its own.
        var reference = new TemplateReference("toy");

        var first = Get(reference);
        var second = Get(reference);

        Assert.Same(first, second);
        Assert.Single(_toy.Attempts);
        _fixture.Service.ReleaseContainer(first);
        Assert.True(_fixture.Loader.IsKeyLoaded("toy"));
        _fixture.Service.ReleaseContainer(second);
        Assert.False(_fixture.Loader.IsKeyLoaded("toy"));
        Assert.Equal(1, _toy.Unloads);
    }

    [Fact]
    public void Requests_made_together_wait_for_one_load_and_count_twice()
    {
        var reference = new TemplateReference("toy");

        // Neither request is awaited before the other starts, so the second one finds the load
        // still under way.
        var first = _fixture.Start(() => _fixture.Service.GetContainer<TemplateReference, ObjectTemplate>(reference));
        var second = _fixture.Start(() => _fixture.Service.GetContainer<TemplateReference, ObjectTemplate>(reference));
        var container = _fixture.Await(first);

        Assert.Same(container, _fixture.Await(second));
        Assert.Single(_toy.Attempts);
        _fixture.Service.ReleaseContainer(container);
        // Two requests were counted, so one release leaves one holder and the asset stays loaded.
        Assert.True(_fixture.Loader.IsKeyLoaded("toy"));
    }

    [Fact]
    public void Equal_references_that_are_different_objects_get_their_own_containers()
    {
        var first = Get(new TemplateReference("toy"));
        var second = Get(new TemplateReference("toy"));

        Assert.NotSame(first, second);
        // The containers differ but the asset is one object, because both references lead the
        // loader to the key "toy".
        Assert.Same(first.Asset, second.Asset);
    }

    [Fact]
    public void A_release_while_an_instance_lives_keeps_the_container_and_its_asset()
    {
        var reference = new TemplateReference("toy");
        var container = Get(reference);
        var parent = _fixture.Scene.CreateObject("Parent");
        var toy = _fixture.Await(_fixture.Start(() => container.CreateInstance(parent)));

        _fixture.Service.ReleaseContainer(container);

        // `RefsCount` counts instances, not calls to `GetContainer`: the one left here is the toy,
        // although the only holder has released.
        Assert.Equal(1, container.RefsCount);
        Assert.True(_fixture.Loader.IsLoaded(reference));
        // This request takes hold of the kept container again, which is why another
        // `ReleaseContainer` is needed below before the asset goes.
        Assert.Same(container, Get(reference));
        container.ReleaseInstance(toy);
        Assert.Equal(0, container.RefsCount);
        _fixture.Service.ReleaseContainer(container);
        Assert.False(_fixture.Loader.IsKeyLoaded("toy"));
    }

    [Fact]
    public void Instances_are_injected_before_they_wake_and_released_through_their_component()
    {
        var container = Get(new TemplateReference("toy"));
        var parent = _fixture.Scene.CreateObject("Parent");

        var toy = _fixture.Await(_fixture.Start(() => container.CreateInstanceForComponent<InjectedToy>(parent)));
        var none = _fixture.Await(_fixture.Start(() => container.CreateInstanceForComponent<FakeImage>(parent)));

        Assert.NotNull(toy);
        Assert.True(toy.WasInjectedBeforeAwake);
        Assert.Same(parent, toy.SceneObject.Parent);
        Assert.Null(none);
        // Both creations count, including the one that returned null because the toy has no
        // `FakeImage`.
        Assert.Equal(2, container.RefsCount);
        container.ReleaseInstance(toy);
        // The count drops with the release, while the destruction of the object is checked after a
        // frame.
        _fixture.Step();
        Assert.True(toy.IsDestroyed);
        Assert.Equal(1, container.RefsCount);
    }

    [Fact]
    public void Failed_loads_are_logged_and_retried_after_2_4_and_8_seconds()
    {
        _toy.FailuresLeft = 3;

        // The pauses add up to 14 s, or 224 frames of 1/16 s, so the default limit of 10 frames
        // would end the wait far too early.
        var container = _fixture.Await(Start(new TemplateReference("toy")), maxFrames: 400);

        Assert.NotNull(container.Asset);
        // Pairs each attempt with the next, so three failures and one success give four times and
        // three gaps.
        var gaps = _toy.Attempts.Zip(_toy.Attempts.Skip(1), static (a, b) => b - a);
        // Each retry starts its load one frame after its pause has run out.
        Assert.Equal([2 + AssetsFixture.FRAME, 4 + AssetsFixture.FRAME, 8 + AssetsFixture.FRAME], gaps);
        Assert.Equal(3, _fixture.Log.Messages(LogLevel.Error).Count(m => m == "Failed to load TemplateReference(toy)"));
    }

    [Fact]
    public void A_success_resets_the_pause_and_failures_of_all_references_share_one_count()
    {
        var other = new FakeSource(() => new object(), () => _fixture.Headless.Clock.Now) { FailuresLeft = 1 };
        _fixture.Catalogue.Add("other", other);
        // Two failures bring the pause to 4 s, and the success that follows resets it. Without the
        // reset, the failure of "other" would be the third in the shared count and wait 8 s
        // instead of 2 s.
        _toy.FailuresLeft = 2;

        _fixture.Await(Start(new TemplateReference("toy")), maxFrames: 400);
        _fixture.Await(_fixture.Start(() => _fixture.Service.GetContainer<AssetReference, object>(new AssetReference("other"))), maxFrames: 400);

        Assert.Equal(2 + AssetsFixture.FRAME, other.Attempts[1] - other.Attempts[0]);
    }

    [Fact]
    public void Releasing_an_unknown_container_is_logged_and_changes_nothing()
    {
        var reference = new TemplateReference("toy");
        var container = Get(reference);
        _fixture.Service.ReleaseContainer(container);

        // The first release already removed the container, so this one finds none, logs the error
        // and must not unload the asset a second time.
        _fixture.Service.ReleaseContainer(container);

        Assert.Equal(["Cannot find container with provided ref TemplateReference(toy)"], _fixture.Log.Messages(LogLevel.Error));
        Assert.Equal(1, _toy.Unloads);
    }

    private AssetContainer<TemplateReference, ObjectTemplate> Get(TemplateReference reference) => _fixture.Await(Start(reference));

    private Task<AssetContainer<TemplateReference, ObjectTemplate>> Start(TemplateReference reference) =>
        _fixture.Start(() => _fixture.Service.GetContainer<TemplateReference, ObjectTemplate>(reference));

    private sealed class InjectedToy : Component
    {
        private AssetsFixtureMarker? _marker;

        public bool WasInjectedBeforeAwake { get; private set; }

        /// <summary>
        /// Called by the container when it injects the component; the marker is only there to show
        /// that this has happened.
        /// </summary>
        public void Construct(Squishbox.Engine.DI.DiContainer container) => _marker = new AssetsFixtureMarker();

        /// <summary>
        /// Reads the marker at the moment of waking, so an injection that came later would leave
        /// this false.
        /// </summary>
        protected override void Awake() => WasInjectedBeforeAwake = _marker is not null;
    }

    private sealed class AssetsFixtureMarker;
}
