namespace Squishbox.Desktop.Composition;

/// <summary>Provider keys; credentials of the deployment, so settings and never code.</summary>
public sealed class AnalyticsSettings
{
    public string AmplitudeApiKey { get; init; } = "";

    public string AppsFlyerAppId { get; init; } = "";

    public string AppsFlyerDevKey { get; init; } = "";

    // Keys must never reach a log line through a printed settings object.
    public override string ToString() => "AnalyticsSettings { keys hidden }";
}
