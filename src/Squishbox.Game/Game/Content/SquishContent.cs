using Configs.Squishes;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Rendering;

namespace Game.Content;

/// <summary>
/// Registers the game's content in a catalogue whose root holds the files of
/// <see cref="ContentFiles"/>: the category list and assets, a template per toy
/// (<see cref="ToyLibrary.TemplateOf"/>), a preview sprite per toy (<see cref="ToyLibrary.PreviewOf"/>)
/// and an icon sprite per category (<see cref="ToyLibrary.IconOf"/>). Only names are registered;
/// nothing is read, built or baked until it is loaded.
/// </summary>
public static class SquishContent
{
    /// <summary>The category list, the category assets and the toys' templates.</summary>
    public static SquishesCategoriesConfig Register(AssetCatalogue catalogue, ToyTemplates templates)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        ArgumentNullException.ThrowIfNull(templates);
        var config = SquishesCategoriesContent.Register(catalogue, ToyLibrary.CATEGORIES_LIST);
        templates.Register(catalogue);
        return config;
    }

    /// <summary>The previews and icons, as sprites made by <paramref name="textures"/> when they are loaded.</summary>
    public static void RegisterPictures(AssetCatalogue catalogue, ITextureLoader textures)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        ArgumentNullException.ThrowIfNull(textures);
        foreach (var category in ToyLibrary.Categories)
        {
            var icon = ToyLibrary.IconOf(category.Alias).Key;
            catalogue.AddSprite(icon, icon + ".png", textures);
            foreach (var toy in category.Toys)
            {
                var preview = ToyLibrary.PreviewOf(toy.Alias).Key;
                catalogue.AddSprite(preview, preview + ".png", textures);
            }
        }
    }
}
