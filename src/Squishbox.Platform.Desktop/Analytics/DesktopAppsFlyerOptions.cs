namespace Squishbox.Platform.Desktop.Analytics;

/// <summary>
/// How the desktop AppsFlyer stand-in answers the attribution request after
/// <see cref="DesktopAppsFlyer.StartSdk"/>: with <see cref="Error"/> when it is set, otherwise
/// with <see cref="ConversionData"/>, or not at all when both are null.
/// </summary>
public sealed record DesktopAppsFlyerOptions
{
    /// <summary>Real-time seconds from the start to the answer.</summary>
    public double AnswerDelaySeconds { get; init; } = 2;

    /// <summary>The attribution, a JSON object, handed to the success callback.</summary>
    public string? ConversionData { get; init; } =
        """{"af_status":"Organic","af_message":"organic install","is_first_launch":true}""";

    /// <summary>When set, the failure callback gets this text instead of any data.</summary>
    public string? Error { get; init; }
}
