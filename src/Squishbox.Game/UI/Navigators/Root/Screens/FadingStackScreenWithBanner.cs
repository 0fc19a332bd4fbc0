using System.Text.Json;
using Configs;
using Services.Ads;
using Services.RemoteConfig;

namespace UI.Navigators.Root.Screens;

/// <summary>
/// A fading root screen that shows or hides the banner ad when it becomes active, by whether
/// its alias is in the remote "bannerScreens" list. An empty list leaves the banner alone.
/// </summary>
public abstract class FadingStackScreenWithBanner : FadingStackScreen
{
    public const string kBannerScreens = "bannerScreens";

    private IAdsService _adsService = null!;
    private List<string>? _bannerScreens;

    public abstract string ScreenAlias { get; }

    /// <summary>Fails (and with it the screen's creation) when "bannerScreens" is not a JSON array of texts.</summary>
    public void Constructor(IAdsService adsService, IRemoteConfigService remoteConfig)
    {
        ArgumentNullException.ThrowIfNull(remoteConfig);
        _adsService = adsService;
        var text = remoteConfig.GetValue(kBannerScreens).StringValue;
        _bannerScreens = string.IsNullOrWhiteSpace(text)
            ? null
            : JsonSerializer.Deserialize(text, ConfigsJsonContext.Default.ListString)
                ?? throw new JsonException($"\"{kBannerScreens}\" is null, not a list of screen aliases");
        if (_bannerScreens?.Contains(null!) == true)
            throw new JsonException($"\"{kBannerScreens}\" holds a null, not only screen aliases");
    }

    public override void OnBecameActive()
    {
        base.OnBecameActive();
        if (_bannerScreens is not { Count: > 0 })
            return;
        if (_bannerScreens.Contains(ScreenAlias, StringComparer.Ordinal))
            _adsService.ShowBanner();
        else
            _adsService.HideBanner();
    }
}
