using System.Numerics;
using Squishbox.Engine.Ads;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.UI.Controls;
using Squishbox.Engine.UI.Layout;
using static Squishbox.Platform.Desktop.Ads.Views.AdShapes;

namespace Squishbox.Platform.Desktop.Ads.Views;

/// <summary>
/// The full-window dim and the card of one full-screen format. An interstitial's close button
/// shows the seconds left and takes no clicks until its countdown ends; a rewarded ad shows
/// "Reward in N…" over a progress bar and can be closed at any time, after a confirmation while
/// the reward is still to come. The network decides what a close or a click means; this only
/// forwards them.
/// </summary>
internal sealed class FullScreenAdView
{
    public const string CLOSE = "AdClose";
    public const string CALL_TO_ACTION = "AdCallToAction";
    public const string STATUS = "AdRewardStatus";
    public const string REWARD_EARNED = "Reward earned!";
    public const string CLOSE_GLYPH = "×";
    public const string CONFIRM = "AdConfirmClose";
    public const string CONFIRM_CLOSE = "AdConfirmCloseAd";
    public const string CONFIRM_RESUME = "AdConfirmResume";

    private static readonly Vector2 CARD_SIZE = new(900, 1380);

    private readonly AdFormat _format;
    private readonly Action _closeAd;
    private readonly SceneObject _root;
    private readonly Button _close;
    private readonly TextLabel _closeLabel;
    private readonly TextLabel? _status;
    private readonly RectTransform? _progress;
    private readonly CountdownTexts _closeCountdown = new("{0}");
    private readonly CountdownTexts _rewardCountdown = new("Reward in {0}…");
    private readonly SceneObject? _confirm;
    private AdOnScreen? _ad;
    private bool _confirming;

    public FullScreenAdView(SceneObject parent, AdFormat format, HouseAd ad, Action close, Action click)
    {
        _format = format;
        _closeAd = close;
        var root = Stretched(parent, format + "Ad");
        _root = root.SceneObject;
        // The dim catches every pointer, so nothing under the ad reacts while it is up.
        Fill(root, Color.Black.WithAlpha(0.72f), raycastTarget: true);
        var card = At(_root, "Card", new Vector2(0.5f, 0.5f), CARD_SIZE);
        Fill(card, Color.White, 48, raycastTarget: true);

        var badge = Pinned(card.SceneObject, "AdBadge", new Vector2(0, 1), new Vector2(36, -40), new Vector2(96, 56));
        Fill(badge, Color.FromHex("#ffd23f"), 14);
        Text(Stretched(badge.SceneObject, "AdBadgeText"), "Ad", 36, Color.FromHex("#3a2e39"));

        (_close, _closeLabel) = Button(Pinned(card.SceneObject, CLOSE, new Vector2(1, 1), new Vector2(-28, -28), new Vector2(100, 100)),
            Color.FromHex("#3a2e39").WithAlpha(0.75f), 50, CLOSE_GLYPH, 56, Color.White, OnClosePressed);
        // A close that is not open yet keeps its look; the number on it says why.
        _close.DisabledTint = new Color(1f, 1f, 1f, 0.85f);

        if (format == AdFormat.Rewarded)
        {
            var status = Pinned(card.SceneObject, STATUS, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(560, 64));
            _status = Text(status, "", 44, Color.FromHex("#3a2e39"));
            var track = Pinned(card.SceneObject, "RewardTrack", new Vector2(0.5f, 1), new Vector2(0, -108), new Vector2(520, 18));
            Fill(track, Color.FromHex("#e6e1e8"), 9);
            _progress = RectTransform.CreateChild(track.SceneObject, "RewardProgress");
            _progress.AnchorMin = Vector2.Zero;
            _progress.AnchorMax = new Vector2(0, 1);
            _progress.OffsetMin = Vector2.Zero;
            _progress.OffsetMax = Vector2.Zero;
            Fill(_progress, ad.Accent, 9);
        }

        var picture = Pinned(card.SceneObject, "Picture", new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(800, 700));
        Fill(picture, ad.Backdrop, 36);
        ad.DrawPicture(picture.SceneObject);

        Text(Pinned(card.SceneObject, "Title", new Vector2(0.5f, 1), new Vector2(0, -880), new Vector2(820, 100)),
            ad.Title, 84, Color.FromHex("#3a2e39"));
        Text(Pinned(card.SceneObject, "Tagline", new Vector2(0.5f, 1), new Vector2(0, -990), new Vector2(820, 60)),
            ad.Tagline, 42, Color.FromHex("#7a6f79"));
        Button(Pinned(card.SceneObject, CALL_TO_ACTION, new Vector2(0.5f, 0), new Vector2(0, 84), new Vector2(620, 150)),
            ad.Accent, 75, ad.CallToAction, 64, Color.White, click);
        Text(Pinned(card.SceneObject, "Sponsor", new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(820, 40)),
            "Sponsored • Squishbox house ad", 28, Color.FromHex("#a79ea6"));
        if (format == AdFormat.Rewarded)
            _confirm = BuildConfirmation(card.SceneObject, ad.Accent);
        _root.SetActive(false);
    }

