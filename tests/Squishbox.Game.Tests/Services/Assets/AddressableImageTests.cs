/*
 * Checks how `AddressableImage` loads, swaps and gives back the sprite of the picture beside it.
 * The catalogue maps the keys "a" and "b" to sources whose sprites carry the same names, and
 * `FakeImage` records each write, so a test can compare the exact order of hiding and showing.
 * `Attempts`, `Unloads` and `IsKeyLoaded` show whether the asset is still held. Calls are begun
 * with `Start` and completed by stepping frames in `Await`, which lets a test look at the state in
 * between.
 */
using Squishbox.Engine.Assets;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Scenes;
using UI.Components.AddressableImage;

namespace Squishbox.Game.Tests.Services.Assets;

public class AddressableImageTests
{
    private readonly AssetsFixture _fixture = new();
    private readonly FakeSource _a = new(() => new Sprite("a", new Texture()));
    private readonly FakeSource _b = new(() => new Sprite("b", new Texture()));
    private readonly SpriteReference _refA = new("a");
    private readonly SpriteReference _refB = new("b");
    private readonly FakeImage _picture;
    private readonly AddressableImage _image;

    public AddressableImageTests()
    {
        _fixture.Catalogue.Add("a", _a);
        _fixture.Catalogue.Add("b", _b);
        var target = new SceneObject("Preview");
        _picture = target.AddComponent<FakeImage>();
        _image = _fixture.App.AddComponent<AddressableImage>(target);
        // The object joins the scene once both components are on it. By the time a test begins,
        // the image has already written its alpha of 0 to the picture.
        _fixture.Scene.AddRoot(target);
    }

    [Fact]
    public void A_picture_without_a_sprite_starts_transparent_and_turns_opaque_white_when_shown()
    {
        Assert.Equal(["alpha 0"], _picture.Changes);

        Show(_refA);

        Assert.Equal("a", _picture.Sprite?.Name);
        Assert.Equal(Color.White, _picture.Color);
    }

    [Fact]
    public void Showing_the_same_reference_again_neither_reloads_nor_flickers()
    {
        Show(_refA);
        _picture.Changes.Clear();

        var again = _fixture.Start(() => _image.SetSpriteReference(_refA));

        // No frame is stepped, so the call has to be complete when it returns.
        Assert.True(again.IsCompletedSuccessfully);
        Assert.Empty(_picture.Changes);
        Assert.Single(_a.Attempts);
    }

    [Fact]
    public void Switching_hides_the_old_picture_at_once_and_shows_the_new_one_when_loaded()
    {
        Show(_refA);
        _picture.Changes.Clear();

        var switching = _fixture.Start(() => _image.SetSpriteReference(_refB));

        // Checked before any frame runs: hiding, clearing and unloading happen inside the call
        // itself, not when the new sprite arrives.
        Assert.Equal(["alpha 0", "sprite none"], _picture.Changes);
        Assert.Equal(1, _a.Unloads);
        _fixture.Await(switching);
        Assert.Equal(["alpha 0", "sprite none", "sprite b", "alpha 1"], _picture.Changes);
    }

    [Fact]
    public void A_picture_superseded_while_loading_is_handed_back_unseen()
    {
        // Both requests start without a frame between them, so "a" is already outdated when its
        // load finishes.
        var first = _fixture.Start(() => _image.SetSpriteReference(_refA));
        var second = _fixture.Start(() => _image.SetSpriteReference(_refB));
        _fixture.Await(Task.WhenAll(first, second));

        Assert.Equal("b", _picture.Sprite?.Name);
        Assert.DoesNotContain("sprite a", _picture.Changes);
        Assert.False(_fixture.Loader.IsKeyLoaded("a"));
    }

    [Fact]
    public void Destroying_the_image_hands_its_sprite_back()
    {
        Show(_refA);

        _image.SceneObject.Destroy();
        _fixture.Step();

        Assert.False(_fixture.Loader.IsKeyLoaded("a"));
    }

    [Fact]
    public void A_picture_set_before_its_object_wakes_is_kept_when_it_wakes()
    {
        var dormant = new SceneObject("Dormant");
        // Inactive before it joins the scene, so the image has not woken when the sprite is set.
        // Waking makes an empty picture transparent, and doing so here would hide a sprite that is
        // already shown.
        dormant.SetActive(false);
        var picture = dormant.AddComponent<FakeImage>();
        var image = _fixture.App.AddComponent<AddressableImage>(dormant);
        _fixture.Scene.AddRoot(dormant);

        _fixture.Await(_fixture.Start(() => image.SetSpriteReference(_refA)));
        dormant.SetActive(true);

        Assert.Equal("a", picture.Sprite?.Name);
        Assert.Equal(1f, picture.Color.A);
    }

    private void Show(SpriteReference reference) => _fixture.Await(_fixture.Start(() => _image.SetSpriteReference(reference)));

    private sealed class Texture : ICanvasTexture
    {
        public int Width => 1;

        public int Height => 1;
    }
}
