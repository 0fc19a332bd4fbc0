/*
 * Holds one AnalyticsKeys set per platform, fixed at construction, and hands out those same
 * instances through read-only properties.
 */
namespace Configs.Analytics;

/// <summary>The analytics key sets per platform; this build reads <see cref="AndroidAnalyticsKeys"/>.</summary>
public sealed class AnalyticsConfig
{
    private readonly AnalyticsKeys _androidAnalyticsKeys;
    private readonly AnalyticsKeys _iOSAnalyticsKeys;

    public AnalyticsConfig(AnalyticsKeys androidAnalyticsKeys, AnalyticsKeys iOSAnalyticsKeys)
    {
        // A null key set fails construction; the strings inside a set are not examined here.
        ArgumentNullException.ThrowIfNull(androidAnalyticsKeys);
        ArgumentNullException.ThrowIfNull(iOSAnalyticsKeys);
        _androidAnalyticsKeys = androidAnalyticsKeys;
        _iOSAnalyticsKeys = iOSAnalyticsKeys;
    }

    public AnalyticsKeys AndroidAnalyticsKeys => _androidAnalyticsKeys;

    public AnalyticsKeys IOSAnalyticsKeys => _iOSAnalyticsKeys;
}