    /// <summary>Shows <paramref name="ad"/> when it is of this view's format, hides the view otherwise.</summary>
    public void Show(AdOnScreen? ad, double countdownSeconds)
    {
        if (ad is null || ad.Format != _format)
            ad = null;
        if (!ReferenceEquals(ad, _ad))
            _confirming = false;
        _ad = ad;
        SetActive(_root, ad is not null);
        if (ad is null)
            return;

        _close.Interactable = ad.CanClose;
        _closeLabel.Text = _format == AdFormat.Interstitial && !ad.CanClose ? _closeCountdown.For(ad.SecondsLeft) : CLOSE_GLYPH;
        if (_status is null || _progress is null || _confirm is null)
            return;
        _status.Text = ad.CountdownDone ? REWARD_EARNED : _rewardCountdown.For(ad.SecondsLeft);
        var watched = ad.CountdownDone || countdownSeconds <= 0 ? 1f : (float)Math.Clamp(1 - ad.SecondsLeft / countdownSeconds, 0, 1);
        _progress.AnchorMax = new Vector2(watched, 1);
        // Once the reward is in, there is nothing left to lose.
        _confirming &= !ad.CountdownDone;
        SetActive(_confirm, _confirming);
    }

    // The network keeps counting while the question is up, as a paused player would not.
    private SceneObject BuildConfirmation(SceneObject card, Color accent)
    {
        var veil = Stretched(card, CONFIRM);
        Fill(veil, Color.FromHex("#3a2e39").WithAlpha(0.6f), 48, raycastTarget: true);
        var box = At(veil.SceneObject, "ConfirmBox", new Vector2(0.5f, 0.5f), new Vector2(760, 560));
        Fill(box, Color.White, 40);
        var ink = Color.FromHex("#3a2e39");
        Text(Pinned(box.SceneObject, "ConfirmTitle", new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(700, 80)), "Close the ad?", 64, ink);
        Text(Pinned(box.SceneObject, "ConfirmText", new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(700, 60)),
            "You will not get the reward.", 40, Color.FromHex("#7a6f79"));
        Button(Pinned(box.SceneObject, CONFIRM_RESUME, new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(560, 130)),
            accent, 65, "Keep watching", 54, Color.White, () => _confirming = false);
        Button(Pinned(box.SceneObject, CONFIRM_CLOSE, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(560, 100)),
            Color.Clear, 50, "Close ad", 44, Color.FromHex("#a79ea6"), _closeAd);
        veil.SceneObject.SetActive(false);
        return veil.SceneObject;
    }

    /// <summary>
    /// The phone's back button while this view shows an ad: the close when the close would be
    /// taken, the question's "keep watching" while it is up. False when the view shows nothing.
    /// </summary>
    public bool Back()
    {
        if (_ad is null)
            return false;
        if (_confirming)
            _confirming = false;
        else if (_ad.CanClose)
            OnClosePressed();
        return true;
    }

    private void OnClosePressed()
    {
        if (_format == AdFormat.Rewarded && _ad is { CountdownDone: false })
            _confirming = true;
        else
            _closeAd();
    }
}
