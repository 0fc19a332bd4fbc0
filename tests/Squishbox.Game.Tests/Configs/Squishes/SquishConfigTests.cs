/*
 * Pins the value equality of squish configs and of the asset references inside them. One test
 * changes a single field at a time from a shared config, the other compares references by key and
 * by kind. Config equality depends on reference equality, so a change to the references can break
 * both tests.
 */
using Configs.Squishes;
using Squishbox.Engine.Assets;

namespace Squishbox.Game.Tests.Configs.Squishes;

public class SquishConfigTests
{
    private static readonly SquishConfig BEAR = new("bear", SquishAccessType.Free, new SpriteReference("previews/bear"), new TemplateReference("toys/bear"), 2);

    [Fact]
    public void Configs_are_equal_only_when_all_five_fields_are()
    {
        // Built from new reference objects, so equality can't come from shared instances.
        var sameFromOtherReferences = new SquishConfig("bear", SquishAccessType.Free, new SpriteReference("previews/bear"), new TemplateReference("toys/bear"), 2);

        Assert.Equal(BEAR, sameFromOtherReferences);
        Assert.Equal(BEAR.GetHashCode(), sameFromOtherReferences.GetHashCode());
        // Each line changes one field on a copy, which leaves the shared config as it was; the
        // alias differs only in case.
        Assert.NotEqual(BEAR, BEAR with { SquishesToOpen = 3 });
        Assert.NotEqual(BEAR, BEAR with { AccessType = SquishAccessType.Ads });
        Assert.NotEqual(BEAR, BEAR with { Alias = "Bear" });
        Assert.NotEqual(BEAR, BEAR with { PreviewImageReference = new SpriteReference("previews/cat") });
        Assert.NotEqual(BEAR, BEAR with { PrefabReference = new TemplateReference("toys/cat") });
    }

    [Fact]
    public void References_of_different_kinds_to_one_key_are_different_references()
    {
        Assert.Equal(new SpriteReference("a"), new SpriteReference("a"));
        // The type argument compares both as the base type, so equal keys alone must not be
        // enough.
        Assert.NotEqual<AssetReference>(new SpriteReference("a"), new TemplateReference("a"));
        Assert.NotEqual(new AssetReference("a"), new AssetReference("A"));
        Assert.Throws<ArgumentException>(() => new AssetReference(" "));
    }
}
