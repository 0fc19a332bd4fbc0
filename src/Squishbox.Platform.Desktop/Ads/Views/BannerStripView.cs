/*
 * Builds the scene objects of one banner in the constructor and afterwards only mirrors the
 * banner's state. AdsOverlay makes a view for each new entry in the network's banner list and
 * calls Sync on it in every pass of its own. Sync copies visibility and background colour; the
 * edge and the object's name are read once, while building.
 */
using System.Numerics;
using Squishbox.Engine.Ads;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.UI.Controls;
using Squishbox.Engine.UI.Layout;
using static Squishbox.Platform.Desktop.Ads.Views.AdShapes;

namespace Squishbox.Platform.Desktop.Ads.Views;

/// <summary>
/// One banner: a strip across the window at the top or bottom edge, in the banner's background
/// colour, with a one-line house ad centred in the standard banner width. It catches the
/// pointers that land on it, as a real banner would.
/// </summary>
internal sealed class BannerStripView
{
    /// <summary>A phone banner is 50 by 320 points; the canvas is 1080 units across a 360-point phone, 3 units a point.</summary>
    public const float HEIGHT = 150f;

    /// <summary>
    /// 320 points at 3 units each, so a canvas 1080 units wide leaves 60 units of bare strip on
    /// either side.
    /// </summary>
    public const float CONTENT_WIDTH = 960f;

    private readonly BannerAd _banner;
    private readonly SceneObject _root;
    private readonly Image _strip;

    public BannerStripView(SceneObject parent, BannerAd banner)
    {
        _banner = banner;
        // Both anchors and the pivot use this value, so the strip's own edge lies on the window's
        // edge and its height extends inwards: 1 hangs it from the top, 0 stands it on the bottom.
        var edge = banner.Position == BannerPosition.TopCenter ? 1f : 0f;
        var strip = RectTransform.CreateChild(parent, "Banner " + banner.UnitId);
        strip.AnchorMin = new Vector2(0, edge);
        strip.AnchorMax = new Vector2(1, edge);
        strip.Pivot = new Vector2(0.5f, edge);
        strip.AnchoredPosition = Vector2.Zero;
        // The anchors already span the parent's width, so an x of 0 adds nothing to it; in y they
        // coincide, so HEIGHT is the whole height.
        strip.SizeDelta = new Vector2(0, HEIGHT);
        _root = strip.SceneObject;
        _strip = Fill(strip, banner.BackgroundColor, raycastTarget: true);

        var content = At(_root, "BannerContent", new Vector2(0.5f, 0.5f), new Vector2(CONTENT_WIDTH, HEIGHT));
        var line = content.SceneObject;
        var ink = Color.FromHex("#3a2e39");
        var pink = Color.FromHex("#ffc4da");
        // Along the 960 units the icon takes 10 to 114, the texts 140 to 700 and the play button
        // 780 to 950. Widening one means checking its neighbour.
        var icon = Pinned(line, "Icon", new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(104, 104));
        Fill(icon, Color.FromHex("#bfe6ff"), 52);
        var toy = icon.SceneObject;
        Circle(toy, "IconToy", new Vector2(0.5f, 0.42f), 70, pink);
        Box(toy, "IconEarLeft", new Vector2(0.38f, 0.72f), new Vector2(16, 40), pink, 8);
        Box(toy, "IconEarRight", new Vector2(0.62f, 0.72f), new Vector2(16, 40), pink, 8);
        Circle(toy, "IconEyeLeft", new Vector2(0.42f, 0.46f), 10, ink);
        Circle(toy, "IconEyeRight", new Vector2(0.58f, 0.46f), 10, ink);
        Text(Pinned(line, "Headline", new Vector2(0, 0.5f), new Vector2(140, 14), new Vector2(560, 60)),
            "Squish Party! 50 plush pals", 40, ink, TextAlignment.Left);
        Text(Pinned(line, "Subline", new Vector2(0, 0.5f), new Vector2(140, -32), new Vector2(560, 40)),
            "Free to play • Squishbox house ad", 28, Color.FromHex("#7a6f79"), TextAlignment.Left);
        var play = Pinned(line, "BannerPlay", new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(170, 84));
        Fill(play, Color.FromHex("#ff6f91"), 42);
        Text(Stretched(play.SceneObject, "BannerPlayText"), "PLAY", 40, Color.White);
        // Pinned to the strip, not to the centred content, so the badge keeps to the window's left
        // side however wide the window is.
        var badge = Pinned(_root, "BannerAdBadge", new Vector2(0, 1), new Vector2(6, -6), new Vector2(56, 32));
        Fill(badge, Color.FromHex("#ffd23f"), 6);
        Text(Stretched(badge.SceneObject, "BannerAdBadgeText"), "Ad", 24, ink);
        // Hidden until the first Sync, which AdsOverlay runs in the same pass that creates the
        // view.
        _root.SetActive(false);
    }

    public void Sync()
    {
        SetActive(_root, _banner.IsVisible);
        _strip.Color = _banner.BackgroundColor;
    }
}
