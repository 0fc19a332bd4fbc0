/*
 * Takes the language and country codes from the device bridge into fields that are null until
 * collected; DeviceProps calls the two collecting methods separately at start-up.
 */
using Squishbox.Engine.Platform;

namespace OrvaneSdk.Core.DeviceProperties.Providers;

/// <summary>Language (lower-cased) and country (as reported) of the device's configured locale.</summary>
public sealed class LocalePropsProvider
{
    private string? _localeCode;
    private string? _countryCode;
    private readonly IDeviceBridge _bridge;

    public LocalePropsProvider(IDeviceBridge bridge) => _bridge = bridge;

    public string? LocaleCode => _localeCode;

    public string? CountryCode => _countryCode;

    public void CollectProps()
    {
        CollectLocaleCode();
        CollectCountryCode();
    }

    /// <summary>
    /// Invariant casing keeps the code independent of the current culture: "ID" becomes "id" even
    /// under Turkish rules.
    /// </summary>
    public void CollectLocaleCode() => _localeCode = _bridge.LocaleLanguage.ToLowerInvariant();

    public void CollectCountryCode() => _countryCode = _bridge.LocaleCountry;
}
