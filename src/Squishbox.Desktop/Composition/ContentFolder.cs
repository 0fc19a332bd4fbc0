using Configs.RemoteConfig;
using Configs.Squishes;
using Game.Content;
using Squishbox.Engine.Assets;

namespace Squishbox.Desktop.Composition;

/// <summary>
/// The content folder as read: the catalogue over it with the category assets and the toys'
/// templates registered, the category list and the remote-configuration defaults. Reading it
/// needs no window, store or device, so a launch reads it on a worker.
/// </summary>
public sealed class ContentFolder
{
    private ContentFolder(AssetCatalogue catalogue, ToyTemplates toys, SquishesCategoriesConfig categories, RemoteConfigDefaults remoteConfigDefaults)
    {
        Catalogue = catalogue;
        Toys = toys;
        Categories = categories;
        RemoteConfigDefaults = remoteConfigDefaults;
    }

    public AssetCatalogue Catalogue { get; }

    /// <summary>The toys' templates, which make each toy's mesh and springs once.</summary>
    public ToyTemplates Toys { get; }

    public SquishesCategoriesConfig Categories { get; }

    public RemoteConfigDefaults RemoteConfigDefaults { get; }

    /// <summary>Reads <paramref name="baseDirectory"/>/Content: the category list and the remote-configuration defaults.</summary>
    public static ContentFolder Read(string baseDirectory)
    {
        var catalogue = new AssetCatalogue(Path.Combine(baseDirectory, GameContent.CONTENT_FOLDER));
        var toys = new ToyTemplates();
        var categories = SquishContent.Register(catalogue, toys);
        // The first start-up steps load the category assets and write the defaults out as a
        // document on the main thread: the categories are read here instead, and the defaults'
        // contract, finished on first use and kept by the options, is finished here.
        foreach (var reference in categories.CategoriesReferences)
        {
            if (catalogue.TryGetSource(reference.Key, out var source) && source is JsonAssetSource<SquishesCategory> category)
                category.ReadAhead();
        }

        RemoteRecords.WriteOptions.GetTypeInfo(typeof(RemoteConfigDefaults));
        return new ContentFolder(catalogue, toys, categories, RemoteConfigDefaults.Load(catalogue.Resolve(GameContent.REMOTE_CONFIG_DEFAULTS)));
    }
}
