using Services.Analytics;
using Services.RemoteConfig;
using Squishbox.Engine.Platform;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.UI.Controls;

namespace UI.Navigators.Root.Screens.Main.Components;

/// <summary>
/// The entry that sends the player to another app's store page, the link from remote
/// configuration. Where no page could be opened (a desktop without one set), its line thanks the
/// player instead.
/// </summary>
public sealed class MainScreenCrossPromoItem : Component
{
    public const string kCrossPromoLink = "crossPromoLink";
    public const string LINE = "New friends to squeeze";
    public const string THANKS = "Thank you! More soon";

    private Button _innerButton = null!;
    private Button _button = null!;
    private TextLabel _line = null!;
    private IAnalyticsService _analyticsService = null!;
    private ILinkOpener _linkOpener = null!;
    private string _crossPromoLink = "";

    public void Constructor(IAnalyticsService analyticsService, IRemoteConfigService remoteConfigService, ILinkOpener linkOpener)
    {
        ArgumentNullException.ThrowIfNull(remoteConfigService);
        _analyticsService = analyticsService;
        _linkOpener = linkOpener;
        _crossPromoLink = remoteConfigService.GetValue(kCrossPromoLink).StringValue;
    }

    /// <summary>The template's parts, set by the code that builds the entry.</summary>
    internal void SetTemplateParts(Button innerButton, Button button, TextLabel line)
    {
        _innerButton = innerButton;
        _button = button;
        _line = line;
    }

    public void OpenLink()
    {
        _analyticsService.TrackEvent("cross_promo", "clicked", null, null);
        _line.Text = _linkOpener.OpenLink(_crossPromoLink) ? LINE : THANKS;
    }

    protected override void Awake()
    {
        _button.AddOnClickListener(OpenLink);
        _innerButton.AddOnClickListener(OpenLink);
    }
}
