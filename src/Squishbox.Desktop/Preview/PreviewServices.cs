/*
 * Lets one object answer for nine service interfaces, so the screens share a single in-memory
 * state. AddCategory fills the catalogue and seeds each toy's progress; the squish methods then
 * read and change that progress, keyed by toy alias, while the ad unlock records aliases in a
 * second set. Settings are plain flags, and the remaining calls mostly log or return fixed
 * answers. Nothing is written to disk, so a new instance starts empty.
 */
using Configs.Squishes;
using OrvaneSdk.Pivotra.Parameters;
using Services.Ads;
using Services.Analytics;
using Configs.Audio;
using Services.Audio;
using Services.Music;
using Squishbox.Engine.Audio;
using Services.RateUs;
using Services.RemoteConfig;
using Services.Settings;
using Services.Squishes;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Platform;

namespace Squishbox.Desktop.Preview;

/// <summary>
/// In-memory stand-ins for the services the screens call, with a small sample catalogue, so the
/// screens can be looked at before the app's composition exists. Calls are written to the log.
/// </summary>
internal sealed class PreviewServices(ILog log)
    : ISquishesService, IAdsService, IAnalyticsService, IRemoteConfigService, ISettingsService, IRateUsService, ILinkOpener, IMusicService, IAudioService
{
    /// <summary>
    /// Both collections are keyed by alias alone, across categories, so two toys with the same
    /// alias would share progress and unlock state.
    /// </summary>
    private readonly Dictionary<string, float> _progress = [];
    private readonly HashSet<string> _watched = [];
    private bool _music = true;
    private bool _sfx = true;
    private bool _vibration;

    public List<SquishesCategory> CategoryList { get; } = [];

    public IReadOnlyList<SquishesCategory>? Categories => CategoryList;

    public float SquishLevelGoal => 10f;

    bool IAdsService.IsAdsEnabled => true;

    bool IAdsService.IsInterstitialAvailable => true;

    bool IAdsService.IsRewardedAvailable => true;

    public SquishesCategory AddCategory(string name, string alias, params (string Alias, int ToOpen, SquishAccessType Access, float Progress)[] toys)
    {
        // Asset keys are built from aliases: a toy "cat" in category "pets" gets "preview/cat" and
        // "toy/cat", and the category gets "category/pets". Sprites and templates must be
        // registered under those keys to be found.
        var configs = toys.Select(t => new SquishConfig(t.Alias, t.Access, new SpriteReference("preview/" + t.Alias),
            new TemplateReference("toy/" + t.Alias), t.ToOpen)).ToArray();
        // Seeds are stored as given, without the cap that AddSquishProgress applies.
        foreach (var toy in toys)
            _progress[toy.Alias] = toy.Progress;
        var category = new SquishesCategory(name, alias, new SpriteReference("category/" + alias), configs);
        CategoryList.Add(category);
        return category;
    }

    public Task Bootstrap() => Task.CompletedTask;

    /// <summary>
    /// Counts finished toys rather than summing progress: with a goal of 10, toys at 10, 4 and 0
    /// give 1.
    /// </summary>
    public int GetCategoryProgress(SquishesCategory category) =>
        category.SquishesConfigs.Count(s => GetSquishProgress(s) >= SquishLevelGoal);

    public float GetSquishProgress(SquishConfig squish) => _progress.GetValueOrDefault(squish.Alias);

    /// <summary>
    /// A toy with no entry starts from 0, and the sum stops at the goal: 9.5 plus 2 is stored as
    /// 10.
    /// </summary>
    public void AddSquishProgress(SquishConfig squish, float impact) =>
        _progress[squish.Alias] = Math.Min(SquishLevelGoal, GetSquishProgress(squish) + impact);

    public bool GetSquishAdsWatchedStatus(SquishConfig squish) => _watched.Contains(squish.Alias);

    /// <summary>
    /// Grants at once and remembers the alias, so GetSquishAdsWatchedStatus returns true for this
    /// toy from then on.
    /// </summary>
    public Task<bool> TryUnlockSquishByAds(SquishConfig squish)
    {
        log.Info($"Preview: rewarded ad for {squish.Alias} granted");
        _watched.Add(squish.Alias);
        return Task.FromResult(true);
    }

    public Task<bool> TryShowInterstitial()
    {
        log.Info("Preview: interstitial requested");
        // False although IsInterstitialAvailable is true, so callers take their path for an ad
        // that was not shown.
        return Task.FromResult(false);
    }

    /// <summary>
    /// Succeeds without recording anything, unlike TryUnlockSquishByAds.
    /// </summary>
    public Task<bool> TryShowRewarded() => Task.FromResult(true);

    public void ShowDebugMenu() => log.Info("Preview: ads debug menu");

    public void ShowBanner() => log.Info("Preview: banner shown");

    public void HideBanner() => log.Info("Preview: banner hidden");

    public void SetAdsEnabled(bool state) => log.Info($"Preview: ads enabled {state}");

    public void TrackEvent(string category, string action, OrderedDictionary<string, object>? parameters, OrderedDictionary<string, object>? options) =>
        log.Info($"Preview: event {category}_{action}");

    public void TrackItemEvent(SquishesCategory category, SquishConfig config, string action, OrderedDictionary<string, object>? parameters) =>
        log.Info($"Preview: event item_{category.Alias}_{action} ({config.Alias})");

    /// <summary>
    /// Each value has the type its key's reader gets: JSON array text, a long, or a string. Any
    /// other key yields a variant built from null instead of throwing.
    /// </summary>
    public ParameterVariant GetValue(string key) => new(key switch
    {
        "bannerScreens" => "[\"Main\"]",
        "crossPromoIndex" => 1L,
        "crossPromoLink" => "https://example.com/",
        _ => null,
    });

    /// <summary>
    /// Implemented explicitly because it returns void, while the public Bootstrap returns a Task
    /// and C# cannot overload on return type alone.
    /// </summary>
    void ISettingsService.Bootstrap()
    {
    }

    public bool GetVibrationStatus() => _vibration;

    public void SetVibrationStatus(bool isEnabled) => _vibration = isEnabled;

    public bool GetMusicStatus() => _music;

    public void SetMusicStatus(bool isEnabled) => _music = isEnabled;

    public bool GetSFXStatus() => _sfx;

    public void SetSFXStatus(bool isEnabled) => _sfx = isEnabled;

    public void Play() => log.Info("Preview: music plays");

    // The previews are silent.
    public IAudioSource? GetSource(AudioSourceType sourceType) => null;

    /// <summary>
    /// GetSource hands out no source, but one passed in here is still disposed, so the caller must
    /// not use it afterwards.
    /// </summary>
    public void ReleaseSource(IAudioSource source) => source.Dispose();

    public void SetMusicLevel(float level)
    {
    }

    public void SetSFXLevel(float level)
    {
    }

    public bool RequestReview()
    {
        log.Info("Preview: review requested");
        return true;
    }

    public bool OpenLink(string link)
    {
        log.Info($"Preview: open {link}");
        return true;
    }
}
