namespace Squishbox.Engine.Assets;

/// <summary>
/// A reference to an object template (a "prefab": code or content that builds an object tree);
/// see <see cref="AssetReference"/>.
/// </summary>
public sealed record TemplateReference : AssetReference
{
    public TemplateReference(string key)
        : base(key)
    {
    }
}
