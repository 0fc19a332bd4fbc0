namespace Squishbox.Engine.Assets;

/// <summary>A reference to a picture (a sprite); see <see cref="AssetReference"/>.</summary>
public sealed record SpriteReference : AssetReference
{
    public SpriteReference(string key)
        : base(key)
    {
    }
}
