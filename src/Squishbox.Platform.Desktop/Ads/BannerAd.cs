using Squishbox.Engine.Ads;
using Squishbox.Engine.Rendering;

namespace Squishbox.Platform.Desktop.Ads;

/// <summary>A banner of the desktop network: a strip that a view draws while it is visible.</summary>
public sealed class BannerAd
{
    internal BannerAd(string unitId, BannerPosition position)
    {
        UnitId = unitId;
        Position = position;
    }

    public string UnitId { get; }

    public BannerPosition Position { get; }

    public Color BackgroundColor { get; internal set; } = Color.Clear;

    public bool IsVisible { get; internal set; }
}
