using Squishbox.Engine.Assets;

namespace Services.Assets.Containers;

/// <summary>What the assets service needs of any container, whatever its asset type.</summary>
public interface IAssetContainer
{
    AssetReference Reference { get; }

    /// <summary>Live instances made from the asset.</summary>
    int RefsCount { get; }
}
