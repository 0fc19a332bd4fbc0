namespace Configs.Squishes;

/// <summary>How a toy is opened once its medal requirement is met. The values are stored and sent as numbers.</summary>
public enum SquishAccessType
{
    Free = 0,

    /// <summary>The toy must be opened once by watching a rewarded ad.</summary>
    Ads = 1,
}
