/*
 * Draws one ad unit or one banner in a fixed slot of the debugger's list. A row is not tied to its
 * subject: DebuggerView calls ShowUnit or ShowBanner on it in each visible pass, and may hand it
 * something else than before. The row remembers the subject and the values last drawn, and returns
 * early while both are unchanged.
 */
using System.Globalization;
using System.Numerics;
using Squishbox.Engine.Ads;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.UI.Controls;
using static Squishbox.Platform.Desktop.Ads.Views.AdShapes;

namespace Squishbox.Platform.Desktop.Ads.Views;

/// <summary>
/// One line of the debugger: a state dot, the unit id and its format, state and load counts.
/// The texts are rebuilt only when what they show has changed.
/// </summary>
internal sealed class DebuggerRow
{
    /// <summary>
    /// Also the step from one row to the next; the 1040-unit list in DebuggerView has room for
    /// eight whole rows.
    /// </summary>
    public const float HEIGHT = 120f;

    private static readonly Color READY = Color.FromHex("#4cd787");
    private static readonly Color BUSY = Color.FromHex("#ffc24b");
    private static readonly Color IDLE = Color.FromHex("#7d869c");
    private static readonly Color SHOWING = Color.FromHex("#5aa9ff");

    private readonly Image _dot;
    private readonly TextLabel _name;
    private readonly TextLabel _details;
    /// <summary>
    /// An AdUnit or a BannerAd, shared by both Show methods so that a change of kind forces a
    /// redraw. Null until the first call, which therefore draws.
    /// </summary>
    private object? _subject;
    private (AdUnitState State, int Started, int Failed, int? Error) _unitShown;
    private (BannerPosition Position, bool Visible) _bannerShown;

    public DebuggerRow(SceneObject list, int index)
    {
        // Rows hang from the list's top left corner and go down: index 2 sits at y = -240.
        var row = Pinned(list, "Row" + index.ToString(CultureInfo.InvariantCulture), new Vector2(0, 1), new Vector2(0, -index * HEIGHT), new Vector2(860, HEIGHT));
        var root = row.SceneObject;
        _dot = Circle(root, "State", new Vector2(0.03f, 0.6f), 28, IDLE);
        _name = Text(Pinned(root, "Name", new Vector2(0, 1), new Vector2(60, -14), new Vector2(800, 50)), "", 40, Color.White, TextAlignment.Left);
        _details = Text(Pinned(root, "Details", new Vector2(0, 1), new Vector2(60, -66), new Vector2(800, 40)), "", 30, Color.FromHex("#a9b1c6"), TextAlignment.Left);
    }

    public void ShowUnit(AdUnit unit)
    {
        var shown = (unit.State, unit.LoadsStarted, unit.LoadsFailed, unit.LastErrorCode);
        // Values alone are not enough, since two units that have not loaded anything yet compare
        // equal; the reference tells them apart.
        if (ReferenceEquals(_subject, unit) && shown == _unitShown)
            return;
        _subject = unit;
        _unitShown = shown;
        _name.Text = unit.Id;
        // Without an error code the part is left out, as in "Interstitial • ready • loads 3,
        // failed 1".
        var error = unit.LastErrorCode is { } code ? string.Create(CultureInfo.InvariantCulture, $" • last error {code}") : "";
        _details.Text = string.Create(CultureInfo.InvariantCulture,
            $"{unit.Format} • {StateText(unit.State)} • loads {unit.LoadsStarted}, failed {unit.LoadsFailed}{error}");
        _dot.Color = unit.State switch
        {
            AdUnitState.Ready => READY,
            AdUnitState.Loading => BUSY,
            AdUnitState.Showing => SHOWING,
            _ => IDLE,
        };
    }

    public void ShowBanner(BannerAd banner)
    {
        var shown = (banner.Position, banner.IsVisible);
        if (ReferenceEquals(_subject, banner) && shown == _bannerShown)
            return;
        _subject = banner;
        _bannerShown = shown;
        _name.Text = banner.UnitId;
        _details.Text = string.Create(CultureInfo.InvariantCulture,
            $"Banner • {(banner.Position == BannerPosition.TopCenter ? "top centre" : "bottom centre")} • {(banner.IsVisible ? "showing" : "hidden")}");
        _dot.Color = banner.IsVisible ? SHOWING : IDLE;
    }

    /// <summary>
    /// Showing falls to the last arm here, while the dot's colour switch gives its last arm to the
    /// idle colour. A new state needs an arm in both.
    /// </summary>
    private static string StateText(AdUnitState state) => state switch
    {
        AdUnitState.NotLoaded => "not loaded",
        AdUnitState.Loading => "loading",
        AdUnitState.Ready => "ready",
        _ => "showing",
    };
}
