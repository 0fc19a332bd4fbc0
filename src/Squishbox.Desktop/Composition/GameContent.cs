using Configs.Ads;
using Configs.Analytics;
using Configs.Audio;
using Configs.RemoteConfig;
using Configs.Squishes;
using Game.Content;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Audio;
using Squishbox.Engine.Rendering;
using UI.Look;

namespace Squishbox.Desktop.Composition;

/// <summary>
/// The game's authored content: the asset catalogue over the content folder, the five
/// configuration assets (keys and unit ids from the settings, the rest from content files), the
/// toys' templates and pictures.
/// </summary>
public sealed class GameContent
{
    public const string CONTENT_FOLDER = "Content";
    public const string REMOTE_CONFIG_DEFAULTS = "remote-config-defaults.json";

    private GameContent(AssetCatalogue catalogue, AdsConfig ads, AnalyticsConfig analytics, RemoteConfigDefaults remoteConfigDefaults,
        AudioConfig audio, SquishesCategoriesConfig categories)
    {
        Catalogue = catalogue;
        Ads = ads;
        Analytics = analytics;
        RemoteConfigDefaults = remoteConfigDefaults;
        Audio = audio;
        Categories = categories;
    }

    public AssetCatalogue Catalogue { get; }

    public AdsConfig Ads { get; }

    public AnalyticsConfig Analytics { get; }

    public RemoteConfigDefaults RemoteConfigDefaults { get; }

    public AudioConfig Audio { get; }

    public SquishesCategoriesConfig Categories { get; }

    /// <summary>
    /// Reads the content under <paramref name="baseDirectory"/>/Content. The toys' templates are
    /// made by code; without a category list file the categories come from the toy library.
    /// </summary>
    public static GameContent Load(string baseDirectory, DesktopSettings settings, AudioMixer mixer,
        Func<IconPicture, ICanvasTexture> makeTexture)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var catalogue = new AssetCatalogue(Path.Combine(baseDirectory, CONTENT_FOLDER));
        new ToyTemplates().Register(catalogue);
        RegisterPictures(catalogue, makeTexture);
        var categories = File.Exists(catalogue.Resolve(ToyLibrary.CATEGORIES_LIST))
            ? SquishesCategoriesContent.Register(catalogue, ToyLibrary.CATEGORIES_LIST)
            : RegisterLibraryCategories(catalogue);
        var units = new AdsUnitsIds(settings.Ads.RewardedId, settings.Ads.InterstitialId, settings.Ads.BannerId);
        var keys = new AnalyticsKeys(settings.Services.ApiToken ?? "", settings.Analytics.AmplitudeApiKey,
            settings.Analytics.AppsFlyerAppId, settings.Analytics.AppsFlyerDevKey);
        return new GameContent(
            catalogue,
            new AdsConfig(settings.Ads.SdkKey, units, units),
            new AnalyticsConfig(keys, keys),
            RemoteConfigDefaults.Load(catalogue.Resolve(REMOTE_CONFIG_DEFAULTS)),
            new AudioConfig(mixer, []),
            categories);
    }

    private static void RegisterPictures(AssetCatalogue catalogue, Func<IconPicture, ICanvasTexture> makeTexture)
    {
        foreach (var category in ToyLibrary.Categories)
        {
            var icon = ToyLibrary.IconOf(category.Alias).Key;
            if (!catalogue.TryGetSource(icon, out _))
                catalogue.Add(icon, new PaintedPictureSource(category.Alias, category.Toys[0].Color, makeTexture));
            foreach (var toy in category.Toys)
            {
                var preview = ToyLibrary.PreviewOf(toy.Alias).Key;
                if (!catalogue.TryGetSource(preview, out _))
                    catalogue.Add(preview, new PaintedPictureSource(toy.Alias, toy.Color, makeTexture));
            }
        }
    }

    private static SquishesCategoriesConfig RegisterLibraryCategories(AssetCatalogue catalogue)
    {
        var references = new List<AssetReference>();
        foreach (var category in ToyLibrary.Categories)
        {
            var key = $"{ToyLibrary.CATEGORIES_FOLDER}/{category.Alias}";
            catalogue.Add(key, new LibraryCategorySource(category));
            references.Add(new AssetReference(key));
        }

        return new SquishesCategoriesConfig(references);
    }
}
