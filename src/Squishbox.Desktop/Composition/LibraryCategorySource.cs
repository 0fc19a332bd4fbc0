using Game.Content;
using Squishbox.Engine.Assets;

namespace Squishbox.Desktop.Composition;

/// <summary>A category asset made from the toy library, for builds whose content folder has no category files.</summary>
public sealed class LibraryCategorySource(CategoryDefinition category) : IAssetSource
{
    public object Load() => ToyLibrary.CategoryOf(category);

    public void Unload(object asset)
    {
    }
}
