using System.Text;

namespace Configs.Analytics;

/// <summary>
/// The tokens and ids handed to the SDK and the analytics providers. They come from packaged
/// configuration, never from code, and <see cref="ToString"/> does not reveal them so a logged
/// record leaks nothing.
/// </summary>
public sealed record AnalyticsKeys(
    string OrvaneApiKey,
    string AmplitudeApiKey,
    string AppsFlyerAppId,
    string AppsFlyerDevKey)
{
    private bool PrintMembers(StringBuilder builder)
    {
        builder.Append("OrvaneApiKey = ").Append(Mask(OrvaneApiKey))
            .Append(", AmplitudeApiKey = ").Append(Mask(AmplitudeApiKey))
            .Append(", AppsFlyerAppId = ").Append(Mask(AppsFlyerAppId))
            .Append(", AppsFlyerDevKey = ").Append(Mask(AppsFlyerDevKey));
        return true;
    }

    private static string Mask(string? value) => string.IsNullOrEmpty(value) ? "(empty)" : "(set)";
}
