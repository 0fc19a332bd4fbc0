namespace Squishbox.Engine.Assets;

/// <summary>
/// Names one loadable asset by its catalogue key. Records refer to assets through these rather
/// than holding the assets, so a record can be authored, compared and stored before anything is
/// loaded; the asset loader resolves the key. Two references are equal when they are of the same
/// kind and name the same key (ordinal comparison).
/// </summary>
public record AssetReference
{
    public AssetReference(string key)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(key);
        Key = key;
    }

    /// <summary>The asset's key in the catalogue.</summary>
    public string Key { get; }

    public sealed override string ToString() => $"{GetType().Name}({Key})";
}
