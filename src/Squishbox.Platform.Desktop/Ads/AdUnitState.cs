namespace Squishbox.Platform.Desktop.Ads;

/// <summary>Where an ad unit is in its cycle: not loaded → loading → ready → showing → not loaded.</summary>
public enum AdUnitState
{
    NotLoaded,
    Loading,
    Ready,
    Showing,
}
