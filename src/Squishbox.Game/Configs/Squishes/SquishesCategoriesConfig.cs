using Squishbox.Engine.Assets;

namespace Configs.Squishes;

/// <summary>The category assets to load, in their default order (before remote sorting).</summary>
public sealed class SquishesCategoriesConfig
{
    private readonly IReadOnlyList<AssetReference> _categoriesReferences;

    public SquishesCategoriesConfig(IReadOnlyList<AssetReference> categoriesReferences)
    {
        ArgumentNullException.ThrowIfNull(categoriesReferences);
        _categoriesReferences = categoriesReferences;
    }

    public IReadOnlyList<AssetReference> CategoriesReferences => _categoriesReferences;
}
