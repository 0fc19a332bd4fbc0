/*
 * Plays the part of the ads, analytics, settings, audio and other services for the UI tests, and
 * writes the actions worth checking as short texts into one shared list. Because that list is
 * common to them, a test can check the order of calls across services. Plain reads, audio source
 * handling and rewarded ads leave no entry. Answers come from settable properties, which tests
 * adjust before the screen asks.
 */
using Configs.Squishes;
using OrvaneSdk.Pivotra.Parameters;
using Services.Ads;
using Services.Analytics;
using Configs.Audio;
using Services.Audio;
using Services.Music;
using Squishbox.Engine.Audio;
using Squishbox.Game.Tests.Fakes;
using Services.RateUs;
using Services.RemoteConfig;
using Services.Settings;
using Squishbox.Engine.Platform;

namespace Squishbox.Game.Tests.UI.Fakes;

/// <summary>The services the screens call, recording every call in one ordered log.</summary>
internal sealed class RecordingServices : IAdsService, IAnalyticsService, IRemoteConfigService, ISettingsService, IRateUsService, ILinkOpener, IMusicService,
    IAudioService
{
    public List<string> Calls { get; } = [];

    public Dictionary<string, object?> Remote { get; } = new()
    {
        ["bannerScreens"] = "",
        ["crossPromoIndex"] = -1L,
        ["crossPromoLink"] = "https://example.test/other-app",
    };

    public bool Music { get; set; } = true;

    public bool Sfx { get; set; } = true;

    public bool Vibration { get; set; } = true;

    /// <summary>
    /// The comparison is by exact case, and the query is lazy: it runs over the log when
    /// enumerated, so it also sees calls added after it was created. The prefix "ads banner" finds
    /// both show and hide.
    /// </summary>
    public IEnumerable<string> Matching(string prefix) => Calls.Where(c => c.StartsWith(prefix, StringComparison.Ordinal));

    bool IAdsService.IsAdsEnabled => true;

    bool IAdsService.IsInterstitialAvailable => true;

    bool IAdsService.IsRewardedAvailable => true;

    Task IAdsService.Bootstrap() => Task.CompletedTask;

    public Task<bool> TryShowInterstitial()
    {
        Calls.Add("ads interstitial");
        // The task is already complete, so a caller that awaits it carries on without a frame in
        // between.
        return Task.FromResult(true);
    }

    public Task<bool> TryShowRewarded() => Task.FromResult(false);

    public void ShowDebugMenu() => Calls.Add("ads debug menu");

    public void ShowBanner() => Calls.Add("ads banner show");

    public void HideBanner() => Calls.Add("ads banner hide");

    public void SetAdsEnabled(bool state) => Calls.Add($"ads enabled {state}");

    Task IAnalyticsService.Bootstrap() => Task.CompletedTask;

    /// <summary>
    /// Only the presence of extra data is kept, as a trailing " +", so a test can tell that
    /// parameters were passed but not which.
    /// </summary>
    public void TrackEvent(string category, string action, OrderedDictionary<string, object>? parameters, OrderedDictionary<string, object>? options) =>
        Calls.Add($"event {category} {action}{(parameters is null && options is null ? "" : " +")}");

    /// <summary>
    /// Toy bunny in category animals with action opened gives "item animals/bunny opened".
    /// </summary>
    public void TrackItemEvent(SquishesCategory category, SquishConfig config, string action, OrderedDictionary<string, object>? parameters) =>
        Calls.Add($"item {category.Alias}/{config.Alias} {action}{(parameters is null ? "" : " +")}");

    Task IRemoteConfigService.Bootstrap() => Task.CompletedTask;

    /// <summary>
    /// The value is looked up at each call, and an unknown key yields a variant around null instead
    /// of throwing.
    /// </summary>
    public ParameterVariant GetValue(string key) => new(Remote.GetValueOrDefault(key));

    void ISettingsService.Bootstrap()
    {
    }

    public bool GetVibrationStatus() => Vibration;

    /// <summary>
    /// Setting through the service is logged, while writing the Vibration property is not, so a
    /// test can prepare a state without adding to the log.
    /// </summary>
    public void SetVibrationStatus(bool isEnabled)
    {
        Vibration = isEnabled;
        Calls.Add($"settings vibration {isEnabled}");
    }

    public bool GetMusicStatus() => Music;

    public void SetMusicStatus(bool isEnabled)
    {
        Music = isEnabled;
        Calls.Add($"settings music {isEnabled}");
    }

    public bool GetSFXStatus() => Sfx;

    public void SetSFXStatus(bool isEnabled)
    {
        Sfx = isEnabled;
        Calls.Add($"settings sfx {isEnabled}");
    }

    /// <summary>What <see cref="RequestReview"/> answers: whether a page opened.</summary>
    public bool ReviewOpens { get; set; } = true;

    /// <summary>
    /// The request is logged even when ReviewOpens makes it answer false.
    /// </summary>
    public bool RequestReview()
    {
        Calls.Add("rate review");
        return ReviewOpens;
    }

    /// <summary>What <see cref="OpenLink"/> answers: whether the link opened.</summary>
    public bool LinksOpen { get; set; } = true;

    public void Play() => Calls.Add("music play");

    /// <summary>The sources handed out by <see cref="GetSource"/>, by kind.</summary>
    public Dictionary<AudioSourceType, RecordingAudioSource> Sources { get; } = [];

    public IAudioSource? GetSource(AudioSourceType sourceType)
    {
        // Each call makes a new source with a one-sample silent clip named after its kind. Sources
        // keeps only the latest per kind, so asking twice replaces the entry.
        var source = new RecordingAudioSource(new AudioSourceTemplate { Clip = AudioClip.FromSamples(sourceType.ToString(), [0f], 44100) });
        Sources[sourceType] = source;
        return source;
    }

    /// <summary>
    /// The source is disposed but stays in Sources, where a test can still inspect it.
    /// </summary>
    public void ReleaseSource(IAudioSource source) => source.Dispose();

    public void SetMusicLevel(float level) => Calls.Add($"music level {level}");

    public void SetSFXLevel(float level) => Calls.Add($"sfx level {level}");

    public bool OpenLink(string link)
    {
        Calls.Add($"link {link}");
        return LinksOpen;
    }
}
