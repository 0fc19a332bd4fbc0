using Squishbox.Engine.Ads;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Runtime;
using Squishbox.Platform.Desktop.Ads;

namespace Squishbox.Desktop.Ads;

/// <summary>
/// Drives the desktop network the way the game's adapter would, for one kind of ad: initialise,
/// load, show as soon as it is ready, and after each close load and show again, so the preview
/// can be played with. Starts in the first frame, on the main thread, where the network's
/// answers come back.
/// </summary>
public sealed class AdPreviewScript : IUpdatable
{
    public const string INTERSTITIAL_UNIT = "preview-interstitial";
    public const string REWARDED_UNIT = "preview-rewarded";
    public const string BANNER_UNIT = "preview-banner";

    private readonly DesktopMaxSdk _sdk;
    private readonly AdPreviewKind _kind;
    private bool _started;

    public AdPreviewScript(DesktopMaxSdk sdk, AdPreviewKind kind)
    {
        _sdk = sdk;
        _kind = kind;
        sdk.SdkInitialized += OnInitialized;
        sdk.InterstitialLoaded += id => ShowWhenPreviewed(AdPreviewKind.Interstitial, () => sdk.ShowInterstitial(id));
        sdk.InterstitialHidden += id => sdk.LoadInterstitial(id);
        sdk.InterstitialLoadFailed += (id, _) => sdk.LoadInterstitial(id);
        sdk.RewardedAdLoaded += id => ShowWhenPreviewed(AdPreviewKind.Rewarded, () => sdk.ShowRewardedAd(id));
        sdk.RewardedAdHidden += id => sdk.LoadRewardedAd(id);
        sdk.RewardedAdLoadFailed += (id, _) => sdk.LoadRewardedAd(id);
    }

    public void Update()
    {
        if (_started)
            return;
        _started = true;
        _sdk.SetSdkKey("preview");
        _sdk.InitializeSdk();
    }

    private void OnInitialized()
    {
        if (_kind is AdPreviewKind.Interstitial or AdPreviewKind.Debugger)
            _sdk.LoadInterstitial(INTERSTITIAL_UNIT);
        if (_kind is AdPreviewKind.Rewarded or AdPreviewKind.Debugger)
            _sdk.LoadRewardedAd(REWARDED_UNIT);
        if (_kind is AdPreviewKind.Banner or AdPreviewKind.Debugger)
        {
            _sdk.CreateBanner(BANNER_UNIT, BannerPosition.BottomCenter);
            _sdk.SetBannerBackgroundColor(BANNER_UNIT, Color.White);
            _sdk.ShowBanner(BANNER_UNIT);
        }

        if (_kind == AdPreviewKind.Debugger)
            _sdk.ShowMediationDebugger();
    }

    private void ShowWhenPreviewed(AdPreviewKind kind, Action show)
    {
        if (_kind == kind)
            show();
    }
}
