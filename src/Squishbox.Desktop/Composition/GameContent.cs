using Configs.Ads;
using Configs.Analytics;
using Configs.Audio;
using Configs.RemoteConfig;
using Configs.Squishes;
using Game.Content;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Audio;
using Squishbox.Engine.Rendering;

namespace Squishbox.Desktop.Composition;

/// <summary>
/// The game's authored content: the asset catalogue over the content folder, the five
/// configuration assets (keys and unit ids from the settings, the rest from content files).
/// </summary>
public sealed class GameContent
{
    public const string CONTENT_FOLDER = "Content";
    public const string REMOTE_CONFIG_DEFAULTS = "remote-config-defaults.json";

    private GameContent(AssetCatalogue catalogue, AdsConfig ads, AnalyticsConfig analytics, RemoteConfigDefaults remoteConfigDefaults,
        AudioConfig audio, SquishesCategoriesConfig categories, ToyTemplates toys)
    {
        Toys = toys;
        Catalogue = catalogue;
        Ads = ads;
        Analytics = analytics;
        RemoteConfigDefaults = remoteConfigDefaults;
        Audio = audio;
        Categories = categories;
    }

    public AssetCatalogue Catalogue { get; }

    /// <summary>The toys' templates, which make each toy's mesh and springs once.</summary>
    public ToyTemplates Toys { get; }

    public AdsConfig Ads { get; }

    public AnalyticsConfig Analytics { get; }

    public RemoteConfigDefaults RemoteConfigDefaults { get; }

    public AudioConfig Audio { get; }

    public SquishesCategoriesConfig Categories { get; }

    /// <summary>
    /// The content of <paramref name="folder"/> (as <see cref="ContentFolder.Read"/> read it), the
    /// toys' pictures through <paramref name="textures"/>, and the toy sounds on <paramref name="mixer"/>
    /// from <paramref name="sources"/> (made by <see cref="SoundMakers"/>).
    /// </summary>
    public static GameContent Load(ContentFolder folder, DesktopSettings settings, AudioMixer mixer, ITextureLoader textures,
        IReadOnlyList<AudioSourceItem> sources)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(settings);
        var catalogue = folder.Catalogue;
        SquishContent.RegisterPictures(catalogue, textures);
        var units = new AdsUnitsIds(settings.Ads.RewardedId, settings.Ads.InterstitialId, settings.Ads.BannerId);
        var keys = new AnalyticsKeys(settings.ApiToken ?? "", settings.Analytics.AmplitudeApiKey,
            settings.Analytics.AppsFlyerAppId, settings.Analytics.AppsFlyerDevKey);
        var sounds = new AudioConfig(mixer, sources);
        return new GameContent(
            catalogue,
            new AdsConfig(settings.Ads.SdkKey, units, units),
            new AnalyticsConfig(keys, keys),
            folder.RemoteConfigDefaults,
            sounds,
            folder.Categories,
            folder.Toys);
    }

    /// <summary>One maker a sound kind: each synthesises its clip, so they can run side by side.</summary>
    public static IReadOnlyList<Func<AudioSourceItem>> SoundMakers() =>
    [
        () => new AudioSourceItem(AudioSourceType.ElasticStretch, AudioSourceComponent.CreateTemplate("ElasticStretch", ToySounds.StretchSource())),
        () => new AudioSourceItem(AudioSourceType.Slap, AudioSourceComponent.CreateTemplate("Slap", ToySounds.SlapSource())),
        () => new AudioSourceItem(AudioSourceType.Music, AudioSourceComponent.CreateTemplate("Music", ToySounds.MusicSource())),
        () => new AudioSourceItem(AudioSourceType.Click, AudioSourceComponent.CreateTemplate("Click", ToySounds.ClickSource())),
        () => new AudioSourceItem(AudioSourceType.Chime, AudioSourceComponent.CreateTemplate("Chime", ToySounds.ChimeSource())),
    ];
}
