/*
 * Builds the debugger panel once, hidden, and refreshes it from the network whenever AdsOverlay
 * calls Show. The close button only runs the callback it was given, which hides the debugger in
 * the network; the panel goes away at the next Show that sees it. Rows are reused by index, units
 * first and banners after them.
 */
using System.Numerics;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.UI.Controls;
using static Squishbox.Platform.Desktop.Ads.Views.AdShapes;

namespace Squishbox.Platform.Desktop.Ads.Views;

/// <summary>
/// The network's debugging screen: whether the network is initialised and has consent, then
/// one row per full-screen unit and per banner with its live state. Rows are made the first
/// time a unit needs one and kept.
/// </summary>
internal sealed class DebuggerView
{
    public const string CLOSE = "DebuggerClose";

    private readonly SceneObject _root;
    private readonly SceneObject _list;
    private readonly TextLabel _status;
    private readonly List<DebuggerRow> _rows = [];
    /// <summary>
    /// Null until the first visible Show, so that one differs from whatever status it finds and
    /// writes the text.
    /// </summary>
    private (bool Initialized, bool Consent)? _statusShown;

    public DebuggerView(SceneObject parent, Action close)
    {
        var root = Stretched(parent, "MediationDebugger");
        _root = root.SceneObject;
        Fill(root, Color.Black.WithAlpha(0.55f), raycastTarget: true);
        var panel = At(_root, "Panel", new Vector2(0.5f, 0.5f), new Vector2(960, 1500));
        Fill(panel, Color.FromHex("#1e2230"), 32, raycastTarget: true);
        Text(Pinned(panel.SceneObject, "Title", new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(880, 80)),
            "Mediation Debugger", 60, Color.White);
        _status = Text(Pinned(panel.SceneObject, "Status", new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(880, 50)),
            "", 34, Color.FromHex("#a9b1c6"));
        Box(panel.SceneObject, "Rule", new Vector2(0.5f, 1 - 200f / 1500), new Vector2(880, 4), Color.FromHex("#33394d"));
        var list = Pinned(panel.SceneObject, "Units", new Vector2(0.5f, 1), new Vector2(0, -230), new Vector2(860, 1040));
        // Clips rows that run past the list's 1040 units, which end 60 units above the close
        // button.
        list.SceneObject.AddComponent<RectMask>();
        _list = list.SceneObject;
        Button(Pinned(panel.SceneObject, CLOSE, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(400, 110)),
            Color.FromHex("#3d7bff"), 55, "Close", 48, Color.White, close);
        _root.SetActive(false);
    }

    public void Show(DesktopMaxSdk? sdk)
    {
        // Covers a null network as well as a hidden debugger. Nothing is refreshed while hidden;
        // the first visible call catches up through the comparisons below.
        if (sdk is not { IsDebuggerVisible: true })
        {
            SetActive(_root, false);
            return;
        }

        SetActive(_root, true);
        // The second element comes from a method call, so the tuple infers no name for it and it
        // is read as Item2.
        var status = (sdk.IsInitialized, sdk.HasUserConsent());
        if (_statusShown != status)
        {
            _statusShown = status;
            _status.Text = $"SDK {(status.IsInitialized ? "initialised" : "not initialised")} • user consent {(status.Item2 ? "given" : "not given")}";
        }

        var units = sdk.Units;
        var banners = sdk.Banners;
        while (_rows.Count < units.Count + banners.Count)
            _rows.Add(new DebuggerRow(_list, _rows.Count));
        for (var i = 0; i < units.Count; i++)
            _rows[i].ShowUnit(units[i]);
        // With 3 units, banner 0 uses row 3; when a fourth unit appears it moves to row 4, and the
        // rows redraw because their subjects changed.
        for (var i = 0; i < banners.Count; i++)
            _rows[units.Count + i].ShowBanner(banners[i]);
    }
}
